using System.Numerics;
using Raylib_cs;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// The edges of a mesh that can show in the picture, found once from its triangles: every edge where the surface
/// creases (its shading normals part there), and every edge between faces that are not flat with each other,
/// which can become part of the outline; not the diagonals of flat faces. Each edge keeps both faces' normals,
/// and is ordered so that the cross of (second end - first end) with the first face's normal points away from
/// that face.
/// </summary>
internal sealed class EdgeSet
{
    private EdgeSet(Edge[] edges) => Edges = edges;

    public Edge[] Edges { get; }

    /// <summary>The number of a box's face by the way it looks: X-, X+, Y-, Y+, Z-, Z+.</summary>
    public static int BoxFace(Vector3 normal)
    {
        var a = Vector3.Abs(normal);
        int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        float along = axis == 0 ? normal.X : axis == 1 ? normal.Y : normal.Z;
        return (axis * 2) + (along > 0 ? 1 : 0);
    }

    /// <summary>The edges of an uploaded mesh; <paramref name="numberFaces"/> numbers its faces as a box's (see <see cref="BoxFace"/>).</summary>
    public static unsafe EdgeSet Of(Mesh mesh, bool numberFaces)
    {
        var positions = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount);
        var normals = new ReadOnlySpan<Vector3>(mesh.Normals, mesh.VertexCount);
        var triangles = new int[mesh.TriangleCount * 3];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = mesh.Indices != null ? mesh.Indices[i] : i;
        return Of(positions, normals, triangles, numberFaces);
    }

    public static EdgeSet Of(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles, bool numberFaces)
    {
        // Faces beside each other share positions, not vertices: every face of a box has its own corners.
        var welded = new int[positions.Length];
        var byPosition = new Dictionary<(float, float, float), int>();
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var key = (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
            if (!byPosition.TryGetValue(key, out int id)) byPosition[key] = id = byPosition.Count;
            welded[i] = id;
        }

        int triangleCount = triangles.Length / 3;
        var faceNormals = new Vector3[triangleCount];
        var sides = new Dictionary<(int, int), List<Side>>();
        for (int t = 0; t < triangleCount; t++)
        {
            int i0 = triangles[3 * t], i1 = triangles[(3 * t) + 1], i2 = triangles[(3 * t) + 2];
            var n = Vector3.Cross(positions[i1] - positions[i0], positions[i2] - positions[i0]);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // The winding's normal, turned outward if the triangle is wound the other way.
            bool flipped = Vector3.Dot(n, normals[i0] + normals[i1] + normals[i2]) < 0;
            faceNormals[t] = flipped ? -n : n;
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[(3 * t) + k], b = triangles[(3 * t) + ((k + 1) % 3)];
                if (welded[a] == welded[b]) continue;
                var key = (Math.Min(welded[a], welded[b]), Math.Max(welded[a], welded[b]));
                if (!sides.TryGetValue(key, out var list)) sides[key] = list = [];
                // In the face's own order, seen from outside: the face lies to the left of first -> second.
                list.Add(flipped ? new Side(t, b, a) : new Side(t, a, b));
            }
        }

        var edges = new List<Edge>();
        foreach (var list in sides.Values)
        {
            if (list.Count == 2)
            {
                var (s, o) = (list[0], list[1]);
                var normal = faceNormals[s.Triangle];
                var other = faceNormals[o.Triangle];
                if (Vector3.Dot(normal, other) > 0.9999f) continue;
                bool crease = Vector3.Dot(normals[s.First], ShadingNormal(normals, triangles, welded, o.Triangle, s.First)) < 0.999f
                    || Vector3.Dot(normals[s.Second], ShadingNormal(normals, triangles, welded, o.Triangle, s.Second)) < 0.999f;
                // Each face's own order gives the way away from it, whichever way the mesh winds its triangles.
                edges.Add(Make(positions[s.First], positions[s.Second], normal, other, Vector3.Cross(positions[o.Second] - positions[o.First], other), crease, open: false));
                continue;
            }
            // An open edge (or one shared by more than two faces): each face's own rim.
            foreach (var s in list)
            {
                var normal = faceNormals[s.Triangle];
                edges.Add(Make(positions[s.First], positions[s.Second], normal, -normal, Vector3.Zero, crease: true, open: true));
            }
        }
        return new EdgeSet([.. edges]);

        Edge Make(Vector3 a, Vector3 b, Vector3 normal, Vector3 other, Vector3 otherAway, bool crease, bool open)
            => new(a, b, normal, other, Vector3.Cross(b - a, normal), otherAway,
                numberFaces ? BoxFace(normal) : 0, numberFaces ? BoxFace(other) : 0, crease, open);
    }

    /// <summary>
    /// A thin ring's outline, as the rims of a flat band between two radii round the Y axis, one face up and one
    /// down: the tube's own outline is too fine to be worth its many triangles.
    /// </summary>
    public static EdgeSet BandOutline(float inner, float outer, int pieces)
    {
        var positions = new Vector3[pieces * 4];
        var normals = new Vector3[pieces * 4];
        var triangles = new int[pieces * 12];
        for (int face = 0; face < 2; face++)
        {
            // A hair apart, so that the two faces share no edge.
            var lift = new Vector3(0, face == 0 ? 5e-4f : -5e-4f, 0);
            for (int i = 0; i < pieces; i++)
            {
                float angle = i * MathF.PI * 2 / pieces;
                var round = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                int v = (face * pieces * 2) + (i * 2);
                positions[v] = (round * inner) + lift;
                positions[v + 1] = (round * outer) + lift;
                normals[v] = normals[v + 1] = face == 0 ? Vector3.UnitY : -Vector3.UnitY;
            }
            for (int i = 0; i < pieces; i++)
            {
                int a = (face * pieces * 2) + (i * 2), b = (face * pieces * 2) + (((i + 1) % pieces) * 2);
                int t = ((face * pieces) + i) * 6;
                // The winding matters not: each triangle is turned to face its vertices' normals.
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (a, b, a + 1);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (a + 1, b, b + 1);
            }
        }
        return Of(positions, normals, triangles, numberFaces: false);
    }

    /// <summary>The shading normal that a triangle gives the corner at a vertex's position.</summary>
    private static Vector3 ShadingNormal(ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles, int[] welded, int triangle, int vertex)
    {
        for (int k = 0; k < 3; k++)
        {
            int v = triangles[(3 * triangle) + k];
            if (welded[v] == welded[vertex]) return normals[v];
        }
        return Vector3.Zero;
    }

    private readonly record struct Side(int Triangle, int First, int Second);

    /// <summary>
    /// An edge from <paramref name="A"/> to <paramref name="B"/> between a face and the one on its other side (or
    /// none, when <paramref name="Open"/>): their normals, the directions away from each across the edge, their
    /// numbers as a box's faces, and whether the surface creases there or bends smoothly.
    /// </summary>
    public readonly record struct Edge(Vector3 A, Vector3 B, Vector3 Normal, Vector3 OtherNormal, Vector3 Away, Vector3 OtherAway,
        int Face, int OtherFace, bool Crease, bool Open);
}
