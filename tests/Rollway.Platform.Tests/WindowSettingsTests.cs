/*
 * Exercises how a window's size, place and fullscreen flag are saved, read back and judged against
 * the monitors. Every test has a folder of its own with a random name under the temp path, which
 * does not exist until the test or a store makes it. Saving goes through a key-value store opened
 * on that folder, while reading needs only the folder and a log. Trouble is reported as log lines,
 * so the tests count lines in the shared log to tell silence from a warning. The last test touches
 * no file and checks places against monitor rectangles.
 */
using System.Text;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Platform.Tests;

/// <summary>The window's size and place, kept between runs in a small file beside the progress.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-window-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new();

    private string FilePath => Path.Combine(folder, WindowSettings.FileName);

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs after each one. The "-outside" file
    /// lies beside the folder, where the recursive delete would not reach it, and both checks are
    /// needed because some tests create neither.
    /// </summary>
    public void Dispose()
    {
        if (File.Exists(folder + "-outside")) File.Delete(folder + "-outside");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Settings_saved_by_the_folders_owner_come_back_on_the_next_start_and_no_temporary_file_stays()
    {
        var settings = new WindowSettings(600, 820, -40, 25, Fullscreen: true);
        using (var store = new FileKeyValueStore(folder, log))
        {
            // With nothing saved yet the answer is null and, as the empty log at the end shows, no
            // warning: a missing file is an ordinary first start, unlike the unusable files
            // further down.
            Assert.Null(WindowSettings.Read(folder, log));
            WindowSettings.Save(store, settings, log);
        }

        Assert.Equal(settings, WindowSettings.Read(folder, log));
        // Pins the format to the byte: header first, fixed order of keys, "\n" line ends on every
        // platform, a negative number as it stands and true as 1.
        Assert.Equal("rollway-window 1\nwidth=600\nheight=820\nx=-40\ny=25\nfullscreen=1\n", File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Settings_saved_unchanged_leave_the_file_as_it_was_and_changed_ones_are_written()
    {
        // Equal bytes cannot tell an untouched file from one rewritten with the same content. A
        // time stamp set far in the past can, since any write would move it to the present.
        var aged = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        var settings = new WindowSettings(540, 960, 10, 20, Fullscreen: false);
        using (var store = new FileKeyValueStore(folder, log)) WindowSettings.Save(store, settings, log);
        var written = File.ReadAllBytes(FilePath);
        File.SetLastWriteTimeUtc(FilePath, aged);

        // Each store is disposed at the end of its own statement, before the next one opens. That
        // order matters, because a store opened while another still holds the folder writes no
        // settings.
        using (var store = new FileKeyValueStore(folder, log)) WindowSettings.Save(store, settings, log);
        Assert.Equal(written, File.ReadAllBytes(FilePath));
        Assert.Equal(aged, File.GetLastWriteTimeUtc(FilePath));

        using (var store = new FileKeyValueStore(folder, log)) WindowSettings.Save(store, settings with { Fullscreen = true }, log);
        Assert.Equal(settings with { Fullscreen = true }, WindowSettings.Read(folder, log));
        Assert.NotEqual(aged, File.GetLastWriteTimeUtc(FilePath));

        // The same bytes behind a planted link are not the game's file: it is replaced all the same.
        var outside = folder + "-outside";
        File.WriteAllBytes(outside, written);
        File.Delete(FilePath);
        File.CreateSymbolicLink(FilePath, outside);
        using (var store = new FileKeyValueStore(folder, log)) WindowSettings.Save(store, settings, log);
        // LinkTarget is null only for something that is not a link. Together with the equal bytes
        // below, it shows that a regular file took the link's place, although a comparison through
        // the link would have found nothing to change.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(written, File.ReadAllBytes(FilePath));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each text row spoils one thing: the content as a whole, the header, a missing y, a width of
    /// 99, a height of 8193, an x of 40000, a flag that is neither 0 nor 1, a number with a unit.
    /// The last four rows are not file contents but names that the switch below turns into
    /// something planted on disk.
    /// </summary>
    [Theory]
    [InlineData("garbage\0\u0001")]
    [InlineData("")]
    [InlineData("rollway-progress 1\nwidth=600\nheight=820\nx=0\ny=0\nfullscreen=0\n")]
    [InlineData("rollway-window 1\nwidth=600\nheight=820\nx=0\nfullscreen=0\n")]
    [InlineData("rollway-window 1\nwidth=99\nheight=820\nx=0\ny=0\nfullscreen=0\n")]
    [InlineData("rollway-window 1\nwidth=600\nheight=8193\nx=0\ny=0\nfullscreen=0\n")]
    [InlineData("rollway-window 1\nwidth=600\nheight=820\nx=40000\ny=0\nfullscreen=0\n")]
    [InlineData("rollway-window 1\nwidth=600\nheight=820\nx=0\ny=0\nfullscreen=2\n")]
    [InlineData("rollway-window 1\nwidth=600px\nheight=820\nx=0\ny=0\nfullscreen=0\n")]
    [InlineData("oversized")]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("a folder")]
    public async Task A_file_that_cannot_be_used_gives_the_defaults_with_one_warning(string plant)
    {
        // No store is opened in this test, so nothing else would create the folder.
        Directory.CreateDirectory(folder);
        switch (plant)
        {
            // Opening a FIFO for reading normally blocks until someone opens it for writing, which
            // nobody does here. The read therefore runs on a pool thread with a bounded wait, so a
            // hang becomes a timeout instead of a stuck test run.
            case "fifo":
                Assert.Equal(0, Child.Run("mkfifo", FilePath).Code);
                break;
            // This device yields zero bytes without end, so reading "to the end" would never
            // finish.
            case "link to /dev/zero":
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "oversized":
                // Well formed but far larger than any window's settings.
                File.WriteAllText(FilePath, "rollway-window 1\nwidth=600\nheight=820\nx=0\ny=0\nfullscreen=0\n" + new string('\n', 8000));
                break;
            default:
                File.WriteAllBytes(FilePath, Encoding.UTF8.GetBytes(plant));
                break;
        }

        // A FIFO must not hang the start.
        var read = await Task.Run(() => WindowSettings.Read(folder, log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(read);
        var line = Assert.Single(log.Lines);
        Assert.Contains("could not be read", line, StringComparison.Ordinal);
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_planted_as_the_file_or_as_a_temporary_file_is_replaced_never_written_through()
    {
        var outside = folder + "-outside";
        File.WriteAllText(outside, "not the game's");
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(FilePath, outside);
        // Shaped like a temporary file left by another run. The final look for "*.tmp" demands
        // that it is gone once the store is closed, although this save did not create it.
        File.CreateSymbolicLink(FilePath + ".4242-0badf00d.tmp", outside);

        using (var store = new FileKeyValueStore(folder, log))
        {
            WindowSettings.Save(store, new WindowSettings(540, 960, 10, 20, Fullscreen: false), log);
        }

        // Both links point at this one file, so its unchanged text shows that neither was written
        // through.
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(new WindowSettings(540, 960, 10, 20, Fullscreen: false), WindowSettings.Read(folder, log));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_second_game_on_the_folder_and_a_game_with_progress_in_memory_write_no_settings()
    {
        // Stays open until the test ends, so it still holds the folder when the second store is
        // opened.
        using var first = new FileKeyValueStore(folder, log);
        WindowSettings.Save(first, new WindowSettings(540, 960, 10, 20, Fullscreen: false), log);
        var written = File.ReadAllText(FilePath);
        using var second = new FileKeyValueStore(folder, log);
        // Opening the second store is what logs this line. The same count after the two saves
        // below shows that a save which is not carried out adds no line of its own.
        Assert.Contains("in use by another running game", Assert.Single(log.Lines), StringComparison.Ordinal);

        WindowSettings.Save(second, new WindowSettings(700, 700, 0, 0, Fullscreen: true), log);
        WindowSettings.Save(new MemoryKeyValueStore(), new WindowSettings(800, 800, 0, 0, Fullscreen: true), log);

        Assert.Equal(written, File.ReadAllText(FilePath));
        Assert.Single(log.Lines);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_failed_write_is_one_warning_that_says_what_failed()
    {
        using var store = new FileKeyValueStore(folder, log);
        // Puts a folder that is not empty where the file belongs. A file cannot be renamed over
        // it, so the save fails at its last step, and the temporary file must still be cleared
        // away.
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        WindowSettings.Save(store, new WindowSettings(540, 960, 10, 20, Fullscreen: false), log);

        var line = Assert.Single(log.Lines);
        Assert.Contains("not saved: rename", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// The monitors used below cover x 0 to 1280, y 0 to 1024, and x -1600 to 0, y 80 to 880. At x
    /// -476 a 540 wide window ends at 64, and that much showing is enough; at -477 it ends at 63
    /// and is refused. Both of those rows use y 920, below the left monitor, so only the first
    /// monitor can count.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> Places => new()
    {
        { "in the middle of the only monitor", 370, 32, 540, 960, true },
        { "its top edge at the monitor's bottom", 370, 1000, 540, 960, false },
        { "far to the right of every monitor", 5000, 32, 540, 960, false },
        { "on the second monitor, left of the first", -1500, 100, 540, 960, true },
        { "hanging off the left with 64 pixels showing", -476, 920, 540, 960, true },
        { "hanging off the left with 63 pixels showing", -477, 920, 540, 960, false },
        { "its top above every monitor", 370, -10, 540, 960, false },
        { "in the gap below the second monitor", -1500, 900, 540, 960, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_saved_place_is_used_only_where_the_window_can_be_seen_and_taken_hold_of(string where, int x, int y, int width, int height, bool used)
    {
        // A 1280 x 1024 monitor, and a smaller one to its left, lower down.
        Rect2D[] monitors = [new(0, 0, 1280, 1024), new(-1600, 80, 1600, 800)];
        // Comparing inside Assert.True leaves room for the row's description as the failure
        // message.
        Assert.True(new WindowSettings(width, height, x, y, Fullscreen: false).IsOnScreen(monitors) == used, where);
    }
}
