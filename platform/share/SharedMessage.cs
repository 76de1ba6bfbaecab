namespace Rollway.Platform.Share;

/// <summary>What a share request held when the share sheet opened it.</summary>
public readonly record struct SharedMessage(string Subject, string Text)
{
    /// <summary>
    /// The message as the desktop's clipboard gets it: the subject on its own line, then the text. A text that
    /// ends in blanks (no link after the message) loses them, so a paste ends where the words do.
    /// </summary>
    public string ClipboardText
    {
        get
        {
            var text = Text.TrimEnd();
            if (Subject.Length == 0) return text;
            return text.Length == 0 ? Subject : Subject + "\n" + text;
        }
    }
}
