namespace Rollway.Platform.Text;

/// <summary>A shipped face: its file and its family.</summary>
internal readonly record struct FontFile(string Path, string Family);
