namespace Rollway.Platform.Backends.Headless;

public enum DrawKind
{
    /// <summary>A plain rectangle of a colour.</summary>
    Rect,
    Sprite,
    Text,
}
