using System.Numerics;

namespace Rollway.SceneSetup;

/// <summary>
/// How the camera frames the track, chosen from screenshots at 540 x 960 and from measuring, over autoplayed
/// runs, how many of the next tiles are in view and where the ball stands on screen.
/// </summary>
internal static class Look
{
    /// <summary>
    /// Vertical field of view. The camera looks along +Z from behind and to the right of the ball, so a
    /// track that turns along +X leaves a portrait picture at its sides: at 75 degrees about 95 % of the next
    /// four tiles and nearly 90 % of the next eight are in view, and the ball stays between a quarter and a
    /// half of the width.
    /// </summary>
    public const float FieldOfView = 75;

    /// <summary>
    /// The picture slides a little left and down (a lens shift, the camera itself does not turn), showing
    /// more of the track ahead and to the right, and less of the sky and of what lies behind.
    /// </summary>
    public static readonly Vector2 LensShift = new(-0.1f, -0.2f);

    /// <summary>Tiles fade into the sky from this far away, so the far end of the track never pops.</summary>
    public const float FogStart = 34;

    public const float FogEnd = 58;
}
