using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.UI;
using Rollway.Services;

namespace Rollway.Screens;

/// <summary>
/// The quit question, up at once while game time stands still behind it: yes quits the game, no goes back to
/// where the player was.
/// </summary>
public sealed class ExitPanel : Component
{
    public Label text = null!;
    public Button yesButton = null!;
    public Button noButton = null!;

    protected override void OnCreated()
    {
        yesButton.Clicked += Yes;
        noButton.Clicked += No;
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameResume += OnGameResume;
        GameController.OnGameExit += OnGameExit;
    }

    protected override void OnDestroyed()
    {
        yesButton.RemoveAllClickHandlers();
        noButton.RemoveAllClickHandlers();
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameResume -= OnGameResume;
        GameController.OnGameExit -= OnGameExit;
    }

    private void UpdateText() => text.Text = Localization.Instance.GetText("quit");

    private void OnGameExit()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        UpdateText();
    }

    private void OnGameHome()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    private void OnGameResume()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    /// <summary>Progress is already on disk: every change was written when it happened.</summary>
    private void Yes() => Scene.App.Quit();

    private static void No() => GameController.GameResume();
}
