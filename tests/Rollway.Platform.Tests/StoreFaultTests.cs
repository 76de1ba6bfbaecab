using System.Globalization;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Platform.Tests;

/// <summary>
/// The progress store where the machine fails it or a hostile user plants things, one row per fault, each run
/// against the real store in a child process where the fault needs one: a failing or slow flush, a full disk
/// and a failed read (injected by strace), a refused lock, a lock file planted as a link, a folder removed
/// under a running game, a kill -9 at each system call of a write and at random moments. Every row: nothing
/// that was saved is lost, one clear line says what happened, and a failure is never taken as a success.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    private const string Saved = "rollway-progress 1\nbest_score=3\npowerup=900\n";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-fault-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new();

    private string FilePath => Path.Combine(folder, FileKeyValueStore.FileName);

    private string Outside => folder + "-outside";

    public void Dispose()
    {
        foreach (var path in new[] { folder, Outside })
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else if (File.Exists(path)) File.Delete(path);
        }
    }

    public static TheoryData<string> Rows { get; } =
    [
        "a failed flush of the file keeps the old file and says so once",
        "a failed flush is said once, and once more when a write works again",
        "a failed flush of the folder is a failed write",
        "a full disk keeps the old file",
        "a read error leaves a good file where it is and plays in memory",
        "content that can be neither read nor kept aside is left as it is and nothing is written",
        "a refused lock is a lock held by another game",
        "the lock file is never opened through a link",
        "a lock file with a second name is not the game's own",
        "a folder removed under a running game is one warning and progress in memory from then on",
        "a slow disk never holds up a frame's commit, and the newest state wins",
        "a kill -9 at each system call of a write leaves the old values or the new",
        "a kill -9 at random moments never takes values below the last write reported done",
    ];

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_fault_loses_nothing_and_says_so_in_one_line(string row)
    {
        bool needsStrace = row.Contains("flush", StringComparison.Ordinal) || row.Contains("disk", StringComparison.Ordinal)
            || row.Contains("read error", StringComparison.Ordinal) || row.Contains("refused", StringComparison.Ordinal)
            || row.Contains("neither", StringComparison.Ordinal) || row.Contains("system call", StringComparison.Ordinal);
        // strace comes with the test packages (scripts/setup.sh); without it these rows have nothing to inject with.
        if (needsStrace && !StoreChild.HasStrace) return;
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, Saved);
        switch (row)
        {
            case "a failed flush of the file keeps the old file and says so once":
                FailedWrite(["-e", "trace=fsync", "-e", "inject=fsync:error=EIO"], "flush " + FilePath, "Input/output error", kept: true);
                break;
            case "a failed flush is said once, and once more when a write works again":
            {
                var (code, lines) = StoreChild.Run(["-e", "trace=fsync", "-e", "inject=fsync:error=EIO:when=1"], "set", folder, "best_score", "5", "6");
                Assert.Equal(0, code);
                Assert.Equal(2, lines.Length);
                Assert.Contains("Progress not saved: flush", lines[0], StringComparison.Ordinal);
                Assert.Contains("saved again", lines[1], StringComparison.Ordinal);
                Assert.Equal("rollway-progress 1\nbest_score=6\npowerup=900\n", File.ReadAllText(FilePath));
                Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
                break;
            }
            case "a failed flush of the folder is a failed write":
                // The file's flush is the first, the folder's the second: the rename took place, but is not known to last.
                FailedWrite(["-e", "trace=fsync", "-e", "inject=fsync:error=EIO:when=2"], "flush the folder " + folder, "Input/output error", kept: false);
                break;
            case "a full disk keeps the old file":
                FailedWrite(["-e", "trace=pwrite64", "-e", "inject=pwrite64:error=ENOSPC"], "write " + FilePath, "No space left", kept: true);
                break;
            case "a read error leaves a good file where it is and plays in memory":
                InMemory(["-P", FilePath, "-e", "trace=pread64", "-e", "inject=pread64:error=EIO"], "could not be read (Input/output error); it is left as it is");
                Assert.Empty(Directory.GetFileSystemEntries(folder, FileKeyValueStore.FileName + ".unreadable-*"));
                break;
            case "content that can be neither read nor kept aside is left as it is and nothing is written":
                File.WriteAllText(FilePath, "garbage");
                InMemory(["-e", "trace=renameat2", "-e", "inject=renameat2:error=EPERM"], "nor kept aside (Operation not permitted); it is left as it is", "garbage");
                break;
            case "a refused lock is a lock held by another game":
                InMemory(["-e", "trace=flock", "-e", "inject=flock:error=ENOLCK"], "cannot be locked (No locks available)");
                break;
            case "the lock file is never opened through a link":
                File.CreateSymbolicLink(Path.Combine(folder, FileKeyValueStore.LockName), Path.Combine(Outside, "lock"));
                Directory.CreateDirectory(Outside);
                InMemory(null, "is not a lock file of the game's own (it is a link)");
                Assert.Empty(Directory.GetFileSystemEntries(Outside));
                break;
            case "a lock file with a second name is not the game's own":
                File.WriteAllText(Outside, "another file");
                HardLink(Outside, Path.Combine(folder, FileKeyValueStore.LockName));
                InMemory(null, "is not a lock file of the game's own (it is also a file of another name");
                Assert.Equal("another file", File.ReadAllText(Outside));
                break;
            case "a folder removed under a running game is one warning and progress in memory from then on":
                FolderRemovedUnderTheGame();
                break;
            case "a slow disk never holds up a frame's commit, and the newest state wins":
                SlowDisk();
                break;
            case "a kill -9 at each system call of a write leaves the old values or the new":
                KilledAtEachCall();
                break;
            case "a kill -9 at random moments never takes values below the last write reported done":
                KilledAtRandom(rounds: 10);
                break;
            default:
                Assert.Fail("no such row: " + row);
                break;
        }
    }

    private static void HardLink(string existing, string name)
    {
        Assert.True(Child.Run("ln", existing, name).Code == 0, "ln made the second name");
    }

    /// <summary>One write that fails: one warning naming the step and the system's reason, no temporary file left, and the old file kept when the failure came before the rename.</summary>
    private void FailedWrite(string[] strace, string step, string reason, bool kept)
    {
        var (code, lines) = StoreChild.Run(strace, "set", folder, "best_score", "5");
        Assert.Equal(0, code);
        var line = Assert.Single(lines);
        Assert.StartsWith("Progress not saved: " + step, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Equal(kept ? Saved : "rollway-progress 1\nbest_score=5\npowerup=900\n", File.ReadAllText(FilePath));
        // The next start finds a file it can read, with no temporary file to clear.
        using var again = new FileKeyValueStore(folder, log);
        Assert.Empty(log.Lines);
    }

    /// <summary>A game that must not write in the folder: one warning, its changes kept in memory, the file left as it was.</summary>
    private void InMemory(string[]? strace, string words, string held = Saved)
    {
        var (code, lines) = StoreChild.Run(strace, "set", folder, "best_score", "9");
        Assert.Equal(0, code);
        var line = Assert.Single(lines);
        Assert.Contains(words, line, StringComparison.Ordinal);
        Assert.Contains("progress of this run stays in memory", line, StringComparison.Ordinal);
        Assert.Equal(held, File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    private void FolderRemovedUnderTheGame()
    {
        using var first = StoreChild.Start(null, "serve", folder);
        Assert.True(first.WaitForLines(1), "the first game starts");
        first.Send("set best_score 4");
        Assert.True(first.WaitForLines(2), "the first game writes");
        Assert.Contains("\nbest_score=4\n", File.ReadAllText(FilePath), StringComparison.Ordinal);

        Directory.Delete(folder, recursive: true);
        first.Send("set best_score 5");
        Assert.True(first.WaitForLines(3), "the first game plays on");
        Assert.False(Directory.Exists(folder), "the folder is not made anew without its lock");

        // A second game makes the folder its own; the first one never writes there again.
        var (code, lines) = StoreChild.Run(null, "set", folder, "best_score", "7");
        Assert.Equal(0, code);
        Assert.Empty(lines);
        first.Send("set best_score 6");
        Assert.True(first.WaitForLines(4), "the first game plays on");
        first.CloseInput();
        Assert.Equal(0, first.WaitForExit());
        var warning = Assert.Single(first.Log);
        Assert.Contains("or its lock was removed while the game ran; progress from now on stays in memory", warning, StringComparison.Ordinal);
        Assert.Equal("rollway-progress 1\nbest_score=7\n", File.ReadAllText(FilePath));
    }

    private void SlowDisk()
    {
        const int Frames = 20;
        // Every flush takes a quarter of a second, two to a write: the frames' commits are long done before the first write is.
        using var child = StoreChild.Start(["-e", "trace=fsync", "-e", "inject=fsync:delay_enter=250000"], "burst", folder, Frames.ToString(CultureInfo.InvariantCulture));
        child.CloseInput();
        Assert.Equal(0, child.WaitForExit());
        Assert.Empty(child.Log);
        Assert.Equal(["ended by the last commit 0", "caught up True"], child.Output.Take(2));
        int writes = int.Parse(child.Output[2]["writes ".Length..], CultureInfo.InvariantCulture);
        // The first commit is written; of those handed while it was on the disk only the newest is.
        Assert.InRange(writes, 1, 3);
        Assert.Equal("rollway-progress 1\na=" + Frames + "\nbest_score=3\npowerup=900\n", File.ReadAllText(FilePath));
    }

    private void KilledAtEachCall()
    {
        // The calls of the second write of "a" (1, then 2, then 3), each stopped at its entry: before the
        // temporary file gets its bytes, before they are flushed, before the rename, before the folder's flush.
        (string Call, int When, int Holds)[] points =
        [
            ("pwrite64", 2, 1),
            ("fsync", 3, 1),
            ("rename", 2, 1),
            ("fsync", 4, 2),
            ("pwrite64", 1, 0),
            ("fsync", 2, 1),
        ];
        foreach (var (call, when, holds) in points)
        {
            File.WriteAllText(FilePath, "rollway-progress 1\na=0\n");
            var inject = "inject=" + call + ":signal=SIGKILL:when=" + when.ToString(CultureInfo.InvariantCulture);
            var (code, _) = StoreChild.Run(["-e", "trace=" + call, "-e", inject], "set", folder, "a", "1", "2", "3");
            Assert.NotEqual(0, code);

            var store = new FileKeyValueStore(folder, log);
            store.Dispose();
            Assert.Empty(log.Lines);
            Assert.Equal(holds, store.GetInt("a", -1));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
    }

    /// <summary>
    /// Kills a writer that commits "a" and "b" together, as a frame does, at random moments: the file always
    /// loads, holds one commit whole (a = b), and never less than the last write the writer had said was done.
    /// </summary>
    internal void KilledAtRandom(int rounds, int seed = 5)
    {
        var random = new Random(seed);
        int lastSeen = 0;
        for (int round = 0; round < rounds; round++)
        {
            using var child = StoreChild.Start(null, "count", folder);
            child.CloseInput();
            Assert.True(child.WaitForLines(1), "the writer writes. Its log: " + string.Join(" | ", child.Log));
            int wait = random.Next(0, 40);
            if (wait > 0 && !child.WaitForLines(1 + wait)) Assert.Fail("the writer stopped writing. Its log: " + string.Join(" | ", child.Log));
            child.KillNow();
            var said = child.Output;
            int reported = int.Parse(said[^1]["done ".Length..], CultureInfo.InvariantCulture);

            var store = new FileKeyValueStore(folder, log);
            store.Dispose();
            Assert.Empty(log.Lines);
            int a = store.GetInt("a", -1);
            Assert.Equal(a, store.GetInt("b", -1));
            Assert.True(a >= reported, $"round {round}: the file holds a={a}, below the write said done, {reported}");
            Assert.True(a >= lastSeen, "values never go back");
            lastSeen = a;
        }
    }
}
