using System.Globalization;
using System.Text;
using Rollway.Platform.Core;

namespace Rollway.Platform.Storage;

/// <summary>
/// The store in a small text file. Every write replaces the whole file atomically: the new content goes to a
/// temporary file of this process that is flushed to disk and then renamed over the old one, so a crash at any
/// moment leaves either the old values or the new. One running game owns the folder (an OS lock held as long
/// as the store lives); any other keeps its progress in memory. A file that cannot be read is kept aside and
/// play starts from the defaults; nothing the player had is ever written over.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    public const string FileName = "progress.txt";
    public const string LockName = "progress.lock";
    private const string Header = "rollway-progress 1";
    private const int MaxFileBytes = 1 << 20;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;
    private readonly string temporaryPath;
    private FileStream? folderLock;
    private bool writing;
    private bool failing;

    public FileKeyValueStore(string folder, EngineLog log)
    {
        this.log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        temporaryPath = AtomicFile.TemporaryPath(FilePath);
        folderLock = TakeFolder();
        writing = folderLock is not null;
        if (writing) AtomicFile.ClearStale(Folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>This game owns the folder and may write in it: it holds the lock and found nothing it must not write over.</summary>
    public bool OwnsFolder => writing;

    /// <summary>The store in <paramref name="folder"/>, or one in memory when there is no folder ("").</summary>
    public static IKeyValueStore Open(string folder, EngineLog log)
    {
        if (folder.Length > 0) return new FileKeyValueStore(folder, log);
        log.Warning("No folder for progress (" + DataFolder.WhyNone + "); progress of this run stays in memory");
        return new MemoryKeyValueStore();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Writes the store at once when the value changes; the value it already holds writes nothing.</summary>
    public void SetInt(string key, int value)
    {
        // While saves fail the file lags behind the values, so then every set tries again.
        if (!failing && values.TryGetValue(key, out var held) && held == value) return;
        values[key] = value;
        if (writing) Save();
    }

    /// <summary>Lets another game own the folder; the values stay readable here.</summary>
    public void Dispose()
    {
        writing = false;
        folderLock?.Dispose();
        folderLock = null;
    }

    private FileStream? TakeFolder()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            return new FileStream(Path.Combine(Folder, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (SystemFiles.Current.HeldElsewhere(e))
        {
            log.Warning("Progress folder " + Folder + " is in use by another running game; progress of this run stays in memory");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Progress folder " + Folder + " cannot be written (" + e.Message + "); progress of this run stays in memory");
        }
        return null;
    }

    private void Load()
    {
        var problem = SystemFiles.Current.TryRead(FilePath, MaxFileBytes, out var content);
        if (problem is null)
        {
            if (content is null || TryParse(Encoding.UTF8.GetString(content), values)) return;
            values.Clear();
            problem = "not a progress file";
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

    private void KeepAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = FilePath + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
            log.Warning("Progress file " + FilePath + " could not be read (" + problem + "); kept it as " + aside + " and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writing = false;
            log.Warning("Progress file " + FilePath + " could not be read (" + problem + ") nor kept aside (" + e.Message
                + "); it is left as it is and progress of this run stays in memory");
        }
    }

    private void Save()
    {
        var failure = AtomicFile.Replace(FilePath, temporaryPath, KeyValueText.Serialize(Header, values));
        if (failure is not null)
        {
            if (!failing) log.Warning("Progress not saved: " + failure + "; it stays in memory until a save succeeds");
            failing = true;
            return;
        }
        if (!failing) return;
        failing = false;
        log.Info("Progress is saved again in " + FilePath);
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
        if (!writing) return "the folder " + Folder + " is not this game's to write";
        AtomicFile.ClearStale(Folder, fileName);
        var path = Path.Combine(Folder, fileName);
        if (Holds(path, content)) return null;
        return AtomicFile.Replace(path, AtomicFile.TemporaryPath(path), content);
    }

    /// <summary>Whether <paramref name="path"/> is a file of its own (not a link) with exactly <paramref name="content"/>.</summary>
    private static bool Holds(string path, ReadOnlySpan<byte> content)
    {
        try
        {
            if (new FileInfo(path).LinkTarget is not null) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return SystemFiles.Current.TryRead(path, content.Length, out var held) is null && held is not null && content.SequenceEqual(held);
    }
}
