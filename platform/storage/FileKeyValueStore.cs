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
    private const int LockedElsewhere = 11; // EWOULDBLOCK, which .NET passes on as the HResult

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
        temporaryPath = FilePath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture) + ".tmp";
        folderLock = TakeFolder();
        writing = folderLock is not null;
        if (writing) ClearStaleTemporaries();
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>$XDG_DATA_HOME/rollway, else ~/.local/share/rollway; "" when neither is an absolute, usable path.</summary>
    public static string DefaultFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathFullyQualified(data))
        {
            // "" when HOME names no existing folder.
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!Path.IsPathFullyQualified(home) || !Directory.Exists(home)) return "";
            data = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(data, "rollway");
    }

    /// <summary>The store in <paramref name="folder"/>, or one in memory when there is no folder ("").</summary>
    public static IKeyValueStore Open(string folder, EngineLog log)
    {
        if (folder.Length > 0) return new FileKeyValueStore(folder, log);
        log.Warning("No folder for progress (no usable home folder nor an absolute XDG_DATA_HOME); progress of this run stays in memory");
        return new MemoryKeyValueStore();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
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
        catch (IOException e) when (e.HResult == LockedElsewhere)
        {
            log.Warning("Progress folder " + Folder + " is in use by another running game; progress of this run stays in memory");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Progress folder " + Folder + " cannot be written (" + e.Message + "); progress of this run stays in memory");
        }
        return null;
    }

    /// <summary>Temporary files left by a crash of an earlier run; only the folder's owner may remove them.</summary>
    private void ClearStaleTemporaries()
    {
        try
        {
            foreach (var stale in Directory.EnumerateFiles(Folder, FileName + ".*.tmp")) TryDelete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unlistable folder shows itself on the first write.
        }
    }

    private void Load()
    {
        var problem = PosixFile.TryRead(FilePath, MaxFileBytes, out var content);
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

    /// <summary>Keys are percent-encoded, so that any key fits on its line; the keys of older files are their own encoding.</summary>
    internal static bool TryParse(string text, IDictionary<string, int> into)
    {
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != Header) return false;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0) return false;
            var key = Uri.UnescapeDataString(line[..eq]);
            // Only the encoding that Save writes: anything else is not our file.
            if (Uri.EscapeDataString(key) != line[..eq]) return false;
            if (!int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return false;
            into[key] = value;
        }
        return true;
    }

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
        string step = "create " + Folder;
        bool created = false;
        try
        {
            Directory.CreateDirectory(Folder);
            step = "create " + temporaryPath;
            // CreateNew never follows a link planted under our name, nor opens a file already there.
            using (var stream = new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                step = "write " + temporaryPath;
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            step = "rename " + temporaryPath + " to " + FilePath;
            File.Move(temporaryPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (created) TryDelete(temporaryPath);
            if (!failing) log.Warning("Progress not saved: " + step + " failed (" + e.Message + "); it stays in memory until a save succeeds");
            failing = true;
            return;
        }
        PosixFile.SyncFolder(Folder);
        if (!failing) return;
        failing = false;
        log.Info("Progress is saved again in " + FilePath);
    }

    private byte[] Serialize()
    {
        var text = new StringBuilder(256).Append(Header).Append('\n');
        foreach (var (key, value) in values)
        {
            text.Append(Uri.EscapeDataString(key)).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clear.
        }
    }
}
