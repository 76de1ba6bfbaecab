using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The strips of a frame in one mesh whose buffers are written again for every draw: four corners and two
/// triangles a strip. It grows (and is uploaded anew) only when a frame has more strips than ever before.
/// </summary>
internal sealed class StripBatch : IDisposable
{
    /// <summary>The most strips one draw can take: their corners are numbered in 16 bits.</summary>
    private const int MaxStrips = ushort.MaxValue / 4;

    private Vector3[] positions = [];
    private Vector2[] offsets = [];
    private Vector3[] normals = [];
    private byte[] colors = [];
    private Vector4[] lines = [];
    private Vector2[] flags = [];
    private Mesh mesh;
    private int meshCapacity;

    /// <summary>
    /// Room from the start for a busy frame (the track, its pickups and an explosion at 1080 x 1920 took about 1600), so
    /// that play never has to grow it.
    /// </summary>
    private const int FirstStrips = 4096;

    public StripBatch() => Grow(FirstStrips);

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>A strip from end <paramref name="a"/> to end <paramref name="b"/>, each with two corners offset by so many pixels on screen.</summary>
    public void Add(Vector3 a, Vector3 b, Vector2 aInner, Vector2 aOuter, Vector2 bInner, Vector2 bOuter, Vector4 line, Vector3 normal, Raylib_cs.Color color, float packed)
    {
        if (Count * 4 == positions.Length)
        {
            if (Count >= MaxStrips) return;
            Grow(Math.Min(Count * 2, MaxStrips));
        }
        int v = Count * 4;
        positions[v] = positions[v + 1] = a;
        positions[v + 2] = positions[v + 3] = b;
        offsets[v] = aInner;
        offsets[v + 1] = aOuter;
        offsets[v + 2] = bInner;
        offsets[v + 3] = bOuter;
        for (int i = v; i < v + 4; i++)
        {
            normals[i] = normal;
            lines[i] = line;
            flags[i] = new Vector2(packed, 0);
            colors[(4 * i) + 0] = color.R;
            colors[(4 * i) + 1] = color.G;
            colors[(4 * i) + 2] = color.B;
            colors[(4 * i) + 3] = color.A;
        }
        Count++;
    }

    /// <summary>Writes this frame's strips into the mesh's buffers; the mesh returned draws exactly them.</summary>
    public Mesh Upload()
    {
        if (meshCapacity * 4 < positions.Length) Remake();
        int vertices = Count * 4;
        RL.UpdateMeshBuffer(mesh, 0, (ReadOnlySpan<Vector3>)positions.AsSpan(0, vertices), 0);
        RL.UpdateMeshBuffer(mesh, 1, (ReadOnlySpan<Vector2>)offsets.AsSpan(0, vertices), 0);
        RL.UpdateMeshBuffer(mesh, 2, (ReadOnlySpan<Vector3>)normals.AsSpan(0, vertices), 0);
        RL.UpdateMeshBuffer(mesh, 3, (ReadOnlySpan<byte>)colors.AsSpan(0, vertices * 4), 0);
        RL.UpdateMeshBuffer(mesh, 4, (ReadOnlySpan<Vector4>)lines.AsSpan(0, vertices), 0);
        RL.UpdateMeshBuffer(mesh, 5, (ReadOnlySpan<Vector2>)flags.AsSpan(0, vertices), 0);
        var drawn = mesh;
        drawn.TriangleCount = Count * 2;
        return drawn;
    }

    private void Grow(int strips)
    {
        int vertices = strips * 4;
        Array.Resize(ref positions, vertices);
        Array.Resize(ref offsets, vertices);
        Array.Resize(ref normals, vertices);
        Array.Resize(ref colors, vertices * 4);
        Array.Resize(ref lines, vertices);
        Array.Resize(ref flags, vertices);
    }

    /// <summary>A mesh for as many strips as the arrays hold, its corners joined into two triangles a strip once and for all.</summary>
    private void Remake()
    {
        if (meshCapacity > 0) RL.UnloadMesh(mesh);
        int strips = positions.Length / 4;
        var m = new Mesh(strips * 4, strips * 2);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTangents();
        m.AllocTexCoords2();
        m.AllocIndices();
        var indices = m.IndicesAs<ushort>();
        for (int s = 0; s < strips; s++)
        {
            int v = s * 4, i = s * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)(v + 1);
            indices[i + 4] = (ushort)(v + 3);
            indices[i + 5] = (ushort)(v + 2);
        }
        RL.UploadMesh(ref m, true);
        mesh = m;
        meshCapacity = strips;
    }

    public void Dispose()
    {
        if (meshCapacity > 0) RL.UnloadMesh(mesh);
        meshCapacity = 0;
    }
}
