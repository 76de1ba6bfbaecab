namespace Rollway.Platform.Core;

/// <summary>The desktop's clipboard for text.</summary>
public interface IClipboard
{
    void SetText(string text);

    /// <summary>The text on the clipboard; "" when there is none.</summary>
    string GetText();
}
