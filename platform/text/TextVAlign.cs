/*
 * Names the vertical placements for TextStyle.VAlign; a default style gets Top, the zero value.
 */
namespace Rollway.Platform.Text;

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}
