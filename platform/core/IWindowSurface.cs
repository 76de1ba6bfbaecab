namespace Rollway.Platform.Core;

/// <summary>The surface the game draws on: a window, or the size a headless run pretends to have.</summary>
public interface IWindowSurface
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }

    /// <summary>The window has the keyboard focus.</summary>
    bool HasFocus => true;

    bool IsMinimised => false;

    bool IsFullscreen => false;
}
