using System.Numerics;
using Rollway.Presentation;

using Rollway.SceneSetup;

namespace Rollway.Looks;

/// <summary>
/// How the scene looks beyond what the game's components set: the camera's framing, the fog, the pickups'
/// proportions. Chosen from screenshots at 540 x 960, 900 x 900, 1080 x 1920 and 1280 x 720, and from measuring,
/// over autoplayed runs, how large and where the ball is drawn and how many of the next tiles are in view.
/// </summary>
internal static class Look
{
    /// <summary>
    /// At home the camera frames the ball and the start of the track closely: 75 degrees high in a 9:16 window
    /// (46.7 across), 59 degrees high in a square or wide one, where the ball would be small otherwise; the
    /// picture slid a little left and down (a lens shift, the camera itself does not turn), by as much at 9:16 as
    /// ever.
    /// </summary>
    public static readonly CameraFraming.Framing HomeFraming = new(59, 46.7f, new Vector2(-0.0983f, -0.2712f));

    /// <summary>
    /// In a run the camera looks along the middle of the two axes the track runs in, pitched 40 degrees down: the
    /// track climbs the picture with its turns to either side, and every tile lies the same way further up than the
    /// one before. The camera trails the ball by some 4.3 (its speed over the follow's rate), which swings the ball
    /// 3 to either side as it runs along one axis or the other: in a tall or square window that is 2.2 times the
    /// ball's own width, so the ball is kept some 0.085 of the width wide there (0.08 at the least, and its middle
    /// within 0.3 to 0.7 across). Four tiles along one axis reach 11 to a side, so the camera stands close (1.4
    /// behind, 7 up) with a wide lens, 91 degrees across. A wide window has room at the sides: the camera stands
    /// further off (8 behind, 11 up) with a 53 degree field, the ball as large against the height. A tall picture is
    /// slid down, so that the ball sits in the lower half and fewer of the near track's pixels, the dearest to draw,
    /// fill the bottom. Between these shapes the shots blend.
    /// </summary>
    public static readonly CameraShot[] RunShots =
    [
        new(9 / 16f, new CameraPose(new Vector3(-1, 7, -1), 40, 45), new CameraFraming.Framing(60, 91, new Vector2(0, -0.6f))),
        new(1, new CameraPose(new Vector3(-1, 7, -1), 40, 45), new CameraFraming.Framing(60, 91, new Vector2(0, 0.2f))),
        new(4 / 3f, new CameraPose(new Vector3(-2, 7, -2), 40, 45), new CameraFraming.Framing(72.7f, 0, Vector2.Zero)),
        new(16 / 9f, new CameraPose(new Vector3(-5.66f, 11, -5.66f), 40, 45), new CameraFraming.Framing(53.4f, 0, Vector2.Zero)),
    ];

    /// <summary>Seconds the picture takes to widen from the home framing to the run's, as the camera closes in.</summary>
    public const float WidenTime = 1;

    /// <summary>
    /// Tiles fade into the sky from this far away; the head of the track lies 66 or more from the camera, so a tile
    /// comes to it, and goes from the back, where it cannot be seen.
    /// </summary>
    public const float FogStart = 30;

    public const float FogEnd = 60;

    /// <summary>The sides of the track fade into the sky from just below its top down to near the blocks' bottom.</summary>
    public const float FloorFogTop = -0.4f;

    public const float FloorFogBottom = -(TrackLayout.FloorDepth - 0.4f);

    public const float PickupDiameter = 1.1f;
    public const float PickupThickness = 0.18f;

    /// <summary>How much wider than the coin its band of light is.</summary>
    public const float PickupHalo = 0.4f;
    public const float PickupGlowSize = 2.2f;
}
