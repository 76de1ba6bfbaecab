namespace Rollway.Platform.Core;

/// <summary>The engine's informational log: lines for developers, never shown to the player.</summary>
public sealed class EngineLog
{
    private const int MaxKeptLines = 10_000;
    private readonly List<string> lines = [];

    /// <summary>Called for every line, for example to echo it on the console.</summary>
    public event Action<string>? LineWritten;

    public IReadOnlyList<string> Lines => lines;

    public void Info(string line)
    {
        if (lines.Count < MaxKeptLines) lines.Add(line);
        LineWritten?.Invoke(line);
    }
}
