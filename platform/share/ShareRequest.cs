namespace Rollway.Platform.Share;

/// <summary>
/// One message for the share sheet: a subject and a text, nothing else. Which application receives it is the
/// user's choice, so a request names none, and it carries neither a title nor a file.
/// </summary>
public sealed class ShareRequest
{
    public string Subject { get; set; } = "";

    public string Text { get; set; } = "";
}
