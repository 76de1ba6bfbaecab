namespace Rollway.Services;

/// <summary>
/// A label and its value ("Best: 42") as each language writes them: the string "label_value" is a pattern with the
/// label as {0} and the value as {1} ("{0}: {1}"; French puts a no-break space before the colon, Chinese and Japanese write "{0}：{1}").
/// </summary>
public static class LabelValue
{
    public const string Key = "label_value";

    /// <summary>What stands in for a pattern that has no {1}, so that the value is never lost.</summary>
    public const string Default = "{0}: {1}";

    /// <summary>The text before the value and after it, the label put in: what a label writes around a number.</summary>
    public static (string Before, string After) Around(string pattern, string label)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        int at = pattern.IndexOf("{1}", StringComparison.Ordinal);
        if (at < 0)
        {
            pattern = Default;
            at = pattern.IndexOf("{1}", StringComparison.Ordinal);
        }
        return (pattern[..at].Replace("{0}", label, StringComparison.Ordinal), pattern[(at + 3)..].Replace("{0}", label, StringComparison.Ordinal));
    }

    /// <summary>The pattern filled in.</summary>
    public static string Format(string pattern, string label, string value)
    {
        var (before, after) = Around(pattern, label);
        return before + value + after;
    }
}
