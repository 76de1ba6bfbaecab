using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;

namespace Rollway.Presentation;

/// <summary>
/// Plays the looping music track from the start of a run to its end; the screens around runs are silent. The
/// music comes in and goes out over <see cref="FadeSeconds"/> rather than on a step, which is heard as a click.
/// </summary>
public sealed class BgMusic : Component
{
    /// <summary>
    /// How long the music takes to come in and to go out. Real time, as the sound card counts it: the game's clock
    /// may stand still or crawl at those moments, and a fade must still end.
    /// </summary>
    public const float FadeSeconds = 0.3f;

    private AudioSource? sound;
    private bool isPlaying;

    /// <summary>A run is under way, so music belongs on (whether or not the switch lets it sound).</summary>
    public bool RunUnderWay => isPlaying;

    /// <summary>The music can be heard now.</summary>
    public bool IsSounding => sound is { IsPlaying: true };

    protected override void OnCreated()
    {
        sound = SceneObject.GetComponent<AudioSource>();
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
        GameController.OnGameResume += OnGameResume;
        GameController.OnGameExit += OnGameExit;
        GameController.OnGameOver += OnGameOver;
    }

    protected override void OnDestroyed()
    {
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
        GameController.OnGameResume -= OnGameResume;
        GameController.OnGameExit -= OnGameExit;
        GameController.OnGameOver -= OnGameOver;
    }

    /// <summary>Fades the music out and holds it where it was, for a pause in the middle of a run; <see cref="FadeIn"/> goes on from there.</summary>
    public void FadeOut()
    {
        if (sound is { IsPlaying: true }) sound.Pause(FadeSeconds);
    }

    /// <summary>Fades the music back in from where <see cref="FadeOut"/> held it, if a run is under way and the music switch is on.</summary>
    public void FadeIn()
    {
        if (sound is not null && GameData.Instance.GetMusicOn() && !sound.IsPlaying && isPlaying) sound.Play(FadeSeconds);
    }

    private void OnGameHome()
    {
        isPlaying = false;
        if (sound is { IsPlaying: true }) sound.Stop(FadeSeconds);
    }

    private void OnGameStart()
    {
        isPlaying = true;
        if (sound is not null && GameData.Instance.GetMusicOn() && !sound.IsPlaying)
        {
            sound.Loop = true;
            sound.Play(FadeSeconds);
        }
    }

    private void OnGameOver()
    {
        isPlaying = false;
        if (sound is { IsPlaying: true }) sound.Stop(FadeSeconds);
    }

    private void OnGameExit() => FadeOut();

    private void OnGameResume() => FadeIn();
}
