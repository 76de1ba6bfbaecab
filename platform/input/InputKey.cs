namespace Rollway.Platform.Input;

/// <summary>The keys the game answers to.</summary>
public enum InputKey
{
    /// <summary>The platform's back button: Escape on the desktop.</summary>
    Back,

    /// <summary>Space: a touch that hits no control.</summary>
    Tap,

    /// <summary>P on the keyboard, Start on a pad: pause and go on.</summary>
    Pause,
}
