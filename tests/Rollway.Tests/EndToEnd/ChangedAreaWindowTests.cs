using System.Diagnostics;
using System.Globalization;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// The window draws only what changed and keeps the rest of its picture: the picture the X server shows must still
/// be, frame after frame, the one that drawing the frame whole gives, pixel for pixel. The tour takes the game
/// through every screen, the scene moving and standing still under an interface that moves and stands still.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ChangedAreaWindowTests
{
    private const int Width = 360;
    private const int Height = 640;

    [Fact]
    public void Through_every_screen_each_frame_shows_the_picture_that_drawing_it_whole_gives()
    {
        GameProcess.RequireDisplay();
        var log = new EngineLog();
        using var window = RaylibBackend.Open(new WindowOptions { Width = Width, Height = Height, Sound = false }, log);
        Assert.True(RaylibBackend.ShowsChangesOnly, "the X server's GLX shows parts of the back buffer (GLX_MESA_copy_sub_buffer)");
        using var host = GameHost.StartScene(new LaunchOptions { Seed = TourCommand.DefaultSeed }, window, TourCommand.Progress(), log);
        var guide = TourCommand.Attach(host);
        string id = RaylibBackend.X11Window.ToString(CultureInfo.InvariantCulture);

        var clock = Stopwatch.StartNew();
        var wrong = new List<string>();
        while (!guide.Done)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(3), "the tour got through its screens within three minutes");
            host.Frame();
            if (guide.PictureDue is not null) guide.PictureTaken();
            RaylibBackend.SyncWithDisplay();
            var shown = XClient.Capture(id, Width, Height);
            var whole = window.RedrawnPicture(host.Scene);
            if (Differences(shown, whole) is { } difference && wrong.Count < 10)
            {
                wrong.Add("frame " + host.Frames + " on " + host.World.Screens.OnShow.Name + ": " + difference);
            }
        }
        Assert.Null(guide.Failure);
        Assert.Empty(wrong);
        // The frames shown in part and those not drawn at all were among them.
        Assert.InRange(window.FramesDrawnInPart, 1, window.DrawnFrames - 1);
        Assert.True(window.DrawnFrames < host.Frames, $"some frames had nothing new to show ({window.DrawnFrames} of {host.Frames} drawn)");
    }

    [Fact]
    public void Away_from_the_window_no_frame_is_drawn_posted_work_still_runs_and_the_game_sees_the_player_back()
    {
        GameProcess.RequireDisplay();
        var log = new EngineLog();
        using var window = RaylibBackend.Open(new WindowOptions { Width = 270, Height = 480, Sound = false }, log);
        using var host = GameHost.StartScene(new LaunchOptions { Seed = 1 }, window, new MemoryKeyValueStore(), log);
        string id = RaylibBackend.X11Window.ToString(CultureInfo.InvariantCulture);
        Desktop.Focus(id);
        RunUntil(host, () => window.HasFocus, "the window has the focus");
        var clock = host.Scene.Clock;

        XClient.TakeFocusAway();
        RunUntil(host, () => clock.Paused, "the game sees the player away");
        host.Frame();
        long drawn = window.DrawnFrames;
        bool ran = false;
        var worker = new Thread(() => host.Scene.App.MainThread.Post(() => ran = true));
        worker.Start();
        RunUntil(host, () => ran, "the work posted from another thread ran");
        worker.Join();
        for (int i = 0; i < 3; i++) host.Frame();
        Assert.True(clock.Paused);
        Assert.Equal(drawn, window.DrawnFrames);

        Desktop.Focus(id);
        RunUntil(host, () => !clock.Paused, "the game sees the player back");
        Assert.Equal(1, clock.Pauses);
    }

    /// <summary>Frames until the condition holds, for as long as a test waits for anything.</summary>
    private static void RunUntil(GameHost host, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Child.Patience, what + " within " + Child.Patience.TotalSeconds + " s");
            host.Frame();
        }
    }

    /// <summary>How many pixels differ and the box round them; null when none does.</summary>
    private static string? Differences(PngImage shown, byte[] rgb)
    {
        int count = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int o = ((y * Width) + x) * 3;
                if (shown[x, y] == (rgb[o], rgb[o + 1], rgb[o + 2])) continue;
                count++;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        }
        return count == 0 ? null : $"{count} pixels differ within ({x0}, {y0})-({x1}, {y1})";
    }
}
