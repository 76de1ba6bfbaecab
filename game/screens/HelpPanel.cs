using Rollway.Flow;
using Rollway.Platform.Core;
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

    private PanelTransition transition = null!;
    private Action hide = null!;

    internal bool IsTransition => transition.IsRunning;

    protected override void OnCreated()
    {
        transition = new PanelTransition(Scene.Tweens, [Motion.Across(SceneObject.GetComponent<UiRect>()!)], [closeButton]);
        hide = OnGameHome;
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
        if (Scene.Input.BackKeyDown && !IsTransition) Close();
    }

    private void UpdateText() => help1Text.Text = Localization.Instance.GetText("help1");

    private void OnGameHelp()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        UpdateText();
        transition.In();
    }

    private void OnGameHome()
    {
        if (SceneObject.ActiveSelf && !IsTransition) SceneObject.SetActive(false);
    }

    private void Close()
    {
        transition.Out(hide);
        GameController.GameHome();
    }
}
