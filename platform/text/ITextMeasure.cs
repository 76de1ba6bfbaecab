using System.Numerics;

namespace Rollway.Platform.Text;

/// <summary>The backends' text measurement: shapes and lays out a text inside a box.</summary>
public interface ITextMeasure
{
    void Layout(ReadOnlySpan<char> text, in TextStyle style, Vector2 box, TextLayout into);
}
