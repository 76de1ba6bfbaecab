namespace Rollway.Platform.Text;

/// <summary>How a text is set: a value type, so passing it around allocates nothing.</summary>
public struct TextStyle
{
    /// <summary>Em size in canvas units.</summary>
    public float Size;
    public FontWeight Weight;
    /// <summary>A string-file code ("en", "th", "ja", "ko", "zh-rCN", "zh", ...); null: the interface's language.</summary>
    public string? Language;
    public TextAlign Align;
    public TextVAlign VAlign;
    /// <summary>Break lines to fit the box width.</summary>
    public bool Wrap;
    /// <summary>Reduce the size, down to <see cref="MinSize"/>, until the text fits the box.</summary>
    public bool ShrinkToFit;
    public float MinSize;
    /// <summary>Multiple of the font's line height; 0 means 1.</summary>
    public float LineSpacing;
}
