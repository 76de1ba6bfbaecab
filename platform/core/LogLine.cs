namespace Rollway.Platform.Core;

/// <summary>One line of the engine log. Its text is what it prints as, so listeners that only want the words keep working.</summary>
public sealed class LogLine
{
    public LogLine(LogLevel level, string text)
    {
        Level = level;
        Text = text;
    }

    public LogLevel Level { get; }
    public string Text { get; }

    public override string ToString() => Text;
}
