namespace Rollway.Platform.Text;

/// <summary>A shipped face: its file, its family and weight.</summary>
internal readonly record struct FontFile(string Path, string Family, FontWeight Weight);
