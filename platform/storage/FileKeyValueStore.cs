using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Rollway.Platform.Core;

namespace Rollway.Platform.Storage;

/// <summary>
/// The store in a small text file. Every write replaces the whole file atomically: the new content goes to a
/// temporary file that is flushed to disk and then renamed over the old one, so a crash at any moment leaves
/// either the old values or the new. A file that cannot be read is kept aside and play starts from the
/// defaults; a folder that cannot be written costs one log line and the values live on in memory.
/// </summary>
public sealed partial class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "progress.txt";
    private const string Header = "rollway-progress 1";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;
    private bool writeFailureLogged;

    public FileKeyValueStore(string folder, EngineLog log)
    {
        Folder = folder;
        this.log = log;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>The folder for saves: $XDG_DATA_HOME/rollway, else ~/.local/share/rollway.</summary>
    public static string DefaultFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(data, "rollway");
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        if (!IsValidKey(key)) throw new ArgumentException("Keys are letters, digits and underscores.", nameof(key));
        values[key] = value;
        Save();
    }

    public static bool IsValidKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 64) return false;
        foreach (char c in key)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        }
        return true;
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info("Progress file " + FilePath + " could not be read (" + e.Message + "); starting from defaults");
            return;
        }
        if (TryParse(text, values)) return;
        values.Clear();
        SetAside();
    }

    internal static bool TryParse(string text, IDictionary<string, int> into)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Header) return false;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) return false;
            var key = line[..eq];
            if (!IsValidKey(key)) return false;
            if (!int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return false;
            into[key] = value;
        }
        return true;
    }

    private void SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = FilePath + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = FilePath + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
            log.Info("Progress file could not be read; kept it as " + aside + " and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info("Progress file could not be read nor kept aside (" + e.Message + "); starting from defaults");
        }
    }

    private void Save()
    {
        var text = new StringBuilder(256).Append(Header).Append('\n');
        foreach (var (key, value) in values)
        {
            text.Append(key).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        var bytes = Encoding.UTF8.GetBytes(text.ToString());
        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
            SyncFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (writeFailureLogged) return;
            writeFailureLogged = true;
            log.Info("Progress folder " + Folder + " cannot be written (" + e.Message + "); progress of this session will not be kept");
        }
    }

    /// <summary>Makes the rename itself durable. Only Linux and other POSIX systems need it.</summary>
    private static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = NativeOpen(folder, 0);
            if (fd < 0) return;
            _ = NativeFsync(fd);
            _ = NativeClose(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the file itself is on disk already.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int NativeClose(int fd);
}
