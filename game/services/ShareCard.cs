using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.Share;
using Rollway.Platform.UI;

namespace Rollway.Services;

/// <summary>
/// The notice that a message was shared: a small card with the clipboard-and-tick picture and the message, for
/// two seconds over the screens. It holds nothing back: presses go through it and the game goes on beneath.
/// It runs on real time, so it also goes away while game time stands still (behind the quit question). A new
/// share while it shows starts its two seconds again.
/// </summary>
public sealed class ShareCard : Component
{
    public const float ShowSeconds = 2f;

    /// <summary>The card grows into place over this long and fades out over the last <see cref="FadeSeconds"/>.</summary>
    public const float PopSeconds = 0.15f;

    public const float FadeSeconds = 0.3f;

    private const float PopScale = 0.92f;

    /// <summary>The card's face: the rectangle that is scaled as it pops in.</summary>
    public UiRect? card;

    public Image? background;
    public Image? icon;
    public Label? subject;
    public Label? body;

    /// <summary>The store link, on a line of its own; without a link the card is this much shorter.</summary>
    public Label? link;

    /// <summary>The card's height without the link's line, and the line's height.</summary>
    public float height;

    public float linkHeight;

    private ShareSheet? sheet;
    private double shownAt;

    /// <summary>On screen now; hidden from <see cref="ShowSeconds"/> of real time after the latest share on.</summary>
    public bool Showing => SceneObject.ActiveSelf;

    protected override void OnCreated()
    {
        // Subscribed once, while the scene loads with the card active; hidden until the first share.
        sheet = ShareSheet.For(Scene);
        sheet.Shown += OnShown;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (sheet is not null) sheet.Shown -= OnShown;
    }

    private void OnShown(SharedMessage message)
    {
        var (words, url) = Split(message.Text);
        subject?.SetText(message.Subject);
        body?.SetText(words);
        link?.SetText(url);
        if (link is not null) link.SceneObject.SetActive(url.Length > 0);
        if (card is not null) card.Size = new Vector2(card.Size.X, url.Length > 0 ? height + linkHeight : height);
        shownAt = Scene.Clock.UnscaledTime;
        SceneObject.SetActive(true);
        Animate(0);
    }

    protected override void OnFrame()
    {
        double t = Scene.Clock.UnscaledTime - shownAt;
        if (t >= ShowSeconds)
        {
            SceneObject.SetActive(false);
            return;
        }
        Animate((float)t);
    }

    private void Animate(float t)
    {
        float pop = Math.Clamp(t / PopSeconds, 0, 1);
        float eased = 1 - ((1 - pop) * (1 - pop));
        float alpha = Math.Min(eased, Math.Clamp((ShowSeconds - t) / FadeSeconds, 0, 1));
        if (card is not null) card.Transform.LocalScale = new Vector3(PopScale + ((1 - PopScale) * eased), PopScale + ((1 - PopScale) * eased), 1);
        Fade(background, alpha);
        Fade(icon, alpha);
        Fade(subject, alpha);
        Fade(body, alpha);
        Fade(link, alpha);
    }

    private static void Fade(Graphic? graphic, float alpha)
    {
        if (graphic is not null) graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    /// <summary>The message's words and the link at its end, which the card sets on a line of its own.</summary>
    internal static (string Words, string Link) Split(string text)
    {
        int at = text.LastIndexOf(" https://", StringComparison.Ordinal);
        if (at < 0 || text.AsSpan(at + 1).ContainsAny(" \n")) return (text.TrimEnd(), "");
        return (text[..at], text[(at + 1)..]);
    }
}
