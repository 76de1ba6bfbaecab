namespace Rollway.SceneSetup;

/// <summary>
/// Where the track's surfaces lie. Tile positions step by 3 on a grid whose x is -1.5 plus a multiple of 3;
/// each floor is offset by half a tile along +X so that the first tiles run centred under the ball at x = 0.
/// </summary>
public static class TrackLayout
{
    public const float TileSize = 3;

    /// <summary>From a tile's grid position to the middle of its floor.</summary>
    public const float FloorOffsetX = 1.5f;

    /// <summary>
    /// Floors are this much wider than the grid step, so that neighbouring tops overlap by a hair: no crack
    /// opens between them at any distance. Their tops are level and alike, so the overlap never shows.
    /// </summary>
    public const float FloorOverlap = 0.004f;

    /// <summary>
    /// Height of the floor blocks below their top face, which lies at y = 0: deep enough that they read as
    /// solid ground fading into the mist, not as slabs with an edge underneath.
    /// </summary>
    public const float FloorDepth = 6;

    /// <summary>The start block runs from behind the ball up to the near edge of the first tile (z = 1.5).</summary>
    public const float StartBlockLength = 6;

    public const float StartBlockCentreZ = 1.5f - (StartBlockLength / 2);
}
