namespace Rollway.Platform.Resources;

/// <summary>Text resources that ship with the game, found by name, such as "languages/en/strings".</summary>
public interface IResourceLoader
{
    /// <summary>
    /// The text of the resource, or null when there is no resource of that name. A resource that is there but
    /// cannot be read as text (larger than <see cref="ResourceLoader.MaxBytes"/>, not UTF-8, not a regular
    /// file, an I/O error) throws <see cref="InvalidDataException"/>.
    /// </summary>
    string? LoadText(string name);
}
