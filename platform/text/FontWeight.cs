/*
 * FontCatalog uses these values, 0 and 1, as slot offsets.
 */
namespace Rollway.Platform.Text;

public enum FontWeight
{
    Regular,
    Bold,
}
