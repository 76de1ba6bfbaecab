using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rollway.Platform.Render;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>The GPU meshes of the primitive shapes, each of size 1 and centred on its origin.</summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>The ring's circle and the radius of its tube.</summary>
    public const float RingTube = 0.05f;
    public const float RingRadius = 0.5f - RingTube;

    private const int RoundSides = 40;

    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];

    public MeshLibrary()
    {
        meshes[(int)PrimitiveMesh.Cube] = RL.GenMeshCube(1, 1, 1);
        meshes[(int)PrimitiveMesh.Sphere] = RL.GenMeshSphere(0.5f, 40, 40);
        meshes[(int)PrimitiveMesh.SoftDisc] = Disc(inner: 0);
        meshes[(int)PrimitiveMesh.Cylinder] = Cylinder();
        meshes[(int)PrimitiveMesh.Star] = Star();
        meshes[(int)PrimitiveMesh.Ring] = Ring();
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    /// <summary>The soft disc drawn as a ring: only its band, where the ring shows.</summary>
    public Mesh SoftRing { get; } = Disc(inner: 0.5f);

    /// <summary>
    /// The soft disc as a flat polygon in the X-Y plane facing -Z, from <paramref name="inner"/> of the way out (0: a
    /// whole disc) to just around the rim, with texture coordinates as a unit quad's. The disc's shader leaves nothing
    /// of it outside the rim, and of the ring nothing inside half of it, so only those pixels are drawn: a flash covers
    /// much of the window, and on a software renderer every blended pixel counts.
    /// </summary>
    private static Mesh Disc(float inner)
    {
        const int sides = 32;
        // Corners this far out put the polygon's edges outside the circle, and those inside it stay within half of it.
        float outer = 1 / MathF.Cos(MathF.PI / sides);
        var build = new MeshBuilder(inner > 0 ? sides * 2 : sides + 1, inner > 0 ? sides * 2 : sides);
        var facing = -Vector3.UnitZ;
        Vector2 At(float radius, int i)
        {
            float a = i * MathF.PI * 2 / sides;
            return new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.5f;
        }
        int Add(Vector2 p) => build.Vertex(new Vector3(p, 0), facing, p + new Vector2(0.5f));
        if (inner <= 0)
        {
            int centre = Add(Vector2.Zero);
            for (int i = 0; i < sides; i++) Add(At(outer, i));
            for (int i = 0; i < sides; i++) build.Triangle(centre, 1 + i, 1 + ((i + 1) % sides), facing);
            return build.Upload();
        }
        for (int i = 0; i < sides; i++)
        {
            Add(At(inner, i));
            Add(At(outer, i));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = 2 * i, b = 2 * ((i + 1) % sides);
            build.Triangle(a, a + 1, b + 1, facing);
            build.Triangle(a, b + 1, b, facing);
        }
        return build.Upload();
    }

    /// <summary>Points of the star on a circle of radius 0.5, the notches between them on this radius.</summary>
    private const float StarInner = 0.21f;

    /// <summary>A flat-shaded star prism: a fan on each face and a quad for each edge of the outline.</summary>
    private static Mesh Star()
    {
        const int corners = 10;
        var outline = new Vector3[corners];
        for (int i = 0; i < corners; i++)
        {
            float angle = i * MathF.PI * 2 / corners;
            float r = i % 2 == 0 ? 0.5f : StarInner;
            outline[i] = new Vector3(MathF.Sin(angle) * r, 0, MathF.Cos(angle) * r);
        }
        var build = new MeshBuilder((2 * (corners + 1)) + (4 * corners), (2 * corners) + (2 * corners));
        var up = new Vector3(0, 0.5f, 0);
        foreach (float side in (ReadOnlySpan<float>)[1, -1])
        {
            var normal = Vector3.UnitY * side;
            int centre = build.Vertex(up * side, normal, new Vector2(0.5f));
            int first = build.VertexCount;
            foreach (var p in outline) build.Vertex(p + (up * side), normal, new Vector2(p.X + 0.5f, p.Z + 0.5f));
            for (int i = 0; i < corners; i++) build.Triangle(centre, first + i, first + ((i + 1) % corners), normal);
        }
        for (int i = 0; i < corners; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % corners];
            var middle = (a + b) / 2;
            var along = b - a;
            var normal = Vector3.Normalize(new Vector3(along.Z, 0, -along.X));
            if (Vector3.Dot(normal, middle) < 0) normal = -normal;
            int q = build.Vertex(a + up, normal, Vector2.Zero);
            build.Vertex(b + up, normal, Vector2.UnitX);
            build.Vertex(b - up, normal, Vector2.One);
            build.Vertex(a - up, normal, Vector2.UnitY);
            build.Triangle(q, q + 1, q + 2, normal);
            build.Triangle(q, q + 2, q + 3, normal);
        }
        return build.Upload();
    }

    /// <summary>
    /// A cylinder round the Y axis with a smooth side and flat ends, one band high: the side's light is worked out
    /// per pixel, so more bands would only add triangles and edges.
    /// </summary>
    private static Mesh Cylinder()
    {
        var build = new MeshBuilder((2 * (RoundSides + 1)) + (2 * (RoundSides + 1)), (2 * RoundSides) + (2 * RoundSides));
        for (int i = 0; i <= RoundSides; i++)
        {
            float a = i * MathF.PI * 2 / RoundSides;
            var outward = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float u = i / (float)RoundSides;
            build.Vertex((outward * 0.5f) + new Vector3(0, 0.5f, 0), outward, new Vector2(u, 0));
            build.Vertex((outward * 0.5f) - new Vector3(0, 0.5f, 0), outward, new Vector2(u, 1));
        }
        for (int i = 0; i < RoundSides; i++)
        {
            int q = 2 * i;
            var outward = build.Normal(q);
            build.Triangle(q, q + 1, q + 2, outward);
            build.Triangle(q + 1, q + 3, q + 2, outward);
        }
        foreach (float side in (ReadOnlySpan<float>)[1, -1])
        {
            var normal = Vector3.UnitY * side;
            int centre = build.Vertex(new Vector3(0, 0.5f * side, 0), normal, new Vector2(0.5f));
            int first = build.VertexCount;
            for (int i = 0; i < RoundSides; i++)
            {
                float a = i * MathF.PI * 2 / RoundSides;
                build.Vertex(new Vector3(MathF.Sin(a) * 0.5f, 0.5f * side, MathF.Cos(a) * 0.5f), normal, new Vector2((MathF.Sin(a) * 0.5f) + 0.5f, (MathF.Cos(a) * 0.5f) + 0.5f));
            }
            for (int i = 0; i < RoundSides; i++) build.Triangle(centre, first + i, first + ((i + 1) % RoundSides), normal);
        }
        return build.Upload();
    }

    /// <summary>A torus with smooth normals: a circle of tube swept round the Y axis.</summary>
    private static Mesh Ring()
    {
        const int around = 40, tubeSides = 12;
        const float tube = RingTube, radius = RingRadius;
        var build = new MeshBuilder((around + 1) * (tubeSides + 1), around * tubeSides * 2);
        for (int i = 0; i <= around; i++)
        {
            float a = i * MathF.PI * 2 / around;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= tubeSides; j++)
            {
                float b = j * MathF.PI * 2 / tubeSides;
                var normal = (outward * MathF.Cos(b)) + (Vector3.UnitY * MathF.Sin(b));
                build.Vertex((outward * radius) + (normal * tube), normal, new Vector2(i / (float)around, j / (float)tubeSides));
            }
        }
        for (int i = 0; i < around; i++)
        {
            for (int j = 0; j < tubeSides; j++)
            {
                int a = (i * (tubeSides + 1)) + j, b = a + tubeSides + 1;
                var normal = build.Normal(a);
                build.Triangle(a, b, a + 1, normal);
                build.Triangle(b, b + 1, a + 1, normal);
            }
        }
        return build.Upload();
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) RL.UnloadMesh(mesh);
        RL.UnloadMesh(SoftRing);
    }
}
