using System.Text;
using Rollway.Platform.Core;

namespace Rollway.Platform.Storage;

/// <summary>
/// The window's size and place (of its drawing area, in pixels) at the end of the last run, and whether it
/// filled the screen: kept beside the progress, so that the next run opens where the player left it.
/// </summary>
public sealed record WindowSettings(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string FileName = "window.txt";

    /// <summary>The smallest and largest side a window may have, here and on the command line.</summary>
    public const int MinSide = 100;

    public const int MaxSide = 8192;

    /// <summary>How much of a window must lie on a monitor, along its top edge, for the player to take hold of it.</summary>
    public const int GripPixels = 64;

    private const string Header = "rollway-window 1";
    private const int MaxFileBytes = 4 << 10;

    // X11 keeps window coordinates in 16 bits.
    private const int MinPlace = short.MinValue;
    private const int MaxPlace = short.MaxValue;

    /// <summary>
    /// The settings in <paramref name="folder"/>; null when there are none, and null with one warning when the
    /// file cannot be used (not a regular file, too large, not a window settings file).
    /// </summary>
    public static WindowSettings? Read(string folder, EngineLog log)
    {
        if (folder.Length == 0) return null;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        var read = SystemFiles.Current.Read(path, MaxFileBytes);
        if (read.Kind == ReadKind.Missing) return null;
        var problem = read.Problem;
        if (read.Kind == ReadKind.Read)
        {
            if (Parse(Encoding.UTF8.GetString(read.Content!)) is { } settings) return settings;
            problem = "not a window settings file";
        }
        log.Warning("Window settings " + path + " could not be read (" + problem + "); the window opens at its default size and place");
        return null;
    }

    /// <summary>
    /// Writes the settings beside the progress when this game owns the progress folder; a game that does not
    /// (a second one on the same folder, or progress kept in memory) writes nothing.
    /// </summary>
    public static void Save(IKeyValueStore store, WindowSettings settings, EngineLog log)
    {
        if (store is not FileKeyValueStore { OwnsFolder: true } owner) return;
        if (owner.WriteBeside(FileName, settings.ToBytes()) is { } failure) log.Warning("Window size and place not saved: " + failure);
    }

    internal static WindowSettings? Parse(string text)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!KeyValueText.TryParse(text, Header, values)) return null;
        if (!values.TryGetValue("width", out int width) || width is < MinSide or > MaxSide) return null;
        if (!values.TryGetValue("height", out int height) || height is < MinSide or > MaxSide) return null;
        if (!values.TryGetValue("x", out int x) || x is < MinPlace or > MaxPlace) return null;
        if (!values.TryGetValue("y", out int y) || y is < MinPlace or > MaxPlace) return null;
        if (!values.TryGetValue("fullscreen", out int fullscreen) || fullscreen is not (0 or 1)) return null;
        return new WindowSettings(width, height, x, y, fullscreen == 1);
    }

    internal byte[] ToBytes() => KeyValueText.Serialize(Header,
    [
        new("width", Width),
        new("height", Height),
        new("x", X),
        new("y", Y),
        new("fullscreen", Fullscreen ? 1 : 0),
    ]);

    /// <summary>
    /// Whether the window, at its place, can be seen and taken hold of on one of <paramref name="monitors"/>
    /// (their areas in screen pixels): its top edge lies on that monitor for <see cref="GripPixels"/> or more
    /// (the whole edge when the window is narrower), with that many pixels below it.
    /// </summary>
    public bool IsOnScreen(IReadOnlyList<Rect2D> monitors)
    {
        int grip = Math.Min(GripPixels, Width);
        int depth = Math.Min(GripPixels, Height);
        foreach (var m in monitors)
        {
            float left = Math.Max(X, m.X);
            float right = Math.Min(X + Width, m.X + m.Width);
            if (right - left >= grip && Y >= m.Y && Y + depth <= m.Y + m.Height) return true;
        }
        return false;
    }
}
