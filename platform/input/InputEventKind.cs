namespace Rollway.Platform.Input;

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    KeyDown,

    /// <summary>A touch start for the hub alone, not at any control (the built-in player's taps).</summary>
    Touch,
}
