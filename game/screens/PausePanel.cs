using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.UI;
using Rollway.Presentation;
using Rollway.Services;

namespace Rollway.Screens;

/// <summary>
/// The pause of a run: Escape, P, a pad's Start or the window losing the focus stop game time and bring the card
/// up; resume (or Escape, P, Start again) takes it down and counts 3-2-1 with time still frozen, then play goes
/// on; home leaves the run, its score and coins kept. The card's canvas holds the input while it is up or
/// counting, so no press on it turns the ball.
/// </summary>
public sealed class PausePanel : Component
{
    /// <summary>Real seconds of the count-in: three numbers of half a second.</summary>
    public const float CountInSeconds = 1.5f;

    public enum Phase
    {
        Off,
        Up,
        CountingIn,
    }

    public Canvas canvas = null!;
    public SceneObject card = null!;
    public Label title = null!;
    public Label resumeText = null!;
    public Button resumeButton = null!;
    public Button homeButton = null!;
    public Label countText = null!;
    public GamePanel game = null!;
    public ScreenOnShow onShow = null!;
    public BgMusic? music;
    public AudioSource? tick;

    private Phase phase;
    private float countLeft;
    private int shownCount;
    private bool musicWasOn;

    public Phase CurrentPhase => phase;

    /// <summary>Times play was paused, for the tests.</summary>
    public int Pauses { get; private set; }

    protected override void OnCreated()
    {
        resumeButton.Clicked += Resume;
        homeButton.Clicked += Home;
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
    }

    protected override void OnDestroyed()
    {
        resumeButton.RemoveAllClickHandlers();
        homeButton.RemoveAllClickHandlers();
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        // The canvas holds the input while it is up, so the back key is read as it went down.
        bool asked = input.KeyWentDown(InputKey.Pause) || input.KeyWentDown(InputKey.Back);
        switch (phase)
        {
            case Phase.Off:
                if (game.CurrentState == GamePanel.State.ROLL && Scene.Clock.TimeScale > 0 && (asked || Scene.Clock.Paused)) Pause();
                break;
            case Phase.Up:
                if (asked) Resume();
                break;
            case Phase.CountingIn:
                if (asked || Scene.Clock.Paused)
                {
                    Pause();
                    break;
                }
                countLeft -= Scene.Clock.UnscaledDeltaTime;
                if (countLeft <= 0) Go();
                else ShowCount();
                break;
        }
    }

    /// <summary>Stops the run where it stands and brings the card up.</summary>
    public void Pause()
    {
        if (phase == Phase.Off)
        {
            Pauses++;
            musicWasOn = music is { IsSounding: true };
            music?.FadeOut();
        }
        phase = Phase.Up;
        Scene.Clock.TimeScale = 0;
        if (!canvas.SceneObject.ActiveSelf) canvas.SceneObject.SetActive(true);
        canvas.Modal = true;
        card.SetActive(true);
        countText.SceneObject.SetActive(false);
        var strings = Localization.Instance;
        title.Text = strings.GetText("paused");
        resumeText.Text = strings.GetText("resume");
        onShow.Claim(ScreenOnShow.Pause);
    }

    private void Resume()
    {
        if (phase != Phase.Up) return;
        phase = Phase.CountingIn;
        card.SetActive(false);
        onShow.Release(ScreenOnShow.Pause);
        countLeft = CountInSeconds;
        shownCount = 0;
        countText.SceneObject.SetActive(true);
        ShowCount();
    }

    private void ShowCount()
    {
        int n = Math.Clamp((int)MathF.Ceiling(countLeft / (CountInSeconds / 3)), 1, 3);
        if (n == shownCount) return;
        shownCount = n;
        countText.SetText(n);
        if (tick?.Clip is not null && GameData.Instance.GetSoundOn()) tick.PlayOneShot(tick.Clip);
    }

    private void Go()
    {
        Close();
        Scene.Clock.TimeScale = 1;
        if (musicWasOn) music?.FadeIn();
    }

    private void Home()
    {
        if (phase != Phase.Up) return;
        Close();
        game.Leave();
        GameController.GameHome();
    }

    private void Close()
    {
        phase = Phase.Off;
        onShow.Release(ScreenOnShow.Pause);
        canvas.Modal = false;
        if (canvas.SceneObject.ActiveSelf) canvas.SceneObject.SetActive(false);
    }

    private void OnGameHome()
    {
        if (phase != Phase.Off) Close();
    }

    private void OnGameStart()
    {
        if (phase != Phase.Off) Close();
    }
}
