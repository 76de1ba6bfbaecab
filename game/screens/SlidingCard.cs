using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Screens;

/// <summary>
/// What the cards reached from home (the shop, help) do alike: in from the left when they are opened, out to
/// the right by their close button or the back key, which bring home at once; gone at once when home is
/// announced elsewhere while they stand still. The panel owns one and says when it opens.
/// </summary>
public sealed class SlidingCard
{
    private readonly Component panel;
    private readonly Button closeButton;
    private readonly PanelTransition transition;
    private readonly Action hide;
    private readonly GameController.GameState onGameHome;

    /// <summary>Subscribes to home, so make it where the panel's subscriptions are made, in their order.</summary>
    public SlidingCard(Component panel, Button closeButton)
    {
        this.panel = panel;
        this.closeButton = closeButton;
        transition = new PanelTransition(panel.Scene.Tweens, [Motion.Across(panel.SceneObject.GetComponent<UiRect>()!)], [closeButton]);
        hide = OnGameHome;
        onGameHome = OnGameHome;
        closeButton.Clicked += Close;
        GameController.OnGameHome += onGameHome;
    }

    public bool IsTransition => transition.IsRunning;

    /// <summary>Brings the card in, <paramref name="refresh"/> having filled it once it is active.</summary>
    public void Open(Action refresh)
    {
        if (!panel.SceneObject.ActiveSelf) panel.SceneObject.SetActive(true);
        refresh();
        // A card opened again while it still slides away: the way in stops the old slide, which must not
        // finish over the new one.
        transition.In();
    }

    /// <summary>From the panel's frame update.</summary>
    public void Frame()
    {
        if (panel.Scene.Input.BackKeyDown && !IsTransition) Close();
    }

    /// <summary>From the panel's destruction step.</summary>
    public void Detach()
    {
        closeButton.RemoveAllClickHandlers();
        GameController.OnGameHome -= onGameHome;
    }

    private void OnGameHome()
    {
        if (panel.SceneObject.ActiveSelf && !IsTransition) panel.SceneObject.SetActive(false);
    }

    private void Close()
    {
        transition.Out(hide);
        GameController.GameHome();
    }
}
