using Rollway.Platform.Core;

namespace Rollway.SceneSetup;

/// <summary>The colours of the scene that are not set by the game's components.</summary>
internal static class Palette
{
    public static readonly Color Sky = Color.FromBytes(220, 220, 220);
    public static readonly Color Track = Color.FromBytes(50, 50, 50);
    public static readonly Color BallStart = Color.FromBytes(140, 0, 0);
    public static readonly Color Pickup = Color.FromBytes(190, 40, 40);

    /// <summary>Pure green: a colour that nothing else in the scene has.</summary>
    public static readonly Color Marker = Color.FromBytes(0, 255, 0);
}
