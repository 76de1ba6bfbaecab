using System.Numerics;
using Rollway.Presentation;

using Rollway.SceneSetup;

namespace Rollway.Looks;

/// <summary>
/// How the scene looks beyond what the game's components set: the camera's framing, the fog, the pickups'
/// proportions. Chosen from screenshots at 540 x 960, 1080 x 1920 and 1280 x 720, and from measuring, over
/// autoplayed runs, how many of the next tiles are in view.
/// </summary>
internal static class Look
{
    /// <summary>
    /// At home the camera frames the ball and the start of the track closely: a 75 degree vertical field,
    /// 46 degrees across a portrait window, the picture slid a little left and down (a lens shift, the camera
    /// itself does not turn).
    /// </summary>
    public static readonly CameraFraming.Framing HomeFraming = new(75, 46, new Vector2(-0.1f, -0.2f));

    /// <summary>
    /// In a run the track turns right along +X and the camera trails the ball by over four units, so a
    /// portrait picture needs a wide horizontal field: at least 76 degrees (a 108 degree vertical field at
    /// 9:16), with the picture slid well left so that the field goes where the track goes and the ball sits
    /// between a tenth and a third of the width once the run is under way. Then the next 4 tiles are in view in
    /// every rolling frame and the next 8 in 95 % or more. A landscape window keeps 62 degrees vertically and
    /// takes in more to the sides instead.
    /// </summary>
    public static readonly CameraFraming.Framing RunFraming = new(62, 76, new Vector2(-0.6f, -0.4f));

    /// <summary>Tiles fade into the sky from this far away, so the far end of the track never pops.</summary>
    public const float FogStart = 40;

    public const float FogEnd = 70;

    /// <summary>The sides of the track fade into the sky from just below its top down to near the blocks' bottom.</summary>
    public const float FloorFogTop = -0.4f;

    public const float FloorFogBottom = -(TrackLayout.FloorDepth - 0.4f);

    public const float PickupDiameter = 1.1f;
    public const float PickupThickness = 0.18f;

    /// <summary>How much wider than the coin its band of light is.</summary>
    public const float PickupHalo = 0.4f;
    public const float PickupGlowSize = 2.2f;
}
