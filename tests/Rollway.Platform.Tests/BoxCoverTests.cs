using System.Numerics;
using Rollway.Platform.Backends.Raylib;

namespace Rollway.Platform.Tests;

/// <summary>
/// Which faces of a frame's boxes count as hidden inside another box: their rims must draw no smoothing strip
/// across the visible tops, while every face that can show keeps its edges.
/// </summary>
public sealed class BoxCoverTests
{
    private const int XMinus = 1 << 0, XPlus = 1 << 1, YMinus = 1 << 2, YPlus = 1 << 3, ZMinus = 1 << 4, ZPlus = 1 << 5;

    /// <summary>A track floor as the game lays it: 3 wide plus the hair that neighbours overlap by, 6 deep below its top at y = 0.</summary>
    private static Matrix4x4 Floor(float x, float z, float turned = 0) =>
        Matrix4x4.CreateScale(3.004f, 6, 3.004f) * Matrix4x4.CreateRotationY(turned) * Matrix4x4.CreateTranslation(x, -3, z);

    private static Matrix4x4 Box(Vector3 size, Vector3 at) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at);

    public static TheoryData<string, Matrix4x4, Matrix4x4, int, int> Cases => new()
    {
        { "floors side by side along x hide only the faces inside each other", Floor(0, 0), Floor(3, 0), XPlus, XMinus },
        { "floors one after the other along z", Floor(0, 0), Floor(0, 3), ZPlus, ZMinus },
        { "a floor turned a quarter round numbers the face in its own frame", Floor(0, 0, MathF.PI / 2), Floor(3, 0), ZPlus, XMinus },
        { "boxes that only touch hide nothing", Box(Vector3.One, Vector3.Zero), Box(Vector3.One, Vector3.UnitX), 0, 0 },
        { "boxes apart hide nothing", Floor(0, 0), Floor(3.1f, 0), 0, 0 },
        { "a box standing on another's top hides nothing", Floor(0, 0), Box(Vector3.One, new Vector3(0, 0.5f, 0)), 0, 0 },
        { "a box wholly inside another hides all its faces", Floor(0, 0), Box(Vector3.One, new Vector3(0.5f, -2, 0)), 0, XMinus | XPlus | YMinus | YPlus | ZMinus | ZPlus },
        { "a face only partly inside another box still shows", Floor(0, 0), Box(new Vector3(2, 6, 3.004f), new Vector3(2, -3.5f, 0)), 0, 0 },
        { "two boxes in the same place hide nothing of each other", Floor(0, 0), Floor(0, 0), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Faces_inside_another_box_are_hidden_and_no_others(string what, Matrix4x4 first, Matrix4x4 second, int firstHidden, int secondHidden)
    {
        var cover = new BoxCover();
        int a = cover.Add(first), b = cover.Add(second);
        cover.Resolve();
        Assert.True((firstHidden, secondHidden) == (cover.Hidden(a), cover.Hidden(b)),
            $"{what}: hidden {Convert.ToString(cover.Hidden(a), 2)} and {Convert.ToString(cover.Hidden(b), 2)}");
    }

    [Fact]
    public void A_box_keeps_the_faces_hidden_by_each_of_its_neighbours()
    {
        var cover = new BoxCover();
        int middle = cover.Add(Floor(0, 0));
        cover.Add(Floor(3, 0));
        cover.Add(Floor(0, -3));
        cover.Add(Floor(-6, 0));
        cover.Resolve();
        Assert.Equal(XPlus | ZMinus, cover.Hidden(middle));
    }
}
