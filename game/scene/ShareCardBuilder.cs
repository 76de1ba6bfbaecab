using System.Numerics;
using Rollway.Art;
using Rollway.Looks;
using Rollway.Platform.Core;
using Rollway.Platform.Text;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.SceneSetup;

/// <summary>
/// The share notice: a canvas of its own above the screens, with a white card near the bottom holding the
/// clipboard-and-tick picture, the subject, the message and, on its own line, the store link. Nothing on it
/// takes the pointer.
/// </summary>
public static class ShareCardBuilder
{
    /// <summary>Above every screen: a notice is read over whatever is showing.</summary>
    public const int SortOrder = 100;

    private const float Pad = 28;
    private const float IconSize = 120;
    private const float TextLeft = Pad + IconSize + 12;

    // The subject and the message take their slots' boxes, which the checks of every translation use too.
    private static readonly float Width = TextLeft + UiStyle.ShareMessage.Box.X + Pad;
    private static readonly float SubjectHeight = UiStyle.ShareSubject.Box.Y;
    private static readonly float BodyHeight = UiStyle.ShareMessage.Box.Y;
    private static readonly float Height = Pad + SubjectHeight + 2 + BodyHeight + 24;
    private const float LinkHeight = 48;

    /// <summary>Where the card's bottom edge sits above the bottom of the 720 x 1280 area.</summary>
    private const float Lift = 130;

    public static ShareCard Build(Scene scene, UiArt art)
    {
        var canvas = Canvas.Create(scene, "Share card", SortOrder);
        var root = canvas.SceneObject;

        var card = Rect(scene, "card", canvas.SafeArea.SceneObject);
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0.5f, 0);
        card.AnchoredPosition = new Vector2(0, Lift);
        card.Size = new Vector2(Width, Height);

        // The card's picture reaches past its face by the room of its shadow.
        var m = UiArt.PanelMargins;
        var backRect = Rect(scene, "background", card.SceneObject);
        backRect.Stretch();
        backRect.Size = new Vector2(m.Left + m.Right, m.Top + m.Bottom);
        backRect.AnchoredPosition = new Vector2((m.Right - m.Left) / 2, (m.Top - m.Bottom) / 2);
        var background = Picture(backRect, art.Panel, keepAspect: false);

        var iconRect = TopLeft(scene, "icon", card, Pad, Pad + ((SubjectHeight + 2 + BodyHeight - IconSize) / 2), IconSize, IconSize);
        var icon = Picture(iconRect, art.ClipboardTick, keepAspect: true);

        var subjectSlot = UiStyle.ShareSubject;
        var bodySlot = UiStyle.ShareMessage;
        var subject = Text(TopLeft(scene, "subject", card, TextLeft, Pad, subjectSlot.Box.X, subjectSlot.Box.Y), subjectSlot.Style, UiPalette.TextDark);
        var body = Text(TopLeft(scene, "message", card, TextLeft, Pad + SubjectHeight + 2, bodySlot.Box.X, bodySlot.Box.Y), bodySlot.Style, UiPalette.TextMuted);

        var linkRect = Rect(scene, "link", card.SceneObject);
        linkRect.AnchorMin = linkRect.AnchorMax = linkRect.Pivot = Vector2.Zero;
        linkRect.AnchoredPosition = new Vector2(Pad, 22);
        linkRect.Size = new Vector2(Width - (2 * Pad), LinkHeight - 4);
        var link = Text(linkRect, new TextSlotStyle(UiStyle.Caption, Bold: false, Wrap: false, ShrinkToFit: true, MinSize: 16, Align: TextAlign.Left), UiPalette.Secondary);

        var notice = root.AddComponent<ShareCard>();
        notice.card = card;
        notice.background = background;
        notice.icon = icon;
        notice.subject = subject;
        notice.body = body;
        notice.link = link;
        notice.height = Height;
        notice.linkHeight = LinkHeight;
        return notice;
    }

    private static UiRect Rect(Scene scene, string name, SceneObject parent) => scene.CreateObject(name, parent).AddComponent<UiRect>();

    /// <summary>A rectangle placed from the card's top-left corner, in units down and right.</summary>
    private static UiRect TopLeft(Scene scene, string name, UiRect card, float x, float y, float width, float height)
    {
        var rect = Rect(scene, name, card.SceneObject);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.Size = new Vector2(width, height);
        return rect;
    }

    private static Image Picture(UiRect rect, Sprite sprite, bool keepAspect)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = keepAspect;
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(UiRect rect, TextSlotStyle slot, Color color)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Style = slot.ToTextStyle();
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
