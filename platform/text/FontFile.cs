namespace Rollway.Platform.Text;

/// <summary>A face found on the system: its file, its index inside a collection, its family and weight.</summary>
internal readonly record struct FontFile(string Path, int Index, string Family, FontWeight Weight);
