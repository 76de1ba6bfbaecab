using System.Globalization;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Screens;

/// <summary>
/// The frame rate, twice a second, as the mean of the frames' rates over the interval: red below 10, yellow
/// below 30, black otherwise. For tuning and tests; it takes no part in the game.
/// </summary>
public sealed class FPSCounter : Component
{
    public Label? FPSText;
    public float updateInterval = 0.5f;

    private float accum;
    private int frames;
    private float timeleft;
    private bool switchedOff;

    private static readonly Color Slow = Color.FromBytes(255, 0, 0, 255);
    private static readonly Color Middling = Color.FromBytes(255, 235, 4, 255);
    private static readonly Color Fine = Color.FromBytes(0, 0, 0, 255);

    /// <summary>Frames counted towards the next reading.</summary>
    internal int Frames => frames;

    /// <summary>Off for good: it had no label to write to.</summary>
    internal bool SwitchedOff => switchedOff;

    protected override void OnStarted()
    {
        if (FPSText is not null)
        {
            timeleft = updateInterval;
            return;
        }
        Scene.Log.Info("FPSCounter needs a Text component!");
        switchedOff = true;
    }

    protected override void OnFrame()
    {
        if (switchedOff) return;
        var clock = Scene.Clock;
        float step = clock.FrameDelta;
        float scale = clock.TimeScale;
        // Time stands still behind the quit question (scale 0) and while the player is away from the window
        // (a step of 0): such a frame has no rate, and dividing by its step would put infinity in the mean.
        if (scale <= 0 || step <= 0) return;

        timeleft -= step;
        accum += scale / step;
        frames++;
        if (timeleft > 0) return;

        float rate = accum / frames;
        Span<char> text = stackalloc char[64];
        if (!rate.TryFormat(text, out int digits, "F2", CultureInfo.CurrentCulture)) digits = 0;
        " FPS".AsSpan().CopyTo(text[digits..]);
        FPSText!.SetText(text[..(digits + 4)]);
        // The colour goes by the number as shown: a clock's steps are never exact, and a steady 30 that sums
        // to 29.999998 reads "30.00" and must be black like it.
        float shown = MathF.Round(rate, 2);
        FPSText.Color = shown < 10 ? Slow : shown < 30 ? Middling : Fine;

        timeleft = updateInterval;
        accum = 0;
        frames = 0;
    }
}
