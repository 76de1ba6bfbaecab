using System.Numerics;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Which faces of the frame's boxes lie wholly inside another box. The track's blocks overlap their neighbours a
/// little so that no gap shows between them; the faces they hide that way are no edges of the picture, yet their
/// rims lie on the visible top and sides, where a depth test cannot tell them from real ones.
/// </summary>
internal sealed class BoxCover
{
    /// <summary>How far outside a box a face's corners may stand and still count as inside it, in the box's own units.</summary>
    private const float Slack = 1e-3f;

    /// <summary>
    /// How far inside a box a face's middle must lie: a face on the box's own surface (a box in the same place, a
    /// top level with its neighbour's) is part of the picture.
    /// </summary>
    private const float Depth = 1e-4f;

    private Box[] boxes = new Box[64];
    private int count;

    public void Clear() => count = 0;

    /// <summary>Adds a unit box placed by <paramref name="world"/>; its faces are asked for by the number returned.</summary>
    public int Add(in Matrix4x4 world)
    {
        if (count == boxes.Length) Array.Resize(ref boxes, boxes.Length * 2);
        Matrix4x4.Invert(world, out var inverse);
        var size = new Vector3(Row(world, 0).Length(), Row(world, 1).Length(), Row(world, 2).Length());
        boxes[count] = new Box(world, inverse, world.Translation, 0.5f * size.Length());
        return count++;
    }

    /// <summary>Works out every box's hidden faces, once all of the frame's boxes are added.</summary>
    public void Resolve()
    {
        for (int i = 0; i < count; i++)
        {
            ref var box = ref boxes[i];
            int hidden = 0;
            for (int j = 0; j < count && hidden != 0b111111; j++)
            {
                if (j == i) continue;
                ref readonly var other = ref boxes[j];
                if (Vector3.DistanceSquared(box.Centre, other.Centre) > (box.Radius + other.Radius) * (box.Radius + other.Radius)) continue;
                for (int face = 0; face < 6; face++)
                {
                    if ((hidden & (1 << face)) == 0 && FaceInside(box.World, face, other.Inverse)) hidden |= 1 << face;
                }
            }
            box.Hidden = hidden;
        }
    }

    /// <summary>The faces of box <paramref name="index"/> that lie inside another, one bit per face as <see cref="EdgeSet.BoxFace"/> numbers them.</summary>
    public int Hidden(int index) => boxes[index].Hidden;

    private static bool FaceInside(in Matrix4x4 world, int face, in Matrix4x4 otherInverse)
    {
        if (MaxAbs(There(world, face, 0, 0, otherInverse)) >= 0.5f - Depth) return false;
        for (int corner = 0; corner < 4; corner++)
        {
            var there = There(world, face, (corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, otherInverse);
            if (MaxAbs(there) > 0.5f + Slack) return false;
        }
        return true;
    }

    /// <summary>A point of a box's face, at (u, v) across it, in the other box's own space.</summary>
    private static Vector3 There(in Matrix4x4 world, int face, float u, float v, in Matrix4x4 otherInverse)
    {
        float side = (face % 2) == 0 ? -0.5f : 0.5f;
        var local = (face / 2) switch
        {
            0 => new Vector3(side, u, v),
            1 => new Vector3(u, side, v),
            _ => new Vector3(u, v, side),
        };
        return Vector3.Transform(Vector3.Transform(local, world), otherInverse);
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private static Vector3 Row(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    private record struct Box(Matrix4x4 World, Matrix4x4 Inverse, Vector3 Centre, float Radius)
    {
        public int Hidden { get; set; }
    }
}
