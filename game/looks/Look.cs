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
    /// At home the camera frames the ball and the start of the track closely: 46 degrees across a portrait
    /// window (74 degrees high at 9:16), 59 degrees high in a square or wide one, the picture slid a little left
    /// and down (a lens shift, the camera itself does not turn).
    /// </summary>
    public static readonly CameraFraming.Framing HomeFraming = new(59, 46, new Vector2(-0.1f, -0.27f));

    /// <summary>
    /// In a run the camera looks along the middle of the two axes the track runs in, so that the track climbs the
    /// picture with its turns to either side. In a tall or square window it stands close above and behind the ball
    /// with a wide lens; in a wide one it stands further off, with a narrower one.
    /// </summary>
    public static readonly CameraShot[] RunShots =
    [
        new(9 / 16f, new CameraPose(new Vector3(-1, 7, -1), 40, 45), new CameraFraming.Framing(60, 91, new Vector2(0, 0.2f))),
        new(1, new CameraPose(new Vector3(-1, 7, -1), 40, 45), new CameraFraming.Framing(60, 91, new Vector2(0, 0.2f))),
        new(4 / 3f, new CameraPose(new Vector3(-2, 7, -2), 40, 45), new CameraFraming.Framing(72.7f, 0, Vector2.Zero)),
        new(16 / 9f, new CameraPose(new Vector3(-5.66f, 11, -5.66f), 40, 45), new CameraFraming.Framing(53.4f, 0, Vector2.Zero)),
    ];

    /// <summary>Seconds the picture takes to widen from the home framing to the run's, as the camera closes in.</summary>
    public const float WidenTime = 1;

    /// <summary>Tiles fade into the sky from this far away, so the far end of the track never pops.</summary>
    public const float FogStart = 30;

    public const float FogEnd = 60;

    /// <summary>The sides of the track fade into the sky from just below its top down to near the blocks' bottom.</summary>
    public const float FloorFogTop = -0.4f;

    public const float FloorFogBottom = -(TrackLayout.FloorDepth - 0.4f);

    public const float PickupDiameter = 1.1f;
    public const float PickupThickness = 0.18f;
    public const float PickupGlowSize = 2.2f;
}
