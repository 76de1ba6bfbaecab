using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;
using Xunit.Sdk;

namespace Rollway.Platform.Tests;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// The helper program has to lie in the output folder of the tests. Its first argument picks
    /// what it does: set, hold or loop.
    /// </summary>
    private static readonly string Writer = Path.Combine(AppContext.BaseDirectory, "Rollway.StoreWriter.dll");
    /// <summary>
    /// The random name keeps test cases apart. Nothing is created here: some tests make the folder
    /// first, others leave that to the store.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-store-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new();

    private string FilePath => Path.Combine(folder, FileKeyValueStore.FileName);

    /// <summary>
    /// Has to cope with whatever a test left behind: no folder at all, read-only entries, or a
    /// folder without write permission.
    /// </summary>
    public void Dispose()
    {
        // This file lies beside the folder, so the recursive delete below would miss it.
        if (File.Exists(folder + "-outside")) File.Delete(folder + "-outside");
        if (!Directory.Exists(folder)) return;
        foreach (var f in Directory.GetFiles(folder)) File.SetAttributes(f, FileAttributes.Normal);
        // Entries cannot be removed from a folder without write permission, so the owner's rights
        // come back before the delete. The other bits stay as they are.
        new DirectoryInfo(folder).UnixFileMode |= UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.UserRead;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_new_store_on_the_same_folder_and_absent_keys_give_the_fallback()
    {
        using (var store = new FileKeyValueStore(folder, log))
        {
            Assert.False(store.HasKey("best_score"));
            Assert.Equal(7, store.GetInt("best_score", 7));
            store.SetInt("best_score", 12);
            store.SetInt("powerup", -30);
            store.SetInt("ball_color1", 1);
        }

        // The first store is disposed at the end of its block, so these values can only come from
        // the file.
        using var again = new FileKeyValueStore(folder, log);
        Assert.True(again.HasKey("best_score"));
        Assert.Equal(12, again.GetInt("best_score"));
        Assert.Equal(-30, again.GetInt("powerup"));
        Assert.Equal(1, again.GetInt("ball_color1"));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Any_key_round_trips_and_files_of_the_first_format_still_load()
    {
        // These keys hit the format's own signs: "=" parts key and value, a line break ends an
        // entry and "%" starts an escape. "%41" has to come back as those three characters and not
        // as "A", and the empty key counts as a key too.
        string[] keys = ["a=b", "two\nlines", "100%", "%41", "tab\tand\r", "\u0001\u007f", " spaced ", "ключ", "🎈", ""];
        Directory.CreateDirectory(folder);
        // Written by hand in the plain form, so loading is checked apart from the store's own
        // writing.
        File.WriteAllText(FilePath, "rollway-progress 1\nbest_score=12\nball_color1=1\n");
        using (var store = new FileKeyValueStore(folder, log))
        {
            Assert.Equal(12, store.GetInt("best_score"));
            for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i + 1);
        }

        using var again = new FileKeyValueStore(folder, log);
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 1, again.GetInt(keys[i]));
        Assert.Equal(12, again.GetInt("best_score"));
        Assert.Empty(log.Lines);
        // Plain keys are written as before, so that an older game still reads them.
        Assert.Contains("\nbest_score=12\n", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("garbage\0\u0001")]
    [InlineData("rollway-progress 1\nbest_score=12abc\n")]
    [InlineData("rollway-progress 1\nbest score=3\n")]
    [InlineData("rollway-progress 1\nbest%zz=3\n")]
    [InlineData("rollway-progress 1\nbest_score=99999999999\n")]
    [InlineData("")]
    [InlineData("oversized")]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    public async Task A_file_that_cannot_be_used_is_kept_aside_with_one_log_line_and_play_starts_from_defaults(string plant)
    {
        Directory.CreateDirectory(folder);
        byte[]? content = null;
        switch (plant)
        {
            case "fifo":
                Assert.Equal(0, Testing.Child.Run("mkfifo", FilePath).Code);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
            case "oversized":
                // Well formed but far larger than any real progress.
                content = Encoding.UTF8.GetBytes("rollway-progress 1\nbest_score=5\n" + new string('\n', 1 << 20));
                break;
            default:
                content = Encoding.UTF8.GetBytes(plant);
                break;
        }
        if (content is not null) File.WriteAllBytes(FilePath, content);

        // A FIFO once hung the start for ever.
        using var store = await Task.Run(() => new FileKeyValueStore(folder, log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.False(store.HasKey("best_score"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("kept it as", line, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder, FileKeyValueStore.FileName + ".unreadable-*"));
        if (content is not null) Assert.Equal(content, File.ReadAllBytes(aside));
        if (plant.StartsWith("link", StringComparison.Ordinal)) Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        store.SetInt("best_score", 3);
        store.Dispose();
        using var again = new FileKeyValueStore(folder, log);
        Assert.Equal(3, again.GetInt("best_score"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_kept_aside_as_a_file_would_be()
    {
        // .NET moves no folder as a file; the store moves it by the system's own rename. (A file that can be
        // neither read nor kept aside is a row of StoreFaultTests.)
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        using var store = new FileKeyValueStore(folder, log);
        store.SetInt("best_score", 4);
        store.SetInt("powerup", 2);

        Assert.Equal(4, store.GetInt("best_score"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("kept it as", line, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetDirectories(folder, FileKeyValueStore.FileName + ".unreadable-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        Assert.Equal("rollway-progress 1\nbest_score=4\npowerup=2\n", File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Theory]
    [OtherUserCase(stickyFolder: false)]
    [OtherUserCase(stickyFolder: true)]
    public void A_file_without_read_permission_is_never_written_over(bool stickyFolder)
    {
        const string Progress = "rollway-progress 1\nbest_score=40\npowerup=120\n";
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, Progress);
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        // Open to all; with the sticky bit no one but its owner can move the file.
        var all = (UnixFileMode)0b111_111_111;
        new DirectoryInfo(folder).UnixFileMode = stickyFolder ? all | UnixFileMode.StickyBit : all;

        using var writer = new WriterCopy();
        var (code, lines) = Run(writer.Child(asOtherUser: true, "set", folder, "best_score", "3"));

        Assert.True(code == 0, "the writer failed: " + string.Join('\n', lines));
        var line = Assert.Single(lines);
        // A file the system fails to read may well be good: it stays where it is, in the sticky folder or not.
        Assert.Contains("it is left as it is", line, StringComparison.Ordinal);
        Assert.Equal(Progress, File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(Directory.GetFiles(folder, FileKeyValueStore.FileName + ".unreadable-*"));
    }

    /// <summary>
    /// A case that needs a writer without the permission to read the file: as root, the writer runs as nobody
    /// (through setpriv or runuser); as another user, it runs as that user, whom the file's mode already shuts
    /// out. Skipped, saying why, where neither can be had.
    /// </summary>
    private sealed class OtherUserCaseAttribute : DataAttribute
    {
        private readonly bool stickyFolder;

        public OtherUserCaseAttribute(bool stickyFolder)
        {
            this.stickyFolder = stickyFolder;
            bool root = Environment.UserName == "root";
            if (root && DropToNobody() is null) Skip = "run as root without setpriv or runuser, the writer cannot drop to a user who lacks the permission";
            // Without root no one else owns the file, and its owner may move it out of a sticky folder.
            else if (!root && stickyFolder) Skip = "only root can make a file that the writer does not own";
        }

        public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[stickyFolder]];
    }

    [Fact]
    public void A_second_game_on_the_same_folder_keeps_its_progress_in_memory_until_the_first_one_is_gone()
    {
        using var first = Process.Start(Child(asOtherUser: false, "hold", folder))!;
        try
        {
            Assert.Equal("holding", Testing.Child.ReadLine(first));
            var held = File.ReadAllText(FilePath);

            var (code, lines) = Run(Child(asOtherUser: false, "set", folder, "best_score", "7"));
            Assert.Equal(0, code);
            var line = Assert.Single(lines);
            Assert.Contains("in use by another running game", line, StringComparison.Ordinal);
            Assert.Equal(held, File.ReadAllText(FilePath));
        }
        finally
        {
            // A crash: the kernel lets go of the lock.
            Testing.Child.Stop(first);
        }

        var (again, none) = Run(Child(asOtherUser: false, "set", folder, "best_score", "7"));
        Assert.Equal(0, again);
        Assert.Empty(none);
        // The second one ended normally, which lets go too.
        using var store = new FileKeyValueStore(folder, log);
        Assert.Empty(log.Lines);
        Assert.Equal(7, store.GetInt("best_score"));
        Assert.Equal(1, store.GetInt("holder"));
    }

    [Fact]
    public void Planted_temporary_links_are_never_written_through_and_stale_temporary_files_are_cleared()
    {
        var outside = folder + "-outside";
        File.WriteAllText(outside, "not the game's");
        Directory.CreateDirectory(folder);
        // One link has the plain temporary name, the other a name with a number and a hexadecimal
        // part. A store that opened either for writing would change the file outside.
        File.CreateSymbolicLink(FilePath + ".tmp", outside);
        File.CreateSymbolicLink(FilePath + ".4242-0badf00d.tmp", outside);
        File.WriteAllText(FilePath + ".4243-12345678.tmp", "half a write");

        using (var store = new FileKeyValueStore(folder, log))
        {
            store.SetInt("best_score", 9);
            store.SetInt("powerup", 1);
        }

        Assert.Equal("not the game's", File.ReadAllText(outside));
        var names = Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // The two entries with numbered names are gone, and the link among them was removed
        // without touching its target. The link with the plain ".tmp" name is left where it was.
        Assert.Equal([FileKeyValueStore.LockName, FileKeyValueStore.FileName, FileKeyValueStore.FileName + ".tmp"], names);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_failed_write_says_what_failed_once_removes_its_temporary_file_and_a_later_success_says_so()
    {
        using var store = new FileKeyValueStore(folder, log);
        store.SetInt("best_score", 1);
        // The store stays open while a folder that is not empty takes the file's place, so the
        // next write gets as far as its last step, the rename, and fails there.
        File.Delete(FilePath);
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        store.SetInt("best_score", 2);
        store.SetInt("best_score", 3);

        // Two writes failed but only the first is reported. The line names the step and the
        // system's own reason.
        var failure = Assert.Single(log.Lines);
        Assert.Contains("rename", failure, StringComparison.Ordinal);
        Assert.Contains("Is a directory", failure, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        Directory.Delete(FilePath, recursive: true);
        // The first write that works again adds the second line, and the one after it adds none.
        store.SetInt("best_score", 4);
        store.SetInt("best_score", 5);
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("saved again", log.Lines[1], StringComparison.Ordinal);
        Assert.Contains("\nbest_score=5\n", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Setting_a_key_to_the_value_it_holds_leaves_the_file_as_it_was_unless_the_last_save_failed()
    {
        var aged = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        var store = new FileKeyValueStore(folder, log);
        store.SetInt("best_score", 12);
        store.SetInt("powerup", 3);
        var written = File.ReadAllBytes(FilePath);
        // An old time, so that a rewrite shows however coarse the file system's clock.
        File.SetLastWriteTimeUtc(FilePath, aged);

        store.SetInt("best_score", 12);
        store.SetInt("powerup", 3);
        store.Dispose();
        store = new FileKeyValueStore(folder, log);
        store.SetInt("powerup", 3);
        Assert.Equal(written, File.ReadAllBytes(FilePath));
        Assert.Equal(aged, File.GetLastWriteTimeUtc(FilePath));

        store.SetInt("powerup", 4);
        Assert.Contains("\npowerup=4\n", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.NotEqual(aged, File.GetLastWriteTimeUtc(FilePath));

        // A value that did not reach the disk is written by the next set, even of the same value.
        File.Delete(FilePath);
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
        store.SetInt("best_score", 13);
        Directory.Delete(FilePath, recursive: true);
        store.SetInt("best_score", 13);
        store.Dispose();

        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("saved again", log.Lines[1], StringComparison.Ordinal);
        Assert.Equal("rollway-progress 1\nbest_score=13\npowerup=4\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_one_log_line_and_values_live_on_in_memory()
    {
        // Taking away permissions does not stop root, so this branch blocks the path with a file
        // instead.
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
                // Dispose returns early when no folder exists at this path, so it would leave the
                // file behind.
                File.Delete(folder);
            }
            return;
        }
        Directory.CreateDirectory(folder);
        // The folder can still be listed and entered, but nothing can be created in it.
        new DirectoryInfo(folder).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        CheckUnwritable(folder);
    }

    /// <summary>
    /// Expects the path to be blocked already. Two values are set so that one line in the log
    /// proves the failure is not reported for each write.
    /// </summary>
    private void CheckUnwritable(string where)
    {
        using var store = new FileKeyValueStore(where, log);
        store.SetInt("best_score", 5);
        store.SetInt("powerup", 2);
        Assert.Equal(5, store.GetInt("best_score"));
        Assert.Equal(2, store.GetInt("powerup"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("cannot be written", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("relative/data")]
    public void Without_a_home_folder_nor_an_absolute_XDG_DATA_HOME_progress_stays_in_memory_with_one_line(string? dataHome)
    {
        Directory.CreateDirectory(folder);
        var writer = Child(asOtherUser: false, "set", "default", "best_score", "3");
        writer.WorkingDirectory = folder;
        writer.Environment["HOME"] = Path.Combine(folder, "no-such-home");
        writer.Environment["XDG_DATA_HOME"] = dataHome;

        var (code, lines) = Run(writer);

        Assert.Equal(0, code);
        var line = Assert.Single(lines);
        Assert.Contains("stays in memory", line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Killing_a_writer_at_any_moment_leaves_a_store_that_loads_with_the_old_or_the_new_values()
    {
        Assert.True(File.Exists(Writer), "the store writer is built next to the tests");
        var random = new Random(5);
        int lastSeen = -1;
        for (int round = 0; round < 12; round++)
        {
            using var child = Process.Start(Child(asOtherUser: false, "loop", folder))!;
            // Wait until it writes, then kill it somewhere in the middle of its writing.
            Assert.Equal("writing", Testing.Child.ReadLine(child));
            Thread.Sleep(random.Next(1, 60));
            Testing.Child.Stop(child);

            using var store = new FileKeyValueStore(folder, log);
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

    /// <summary>The store writer in a process of its own, from the tests' build output.</summary>
    private static ProcessStartInfo Child(bool asOtherUser, params string[] args) => WriterCopy.Start(AppContext.BaseDirectory, asOtherUser, args);

    /// <summary>The tool that runs a program as nobody, or null when there is none.</summary>
    private static string[]? DropToNobody() =>
        ToolExists("setpriv") ? ["setpriv", "--reuid=nobody", "--regid=nogroup", "--clear-groups"]
        : ToolExists("runuser") ? ["runuser", "-u", "nobody", "--"]
        : null;

    /// <summary>
    /// Looks through the folders of PATH without starting anything. Empty entries are skipped, and
    /// an unset PATH finds nothing.
    /// </summary>
    private static bool ToolExists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, name)));

    /// <summary>Runs a process to its end, with a deadline: its exit code and its error lines.</summary>
    private static (int Code, string[] Lines) Run(ProcessStartInfo info)
    {
        var (code, _, errors) = Testing.Child.Run(info);
        return (code, errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The store writer's build output copied to a fresh folder that every user can read, for a writer run as
    /// another user: the tests' own output lies in the checkout, which may be inside a home folder no one else
    /// can enter. Removed with the test.
    /// </summary>
    private sealed class WriterCopy : IDisposable
    {
        private const string Name = "Rollway.StoreWriter";
        private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("rollway-writer-");

        public WriterCopy()
        {
            var from = AppContext.BaseDirectory;
            // The assemblies the writer loads, as its dependency file lists them, and how it is to be run. The
            // file itself stays behind: without it the runtime takes every assembly beside the program, and it
            // would ask for native libraries of other systems that the writer never loads.
            using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(from, Name + ".deps.json")));
            var files = new SortedSet<string>(StringComparer.Ordinal) { Name + ".runtimeconfig.json" };
            foreach (var target in deps.RootElement.GetProperty("targets").EnumerateObject())
            {
                foreach (var library in target.Value.EnumerateObject())
                {
                    if (!library.Value.TryGetProperty("runtime", out var runtime)) continue;
                    foreach (var assembly in runtime.EnumerateObject()) files.Add(Path.GetFileName(assembly.Name));
                }
            }
            var readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            foreach (var file in files)
            {
                var to = Path.Combine(folder.FullName, file);
                File.Copy(Path.Combine(from, file), to);
                File.SetUnixFileMode(to, readable);
            }
            folder.UnixFileMode = readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        }

        public ProcessStartInfo Child(bool asOtherUser, params string[] args) => Start(folder.FullName, asOtherUser, args);

        /// <summary>The writer in <paramref name="from"/>; with <paramref name="asOtherUser"/> as nobody when the tests run as root.</summary>
        public static ProcessStartInfo Start(string from, bool asOtherUser, string[] args)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                // A folder it can enter, whoever it runs as.
                WorkingDirectory = Path.GetTempPath(),
            };
            if (asOtherUser && Environment.UserName == "root")
            {
                var drop = DropToNobody()!;
                info.FileName = drop[0];
                foreach (var a in drop[1..]) info.ArgumentList.Add(a);
                info.ArgumentList.Add("dotnet");
            }
            info.ArgumentList.Add(Path.Combine(from, Name + ".dll"));
            foreach (var a in args) info.ArgumentList.Add(a);
            return info;
        }

        public void Dispose() => folder.Delete(recursive: true);
    }
}
