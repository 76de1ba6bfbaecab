namespace Rollway.Platform.UI;

/// <summary>
/// Nine-slice borders of a sprite in pixels: the corners keep their size, the edges stretch along one axis
/// and the middle along both.
/// </summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public bool IsSliced => Left > 0 || Top > 0 || Right > 0 || Bottom > 0;
}
