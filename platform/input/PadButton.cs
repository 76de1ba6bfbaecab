namespace Rollway.Platform.Input;

/// <summary>The buttons of a gamepad the game reads, by where they sit (A the bottom face button, B the right one).</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Up,
    Down,
    Left,
    Right,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
}
