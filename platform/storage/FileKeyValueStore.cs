using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Rollway.Platform.Core;

namespace Rollway.Platform.Storage;

/// <summary>
/// The store in a small text file. Every write replaces the whole file atomically: the new content goes to a
/// temporary file of this process that is flushed to disk and then renamed over the old one, the folder
/// flushed after it, every flush's result checked, so a crash at any moment leaves either the old values or
/// the new, and a write is only taken as done once the system said so. One running game owns the folder (an
/// OS lock held as long as the store lives); any other keeps its progress in memory. Content that is not a
/// progress file is kept aside and play starts from the defaults; a file the system fails to read is left
/// where it is and this run plays in memory: nothing the player had is ever written over.
/// </summary>
/// <remarks>
/// The writing is done by a thread of the store's own (<see cref="FolderWriter"/>). Until
/// <see cref="WritesOnCommit"/> is set, each change is written before <see cref="SetInt"/> returns, as a tool
/// expects; a game's frames set it, and then the changes of a frame go to the disk as one write when the
/// frame commits them, without the frame waiting.
/// </remarks>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "progress.txt";
    public const string LockName = "progress.lock";
    private const string Header = "rollway-progress 1";
    private const int MaxFileBytes = 1 << 20;

    /// <summary>The longest the end of a game waits for its last write, on a disk that has stopped answering.</summary>
    public static readonly TimeSpan LastWriteLimit = TimeSpan.FromSeconds(30);

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;
    private readonly string lockPath;

    // Taken by every write in the folder, the writer's and those beside it, so that they never overlap.
    private readonly object folderGate = new();
    private SafeFileHandle? folderLock;
    private FolderWriter? writer;
    private volatile bool writing;
    private volatile bool failing;
    private bool dirty;
    private int writesDone;

    public FileKeyValueStore(string folder, EngineLog log)
    {
        this.log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        lockPath = Path.Combine(Folder, LockName);
        folderLock = TakeFolder();
        writing = folderLock is not null;
        if (writing) AtomicFile.ClearStale(Folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Writes of the progress that the system said reached the disk, file and folder flushed.</summary>
    public int WritesDone => Volatile.Read(ref writesDone);

    /// <summary>This game owns the folder and may write in it: it holds the lock and found nothing it must not write over.</summary>
    public bool OwnsFolder => writing;

    /// <summary>
    /// False (at first): every change is written before <see cref="SetInt"/> returns. True: changes wait for
    /// <see cref="Commit"/>, which hands them to the writer and returns at once.
    /// </summary>
    public bool WritesOnCommit { get; set; }

    /// <summary>The store in <paramref name="folder"/>, or one in memory when there is no folder ("").</summary>
    public static IKeyValueStore Open(string folder, EngineLog log)
    {
        if (folder.Length > 0) return new FileKeyValueStore(folder, log);
        log.Warning("No folder for progress (" + DataFolder.WhyNone + "); progress of this run stays in memory");
        return new MemoryKeyValueStore();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Writes the store when the value changes (at once, or at the next commit); the value it already holds writes nothing.</summary>
    public void SetInt(string key, int value)
    {
        // While saves fail the file lags behind the values, so then every set tries again.
        if (!failing && values.TryGetValue(key, out var held) && held == value) return;
        values[key] = value;
        if (!writing) return;
        dirty = true;
        if (WritesOnCommit) return;
        Commit();
        WaitForWrites(Timeout.InfiniteTimeSpan);
    }

    /// <summary>Hands the changes since the last commit to the writer as one write, without waiting for the disk.</summary>
    public void Commit()
    {
        if (!dirty || !writing) return;
        dirty = false;
        writer ??= new FolderWriter(Write, "progress writer");
        writer.Hand(KeyValueText.Serialize(Header, values));
    }

    /// <summary>
    /// Whether every commit so far has been written, or has failed and said so in the log, within
    /// <paramref name="limit"/>: the way to know that the disk holds what the game holds.
    /// </summary>
    public bool WaitForWrites(TimeSpan limit) => writer is null || writer.WaitUntilCaughtUp(limit);

    /// <summary>Writes what is left to write, then lets another game own the folder; the values stay readable here.</summary>
    public void Dispose()
    {
        Commit();
        bool caughtUp = WaitForWrites(LastWriteLimit);
        writer?.Stop();
        if (!caughtUp)
        {
            log.Warning("Progress not saved: the last write in " + Folder + " did not end within "
                + LastWriteLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            // The writer may still be inside the disk: the lock goes with the process.
            writing = false;
            return;
        }
        lock (folderGate)
        {
            writing = false;
            folderLock?.Dispose();
            folderLock = null;
        }
    }

    /// <summary>How long a lock that another process holds is asked for again before the game plays in memory.</summary>
    private const int LockPatienceMs = 300;

    private SafeFileHandle? TakeFolder()
    {
        const string InMemory = "; progress of this run stays in memory";
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Progress folder " + Folder + " cannot be written (" + e.Message + ")" + InMemory);
            return null;
        }
        var taken = SystemFiles.Current.Lock(lockPath);
        // A lock held a moment longer than its game: a game that has just quit may still be letting go, and a
        // program this process starts holds a copy of the lock between its start and its own program's load.
        for (long until = Environment.TickCount64 + LockPatienceMs; taken.Kind == LockKind.HeldElsewhere && Environment.TickCount64 < until;)
        {
            Thread.Sleep(10);
            taken = SystemFiles.Current.Lock(lockPath);
        }
        switch (taken.Kind)
        {
            case LockKind.Held:
                return taken.Handle;
            case LockKind.HeldElsewhere:
                log.Warning("Progress folder " + Folder + " is in use by another running game" + InMemory);
                break;
            case LockKind.Refused:
                log.Warning("Progress folder " + Folder + " cannot be locked (" + taken.Problem + "), so another running game may be using it" + InMemory);
                break;
            case LockKind.NotOwnFile:
                log.Warning("Progress folder " + Folder + " cannot be locked: " + lockPath + " is not a lock file of the game's own ("
                    + taken.Problem + ")" + InMemory);
                break;
            default:
                log.Warning("Progress folder " + Folder + " cannot be written (" + taken.Problem + ")" + InMemory);
                break;
        }
        return null;
    }

    private void Load()
    {
        var read = SystemFiles.Current.Read(FilePath, MaxFileBytes);
        string problem;
        switch (read.Kind)
        {
            case ReadKind.Missing:
                return;
            case ReadKind.Read:
                if (TryParse(Encoding.UTF8.GetString(read.Content!), values)) return;
                values.Clear();
                problem = "not a progress file";
                break;
            case ReadKind.Failed:
                // The content may be good: it stays where it is, and nothing of this run is written over it.
                writing = false;
                log.Warning("Progress file " + FilePath + " could not be read (" + read.Problem
                    + "); it is left as it is and progress of this run stays in memory");
                return;
            default:
                problem = read.Problem;
                break;
        }
        if (folderLock is null)
        {
            log.Warning("Progress file " + FilePath + " could not be read (" + problem + "); starting from defaults");
            return;
        }
        KeepAside(problem);
    }

    /// <summary>The keys of older files, written before keys were encoded, are their own encoding.</summary>
    internal static bool TryParse(string text, IDictionary<string, int> into) => KeyValueText.TryParse(text, Header, into);

    /// <summary>What is there is no progress file: it goes aside under a new name (a file, a link or a folder alike), and play starts from the defaults.</summary>
    private void KeepAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string failure = "no free name";
        for (int n = 1; n < 100; n++)
        {
            var aside = FilePath + ".unreadable-" + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (Path.Exists(aside) || IsLink(aside)) continue;
            if (SystemFiles.Current.MoveAside(FilePath, aside) is not { } refused)
            {
                log.Warning("Progress file " + FilePath + " could not be read (" + problem + "); kept it as " + aside + " and started from defaults");
                return;
            }
            failure = refused;
            // Only a name taken in the meantime is worth another try.
            if (!Path.Exists(aside) && !IsLink(aside)) break;
        }
        writing = false;
        log.Warning("Progress file " + FilePath + " could not be read (" + problem + ") nor kept aside (" + failure
            + "); it is left as it is and progress of this run stays in memory");
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>One write, on the writer's thread.</summary>
    private void Write(byte[] content)
    {
        string? failure;
        lock (folderGate)
        {
            if (!writing) return;
            if (!StillOwned()) return;
            try
            {
                failure = AtomicFile.Replace(FilePath, AtomicFile.TemporaryPath(FilePath), content);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failure = "write " + FilePath + " failed (" + e.Message + ")";
            }
        }
        if (failure is not null)
        {
            if (!failing) log.Warning("Progress not saved: " + failure + "; it stays in memory until a save succeeds");
            failing = true;
            return;
        }
        Interlocked.Increment(ref writesDone);
        if (!failing) return;
        failing = false;
        log.Info("Progress is saved again in " + FilePath);
    }

    /// <summary>
    /// Whether the lock this game took is still the folder's: a folder removed under a running game would
    /// otherwise be made anew by the next write, without a lock, for a second game to take as well.
    /// </summary>
    private bool StillOwned()
    {
        if (folderLock is { } held && SystemFiles.Current.StillLocks(held, lockPath)) return true;
        writing = false;
        log.Warning("Progress folder " + Folder + " or its lock was removed while the game ran; progress from now on stays in memory");
        return false;
    }

    /// <summary>
    /// Writes a small file of the game's own beside the progress, replaced at once as the progress is; only
    /// while this game owns the folder (see <see cref="OwnsFolder"/>), and only when it would change. Null when
    /// it was written or already held the content, else why not.
    /// </summary>
    public string? WriteBeside(string fileName, ReadOnlySpan<byte> content)
    {
        if (fileName.Length == 0 || Path.GetFileName(fileName) != fileName || fileName == FileName || fileName == LockName)
            throw new ArgumentException("Not a name for a file beside the progress: " + fileName, nameof(fileName));
        lock (folderGate)
        {
            if (!writing || !StillOwned()) return "the folder " + Folder + " is not this game's to write";
            AtomicFile.ClearStale(Folder, fileName);
            var path = Path.Combine(Folder, fileName);
            if (Holds(path, content)) return null;
            return AtomicFile.Replace(path, AtomicFile.TemporaryPath(path), content);
        }
    }

    /// <summary>Whether <paramref name="path"/> is a file of its own (not a link) with exactly <paramref name="content"/>.</summary>
    private static bool Holds(string path, ReadOnlySpan<byte> content)
    {
        if (IsLink(path)) return false;
        var held = SystemFiles.Current.Read(path, content.Length);
        return held.Kind == ReadKind.Read && content.SequenceEqual(held.Content);
    }
}
