namespace Rollway.Platform.Input;

/// <summary>What each pad button means to the game: the same keys as the keyboard's, so nothing past input tells them apart but the source.</summary>
public static class PadButtons
{
    /// <summary>The key the button gives, or false for one the game leaves alone.</summary>
    public static bool TryKey(PadButton button, out InputKey key)
    {
        key = button switch
        {
            PadButton.A => InputKey.Tap,
            PadButton.B => InputKey.Back,
            PadButton.Up => InputKey.Up,
            PadButton.Down => InputKey.Down,
            PadButton.Left => InputKey.Left,
            PadButton.Right => InputKey.Right,
            PadButton.LeftShoulder => InputKey.Previous,
            PadButton.RightShoulder => InputKey.Next,
            PadButton.Start => InputKey.Pause,
            _ => (InputKey)(-1),
        };
        return key >= 0;
    }
}
