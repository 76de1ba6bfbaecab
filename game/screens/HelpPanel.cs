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

    private SlidingCard card = null!;
    private Action refresh = null!;

    internal bool IsTransition => card.IsTransition;

    protected override void OnCreated()
    {
        refresh = UpdateText;
        card = new SlidingCard(this, closeButton);
        GameController.OnGameHelp += OnGameHelp;
    }

    protected override void OnDestroyed()
    {
        card.Detach();
        GameController.OnGameHelp -= OnGameHelp;
    }

    protected override void OnFrame() => card.Frame();

    private void UpdateText() => help1Text.Text = Localization.Instance.GetText("help1");

    private void OnGameHelp() => card.Open(refresh);
}
