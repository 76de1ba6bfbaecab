using System.Diagnostics;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Platform.Tests;

public sealed class FileStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-store-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new();

    public void Dispose()
    {
        if (!Directory.Exists(folder)) return;
        foreach (var f in Directory.GetFiles(folder)) File.SetAttributes(f, FileAttributes.Normal);
        new DirectoryInfo(folder).UnixFileMode |= UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.UserRead;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_new_store_on_the_same_folder_and_absent_keys_give_the_fallback()
    {
        var store = new FileKeyValueStore(folder, log);
        Assert.False(store.HasKey("best_score"));
        Assert.Equal(7, store.GetInt("best_score", 7));
        store.SetInt("best_score", 12);
        store.SetInt("powerup", -30);
        store.SetInt("ball_color1", 1);

        var again = new FileKeyValueStore(folder, log);
        Assert.True(again.HasKey("best_score"));
        Assert.Equal(12, again.GetInt("best_score"));
        Assert.Equal(-30, again.GetInt("powerup"));
        Assert.Equal(1, again.GetInt("ball_color1"));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(again.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("garbage\0\u0001")]
    [InlineData("rollway-progress 1\nbest_score=12abc\n")]
    [InlineData("rollway-progress 1\nbest score=3\n")]
    [InlineData("rollway-progress 1\nbest_score=99999999999\n")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_with_one_log_line_and_play_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileKeyValueStore.FileName);
        File.WriteAllText(path, content);

        var store = new FileKeyValueStore(folder, log);

        Assert.False(store.HasKey("best_score"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("kept it as", line, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(folder, FileKeyValueStore.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        store.SetInt("best_score", 3);
        Assert.Equal(3, new FileKeyValueStore(folder, log).GetInt("best_score"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_log_line_and_values_live_on_in_memory()
    {
        if (Environment.UserName == "root" || OperatingSystem.IsWindows())
        {
            // Root writes through any permission; a file where the folder should be blocks it for everyone.
            Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
            File.WriteAllText(folder, "not a folder");
            try
            {
                CheckUnwritable(folder);
            }
            finally
            {
                File.Delete(folder);
            }
            return;
        }
        Directory.CreateDirectory(folder);
        new DirectoryInfo(folder).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        CheckUnwritable(folder);
    }

    private void CheckUnwritable(string where)
    {
        var store = new FileKeyValueStore(where, log);
        store.SetInt("best_score", 5);
        store.SetInt("powerup", 2);
        Assert.Equal(5, store.GetInt("best_score"));
        Assert.Equal(2, store.GetInt("powerup"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("cannot be written", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Killing_a_writer_at_any_moment_leaves_a_store_that_loads_with_the_old_or_the_new_values()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Rollway.StoreWriter.dll");
        Assert.True(File.Exists(writer), "the store writer is built next to the tests");
        var random = new Random(5);
        int lastSeen = -1;
        for (int round = 0; round < 12; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { writer, folder },
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Wait until it writes, then kill it somewhere in the middle of its writing.
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(1, 60));
            child.Kill();
            child.WaitForExit();

            var store = new FileKeyValueStore(folder, log);
            Assert.Empty(log.Lines);
            int a = store.GetInt("a", -1);
            int b = store.GetInt("b", -1);
            // Writes go a, then b: a file is either after a write of a (a = b + 1) or after both (a = b).
            Assert.True(a == b || a == b + 1, $"a={a} b={b}");
            Assert.True(a >= lastSeen, "values never go back");
            lastSeen = a;
        }
        Assert.True(lastSeen > 0);
    }
}
