using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;

namespace Rollway.Presentation;

/// <summary>Plays the looping music track from the start of a run to its end; the screens around runs are silent.</summary>
public sealed class BgMusic : Component
{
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

    private void OnGameHome()
    {
        isPlaying = false;
        if (sound is { IsPlaying: true }) sound.Stop();
    }

    private void OnGameStart()
    {
        isPlaying = true;
        if (sound is not null && GameData.Instance.GetMusicOn() && !sound.IsPlaying)
        {
            sound.Loop = true;
            sound.Play();
        }
    }

    private void OnGameOver()
    {
        isPlaying = false;
        if (sound is { IsPlaying: true }) sound.Stop();
    }

    private void OnGameExit()
    {
        if (sound is { IsPlaying: true }) sound.Pause();
    }

    private void OnGameResume()
    {
        if (sound is not null && GameData.Instance.GetMusicOn() && !sound.IsPlaying && isPlaying) sound.Play();
    }
}
