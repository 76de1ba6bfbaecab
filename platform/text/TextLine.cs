namespace Rollway.Platform.Text;

/// <summary>One line of a laid-out text: its clusters and its width without the spaces hanging at its end.</summary>
internal struct TextLine
{
    public int Start;
    public int End;
    public float Width;
}
