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
        meshes[(int)PrimitiveMesh.SoftDisc] = Quad();
        meshes[(int)PrimitiveMesh.Cylinder] = Cylinder();
        meshes[(int)PrimitiveMesh.Star] = Star();
        meshes[(int)PrimitiveMesh.Ring] = Ring();
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    /// <summary>A unit quad in the X-Y plane facing -Z, with texture coordinates for the soft rim.</summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        v[0] = new Vector3(-0.5f, -0.5f, 0);
        v[1] = new Vector3(0.5f, -0.5f, 0);
        v[2] = new Vector3(0.5f, 0.5f, 0);
        v[3] = new Vector3(-0.5f, 0.5f, 0);
        for (int i = 0; i < 4; i++) n[i] = -Vector3.UnitZ;
        uv[0] = new Vector2(0, 0);
        uv[1] = new Vector2(1, 0);
        uv[2] = new Vector2(1, 1);
        uv[3] = new Vector2(0, 1);
        // Wound so that the face is seen from the side its normal points to (-Z).
        idx[0] = 0;
        idx[1] = 2;
        idx[2] = 1;
        idx[3] = 0;
        idx[4] = 3;
        idx[5] = 2;
        RL.UploadMesh(ref mesh, false);
        return mesh;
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
    }
}
