using System.Globalization;
using System.Runtime.CompilerServices;
using Rollway.Platform.Core;

namespace Rollway.Platform.Share;

/// <summary>
/// The system's share sheet. A desktop has none, so the message goes to the clipboard, ready to paste, and
/// whoever shows the notice of it hears <see cref="Shown"/>. Every opened message is kept, in order. Main
/// thread only.
/// </summary>
public sealed class ShareSheet
{
    private static readonly ConditionalWeakTable<Scene, ShareSheet> Sheets = new();

    private readonly IClipboard clipboard;
    private readonly EngineLog log;
    private readonly List<SharedMessage> opened = [];

    private ShareSheet(IClipboard clipboard, EngineLog log)
    {
        this.clipboard = clipboard;
        this.log = log;
    }

    /// <summary>The scene's share sheet, made on first use; it goes with the scene.</summary>
    public static ShareSheet For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Sheets.GetValue(scene, static s => new ShareSheet(s.Backend.Clipboard, s.Log));
    }

    /// <summary>Every message opened so far, oldest first.</summary>
    public IReadOnlyList<SharedMessage> Opened => opened;

    /// <summary>A message was opened and is on the clipboard.</summary>
    public event Action<SharedMessage>? Shown;

    /// <summary>Opens the sheet with the request as it stands now; later changes to the request change nothing.</summary>
    public void Open(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var message = new SharedMessage(request.Subject ?? "", request.Text ?? "");
        opened.Add(message);
        clipboard.SetText(message.ClipboardText);
        // Lengths only: the words are the string file's and the link is ours, but a log is no place for messages.
        log.Info("Share: message copied to the clipboard (subject " + message.Subject.Length.ToString(CultureInfo.InvariantCulture)
            + " characters, text " + message.Text.Length.ToString(CultureInfo.InvariantCulture) + ")");
        Shown?.Invoke(message);
    }
}
