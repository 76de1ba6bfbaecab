using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Tweens;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.Screens;

/// <summary>
/// How to play, in one text and three small pictures beside it. It slides in from the left when the player
/// asks for help and out to the right when they close it.
/// </summary>
public sealed class HelpPanel : Component
{
    public Label help1Text = null!;

    /// <summary>A second label of the panel, written by nothing: it shows what the scene gives it.</summary>
    public Label help2Text = null!;
    public Button closeButton = null!;

    private bool isTransition;

    private static readonly Vector2 Shown = Vector2.Zero;
    private static readonly Vector2 EnterFrom = new(-900, 0);
    private static readonly Vector2 LeaveTo = new(900, 0);

    private readonly Action onTransInEnd;
    private readonly Action onTransOutEnd;
    private UiRect rect = null!;

    public HelpPanel()
    {
        onTransInEnd = OnTransInEnd;
        onTransOutEnd = OnTransOutEnd;
    }

    internal bool IsTransition => isTransition;

    protected override void OnCreated()
    {
        rect = SceneObject.GetComponent<UiRect>()!;
        closeButton.Clicked += Close;
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameHelp += OnGameHelp;
    }

    protected override void OnDestroyed()
    {
        closeButton.RemoveAllClickHandlers();
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameHelp -= OnGameHelp;
    }

    protected override void OnFrame()
    {
        if (Scene.Input.BackKeyDown && !isTransition) Close();
    }

    private void UpdateText() => help1Text.Text = Localization.Instance.GetText("help1");

    private void OnGameHelp()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        UpdateText();
        OnTransInStart();
    }

    private void OnGameHome()
    {
        if (SceneObject.ActiveSelf && !isTransition) SceneObject.SetActive(false);
    }

    private void OnTransInStart()
    {
        isTransition = true;
        closeButton.Interactable = false;
        Scene.Tweens.StopAll(SceneObject);
        rect.AnchoredPosition = EnterFrom;
        Scene.Tweens.AnchoredPosition(rect, Shown, 0.4f).SetEase(Ease.OutQuad).OnComplete(onTransInEnd);
    }

    private void OnTransInEnd()
    {
        isTransition = false;
        closeButton.Interactable = true;
    }

    private void OnTransOutStart()
    {
        isTransition = true;
        closeButton.Interactable = false;
        rect.AnchoredPosition = Shown;
        Scene.Tweens.AnchoredPosition(rect, LeaveTo, 0.4f).SetEase(Ease.OutQuad).OnComplete(onTransOutEnd);
    }

    private void OnTransOutEnd()
    {
        isTransition = false;
        OnGameHome();
    }

    /// <summary>The transition steps set the close button's flag themselves; kept as the panels' common operation.</summary>
    private void EnableButtons(bool enabled) => closeButton.Interactable = enabled;

    private void Close()
    {
        OnTransOutStart();
        GameController.GameHome();
    }
}
