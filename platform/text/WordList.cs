using System.IO.Compression;
using System.Text;

namespace Rollway.Platform.Text;

/// <summary>
/// A dictionary of words for a script written without spaces, sorted in one buffer: the words that begin a text
/// are found by narrowing a binary search one character at a time, with nothing allocated.
/// </summary>
internal sealed class WordList
{
    /// <summary>More than any word list of a script needs once unpacked: a file that unpacks past it is refused.</summary>
    public const int MaxUnpackedBytes = 8 * 1024 * 1024;

    private readonly char[] chars;
    private readonly int[] starts;

    private WordList(char[] chars, int[] starts, int maxLength)
    {
        this.chars = chars;
        this.starts = starts;
        MaxLength = maxLength;
    }

    public int Count => starts.Length - 1;

    /// <summary>The longest word, in UTF-16 units.</summary>
    public int MaxLength { get; }

    /// <summary>The words of the text, one a line; blank lines are skipped and repeats kept once.</summary>
    public static WordList FromLines(string text)
    {
        var words = new List<string>();
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var word = text.AsSpan()[range].Trim();
            if (!word.IsEmpty) words.Add(word.ToString());
        }
        words.Sort(StringComparer.Ordinal);
        var starts = new List<int>(words.Count + 1);
        var buffer = new StringBuilder();
        int maxLength = 0;
        string? previous = null;
        foreach (var word in words)
        {
            if (word == previous) continue;
            previous = word;
            starts.Add(buffer.Length);
            buffer.Append(word);
            maxLength = Math.Max(maxLength, word.Length);
        }
        starts.Add(buffer.Length);
        var chars = new char[buffer.Length];
        buffer.CopyTo(0, chars, chars.Length);
        return new WordList(chars, [.. starts], maxLength);
    }

    /// <summary>A gzip-compressed list of UTF-8 lines, as the game ships them.</summary>
    public static WordList FromGzip(Stream compressed)
    {
        using var unpacked = new GZipStream(compressed, CompressionMode.Decompress, leaveOpen: true);
        using var bytes = new MemoryStream();
        var block = new byte[64 * 1024];
        int n;
        while ((n = unpacked.Read(block)) > 0)
        {
            if (bytes.Length + n > MaxUnpackedBytes) throw new InvalidDataException("The word list unpacks to more than " + MaxUnpackedBytes + " bytes");
            bytes.Write(block, 0, n);
        }
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        return FromLines(text);
    }

    private ReadOnlySpan<char> Word(int i) => chars.AsSpan(starts[i], starts[i + 1] - starts[i]);

    /// <summary>Whether the text is one word of the list.</summary>
    public bool Contains(ReadOnlySpan<char> text)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            int c = Word(mid).SequenceCompareTo(text);
            if (c == 0) return true;
            if (c < 0) lo = mid + 1;
            else hi = mid;
        }
        return false;
    }

    /// <summary>
    /// The lengths of the words of the list that the text begins with, shortest first, as many as fit into
    /// <paramref name="lengths"/>; returns how many were written.
    /// </summary>
    public int Prefixes(ReadOnlySpan<char> text, Span<int> lengths)
    {
        int found = 0;
        int lo = 0, hi = Count;
        int longest = Math.Min(MaxLength, text.Length);
        for (int length = 1; length <= longest && found < lengths.Length; length++)
        {
            var prefix = text[..length];
            // The words that start with the prefix stand together, the prefix itself first when it is a word.
            lo = FirstAtLeast(lo, hi, prefix, 0);
            hi = FirstAtLeast(lo, hi, prefix, 1);
            if (lo >= hi) break;
            if (starts[lo + 1] - starts[lo] == length) lengths[found++] = length;
        }
        return found;
    }

    // The first word in [lo, hi) whose comparison with the prefix (the word cut to the prefix's length) is at least bound.
    private int FirstAtLeast(int lo, int hi, ReadOnlySpan<char> prefix, int bound)
    {
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (ComparePrefix(Word(mid), prefix) < bound) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    // 0 when the word begins with the prefix; a word that is a shorter part of it sorts before.
    private static int ComparePrefix(ReadOnlySpan<char> word, ReadOnlySpan<char> prefix)
    {
        int n = Math.Min(word.Length, prefix.Length);
        int c = word[..n].SequenceCompareTo(prefix[..n]);
        if (c != 0) return c;
        return word.Length < prefix.Length ? -1 : 0;
    }
}
