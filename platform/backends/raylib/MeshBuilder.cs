using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Collects the vertices and triangles of a shape made in code and uploads it. Every triangle is wound so
/// that it faces the way its normal points, whatever order its corners were given in.
/// </summary>
internal sealed class MeshBuilder(int vertices, int triangles)
{
    private readonly Vector3[] positions = new Vector3[vertices];
    private readonly Vector3[] normals = new Vector3[vertices];
    private readonly Vector2[] uvs = new Vector2[vertices];
    private readonly ushort[] indices = new ushort[triangles * 3];
    private int indexCount;

    public int VertexCount { get; private set; }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions[VertexCount] = position;
        normals[VertexCount] = normal;
        uvs[VertexCount] = uv;
        return VertexCount++;
    }

    public Vector3 Normal(int vertex) => normals[vertex];

    public void Triangle(int a, int b, int c, Vector3 facing)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, facing) < 0) (b, c) = (c, b);
        indices[indexCount++] = (ushort)a;
        indices[indexCount++] = (ushort)b;
        indices[indexCount++] = (ushort)c;
    }

    public Mesh Upload()
    {
        var mesh = new Mesh(VertexCount, indexCount / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.AsSpan(0, VertexCount).CopyTo(mesh.VerticesAs<Vector3>());
        normals.AsSpan(0, VertexCount).CopyTo(mesh.NormalsAs<Vector3>());
        uvs.AsSpan(0, VertexCount).CopyTo(mesh.TexCoordsAs<Vector2>());
        indices.AsSpan(0, indexCount).CopyTo(mesh.IndicesAs<ushort>());
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }
}
