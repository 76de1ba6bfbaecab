/*
 * Aligns each line within the box, or within the widest line when width is unbounded.
 */
namespace Rollway.Platform.Text;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
