using Rollway.Platform.Ads;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Looks;
using Rollway.Platform.UI;

namespace Rollway.Services;

/// <summary>
/// The house ad that the desktop's ad network shows: a modal card over everything, so no touch or key reaches
/// the game while it is up. Its close button appears after a second of real time; from then on the back key
/// closes it too.
/// </summary>
public sealed class HouseAdCard : Component, IAdPresenter
{
    /// <summary>Seconds of real time before the card can be closed.</summary>
    public const double CloseDelay = 1.0;

    /// <summary>The card's own modal canvas, inactive while no ad is up.</summary>
    public Canvas? canvas;

    /// <summary>Closes the card; hidden for the first <see cref="CloseDelay"/> seconds.</summary>
    public Button? closeButton;

    /// <summary>The badge's coloured plate, as wide as its word and a margin each side.</summary>
    public UiRect? badge;

    /// <summary>The badge's word, "ad" in the player's language.</summary>
    public Label? badgeText;

    /// <summary>Canvas units between the badge's word and each end of its plate.</summary>
    public const float BadgeMargin = 16;

    private Action? closed;
    private double shownAt;

    /// <summary>True while the card is on screen.</summary>
    public bool IsUp => closed is not null;

    /// <summary>True once the close button shows.</summary>
    public bool CanClose => closeButton!.SceneObject.ActiveSelf;

    protected override void OnCreated()
    {
        closeButton!.Clicked += Close;
        canvas!.SceneObject.SetActive(false);
        closeButton.SceneObject.SetActive(false);
        Scene.Ads.UsePresenter(this, Scene.App.MainThread, Scene.Log);
    }

    protected override void OnDestroyed() => closeButton?.RemoveAllClickHandlers();

    public void Present(Action onClosed)
    {
        // The network shows one ad at a time; should a second come while one is up, it is closed at once
        // rather than lost, so its closed event still comes.
        if (closed is not null)
        {
            onClosed();
            return;
        }
        closed = onClosed;
        // Real time: the wait is the player's, whatever the game's time scale.
        shownAt = Scene.Clock.UnscaledTime;
        closeButton!.SceneObject.SetActive(false);
        SetBadge();
        canvas!.SceneObject.SetActive(true);
    }

    private void SetBadge()
    {
        if (badge is null || badgeText is null) return;
        var text = Localization.Instance.GetText(UiStyle.AdBadge.Key);
        badgeText.Text = text;
        // Laid out now, in the slot's box, so that the plate fits the word as the label will draw it.
        Scene.Ui.Layout(text, badgeText.Style, UiStyle.AdBadge.Box, badgeText.Layout);
        badge.Size = new System.Numerics.Vector2(badgeText.Layout.Size.X + (2 * BadgeMargin), badge.Size.Y);
    }

    protected override void OnFrame()
    {
        if (closed is null) return;
        if (!CanClose)
        {
            if (Scene.Clock.UnscaledTime - shownAt >= CloseDelay) closeButton!.SceneObject.SetActive(true);
            return;
        }
        // The modal canvas holds the back key from the game; the card reads it for itself.
        if (Scene.Input.KeyWentDown(InputKey.Back)) Close();
    }

    private void Close()
    {
        var done = closed;
        if (done is null) return;
        closed = null;
        closeButton!.SceneObject.SetActive(false);
        canvas!.SceneObject.SetActive(false);
        done();
    }
}
