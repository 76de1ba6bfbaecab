/*
 * Selects which store links Sharing uses; Other, the zero default, gets none.
 */
namespace Rollway.Platform.App;

public enum RuntimePlatform
{
    Other,
    Android,
    IOS,
}
