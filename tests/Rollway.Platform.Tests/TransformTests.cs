/*
 * Checks that world position, rotation and scale come out right through chains of nested parents.
 * Each test builds a chain in a fresh scene with Build, takes the last link as the leaf, and
 * compares the transform's answers with values worked out apart from the scene by Expected and
 * Rotation, or with what was set or read before. The Near helpers compare with a tolerance, since
 * the float products on the two sides are not formed in the same order.
 */
using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.Tests;

[Collection(SceneCollection.Name)]
public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each chain gets its own
    /// scene, and Dispose ends it afterwards.
    /// </summary>
    private readonly TestScene t = new();

    public void Dispose() => t.Dispose();

    /// <summary>One link of a chain: local position, Euler angles in degrees, local scale.</summary>
    public readonly record struct Link(Vector3 Position, Vector3 Euler, Vector3 Scale)
    {
        public override string ToString() => "(" + Position + " " + Euler + " " + Scale + ")";
    }

    private static Link L(float x, float y, float z, float ex = 0, float ey = 0, float ez = 0, float s = 1)
        => new(new Vector3(x, y, z), new Vector3(ex, ey, ez), new Vector3(s));

    private static Link L(Vector3 p, Vector3 e, Vector3 s) => new(p, e, s);

    /// <summary>
    /// Links run from the root to the leaf, the order in which Build nests them; the two helpers
    /// that work out expected values rely on it.
    /// </summary>
    public static TheoryData<Link[]> Chains => new()
    {
        new[] { L(1, 2, 3, 0, 90, 0, 2) },
        new[] { L(10, 0, 0), L(0, 0, 5, 0, 90, 0) },
        new[] { L(0, 1, 0, 30, 0, 0, 2), L(1, 0, 0, 0, 45, 0, 0.5f), L(0, 0, 3, 0, 0, 60, 3) },
        new[] { L(2, 0, 0, 0, 0, 90), L(0, 3, 0, 90, 0, 0), L(0, 0, 1, 0, 90, 0), L(1, 1, 1, 10, 20, 30, 1.5f) },
        // A stretched parent with a turned child: the world pose has to come from the whole matrix.
        new[] { L(new(0, 0, 0), new(0, 0, 0), new(3, 1, 1)), L(new(1, 0, 0), new(0, 45, 0), new(1, 1, 1)), L(1, 0, 1) },
    };

    /// <summary>
    /// Makes each link a child of the one before and returns the last. The chain needs at least one
    /// link: an empty one would return null in spite of the non-null return type.
    /// </summary>
    private SceneObject Build(Link[] chain)
    {
        SceneObject? parent = null;
        for (int i = 0; i < chain.Length; i++)
        {
            var obj = t.Scene.CreateObject("link " + i, parent);
            obj.Transform.LocalPosition = chain[i].Position;
            obj.Transform.LocalEulerAngles = chain[i].Euler;
            obj.Transform.LocalScale = chain[i].Scale;
            parent = obj;
        }
        return parent!;
    }

    /// <summary>The world matrix multiplied out link by link: scale, then rotation, then translation.</summary>
    private static Matrix4x4 Expected(Link[] chain)
    {
        // System.Numerics multiplies row vectors from the left, so the leaf's matrix comes first
        // and the loop runs backwards. For a root at (10, 0, 0) and a child at (0, 0, 5), the
        // translation comes out as (10, 0, 5).
        var m = Matrix4x4.Identity;
        for (int i = chain.Length - 1; i >= 0; i--)
        {
            m *= Matrix4x4.CreateScale(chain[i].Scale) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(chain[i].Euler))
                * Matrix4x4.CreateTranslation(chain[i].Position);
        }
        return m;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value of the dot
    /// product. The limit lets through a difference of about half a degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, "expected " + expected + ", got " + actual);

    [Theory]
    [MemberData(nameof(Chains))]
    public void World_values_through_several_parents_agree_with_the_matrix_of_the_chain(Link[] chain)
    {
        var leaf = Build(chain).Transform;
        var m = Expected(chain);
        Near(m.Translation, leaf.Position);
        Near(m.Translation, leaf.LocalToWorld.Translation);
        var point = new Vector3(0.5f, -2, 4);
        Near(Vector3.Transform(point, m), leaf.TransformPoint(point));
        // The expected direction uses the rotations alone, so a scale in the chain must not change
        // Forward's length.
        Near(Vector3.Transform(Vector3.UnitZ, Rotation(chain)), leaf.Forward);
        Near(Rotation(chain), leaf.Rotation);
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_inverse_brings_every_point_back(Link[] chain)
    {
        var leaf = Build(chain).Transform;
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-7, 0.25f, 11) })
        {
            Near(p, leaf.InverseTransformPoint(leaf.TransformPoint(p)));
            Near(p, leaf.TransformPoint(leaf.InverseTransformPoint(p)));
        }
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void Setting_the_world_position_and_rotation_under_parents_lands_exactly_there(Link[] chain)
    {
        var leaf = Build(chain).Transform;
        var position = new Vector3(4, -1, 9);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        // The position is set first and read only after the rotation has been set too, so turning
        // the leaf must not move it.
        leaf.Position = position;
        leaf.Rotation = rotation;
        Near(position, leaf.Position);
        Near(rotation, leaf.Rotation);
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void Moving_under_another_parent_keeps_the_world_pose(Link[] chain)
    {
        var leaf = Build(chain).Transform;
        var other = t.Scene.CreateObject("other").Transform;
        other.LocalPosition = new Vector3(-3, 2, 1);
        other.LocalEulerAngles = new Vector3(0, -60, 15);
        other.LocalScale = new Vector3(2);
        var position = leaf.Position;
        var rotation = leaf.Rotation;
        var scale = leaf.LossyScale;

        leaf.SetParent(other);
        Near(position, leaf.Position);
        Near(rotation, leaf.Rotation);
        Near(scale, leaf.LossyScale);

        // With no parent, local and world scale are the same, so the world scale read at the start
        // must now stand in LocalScale.
        leaf.SetParent(null);
        Near(position, leaf.Position);
        Near(rotation, leaf.Rotation);
        Near(scale, leaf.LocalScale);
    }

    private static Quaternion Rotation(Link[] chain)
    {
        // Quaternion products apply the right-hand factor first, so this loop runs from root to
        // leaf, the reverse of the matrix product in Expected. Scales play no part.
        var q = Quaternion.Identity;
        foreach (var link in chain) q *= Euler.ToQuaternion(link.Euler);
        return q;
    }
}
