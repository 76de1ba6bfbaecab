using System.Globalization;
using System.Text;

namespace Rollway.Platform.Storage;

/// <summary>
/// The text form of the game's small files: a header line naming the kind of file, then one key=value line
/// per integer. Keys are percent-encoded, so that any key fits on its line; plain keys are their own encoding.
/// </summary>
internal static class KeyValueText
{
    public static bool TryParse(string text, string header, IDictionary<string, int> into)
    {
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != header) return false;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0) return false;
            var key = Uri.UnescapeDataString(line[..eq]);
            // Only the encoding that Serialize writes: anything else is not our file.
            if (Uri.EscapeDataString(key) != line[..eq]) return false;
            if (!int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return false;
            into[key] = value;
        }
        return true;
    }

    public static byte[] Serialize(string header, IEnumerable<KeyValuePair<string, int>> values)
    {
        var text = new StringBuilder(256).Append(header).Append('\n');
        foreach (var (key, value) in values)
        {
            text.Append(Uri.EscapeDataString(key)).Append('=').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
