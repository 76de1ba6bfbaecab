namespace Rollway.Platform.Input;

/// <summary>The keys the game answers to, whichever keyboard key or pad button gave them.</summary>
public enum InputKey
{
    /// <summary>The platform's back button: Escape on the desktop, B on a pad.</summary>
    Back,

    /// <summary>Space, or A on a pad: presses the focused control where there is one, else a touch that hits no control.</summary>
    Tap,

    /// <summary>Enter: presses the focused control.</summary>
    Confirm,

    /// <summary>The arrows and the D-pad: move the focus to the nearest control that way.</summary>
    Up,
    Down,
    Left,
    Right,

    /// <summary>Tab and Shift+Tab, a pad's shoulder buttons: the focus goes through the controls in reading order.</summary>
    Next,
    Previous,

    /// <summary>P, or Start on a pad: for whoever pauses a run.</summary>
    Pause,
}
