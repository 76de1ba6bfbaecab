using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rollway.Platform.Render;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>The GPU meshes of the primitive shapes, each of size 1 and centred on its origin.</summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<PrimitiveMesh>().Length];

    /// <summary>Raylib's cylinder stands on its base; this lifts it so that it is centred like the rest.</summary>
    private static readonly Matrix4x4 CylinderOffset = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    public MeshLibrary()
    {
        meshes[(int)PrimitiveMesh.Cube] = RL.GenMeshCube(1, 1, 1);
        meshes[(int)PrimitiveMesh.Sphere] = RL.GenMeshSphere(0.5f, 40, 40);
        meshes[(int)PrimitiveMesh.SoftDisc] = Quad();
        meshes[(int)PrimitiveMesh.Cylinder] = RL.GenMeshCylinder(0.5f, 1, 40);
    }

    public Mesh this[PrimitiveMesh kind] => meshes[(int)kind];

    /// <summary>The mesh's own placement within its unit box, applied before the object's transform.</summary>
    public static Matrix4x4 LocalOffset(PrimitiveMesh kind) => kind == PrimitiveMesh.Cylinder ? CylinderOffset : Matrix4x4.Identity;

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

    public void Dispose()
    {
        foreach (var mesh in meshes) RL.UnloadMesh(mesh);
    }
}
