using Rollway.Platform.Core;

namespace Rollway.Looks;

/// <summary>The colours of the scene that are not set by the game's components.</summary>
internal static class Palette
{
    public static readonly Color Sky = Color.FromBytes(220, 220, 220);
    public static readonly Color Track = Color.FromBytes(50, 50, 50);
    public static readonly Color BallStart = Color.FromBytes(140, 0, 0);
    /// <summary>The pickups' red: the star and rims of a coin, and its burst.</summary>
    public static readonly Color Pickup = Color.FromBytes(190, 40, 40);

    /// <summary>
    /// A pickup's coin: all but white, so that with the coin's own light it shows at least three times as light as any
    /// ball, in any light of the scene and under any kind of colour vision.
    /// </summary>
    public static readonly Color PickupFace = Color.FromBytes(255, 254, 246);

    /// <summary>The band of light round a pickup: a warm white, a touch warmer than the coin so its edge shows.</summary>
    public static readonly Color PickupHalo = Color.FromBytes(255, 251, 234);

    /// <summary>The light a pickup spills on the floor under it.</summary>
    public static readonly Color PickupGlow = Color.FromBytes(255, 96, 70, 120);

    /// <summary>Flashes of light: a warm white.</summary>
    public static readonly Color Flash = Color.FromBytes(255, 244, 220, 235);

    public static readonly Color TextOutline = Color.White;

    /// <summary>Pure green: a colour that nothing else in the scene has.</summary>
    public static readonly Color Marker = Color.FromBytes(0, 255, 0);
}
