using Rollway.Platform.Core;

namespace Rollway.Platform.Audio;

/// <summary>A source of sound on a scene object: a clip to play, loop, pause and stop, and one-shots.</summary>
public sealed class AudioSource : Component
{
    private int voice = -1;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1;
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the object is first active.</summary>
    public bool PlayOnCreate { get; set; }

    public bool IsPlaying => voice >= 0 && Scene.Audio.IsPlaying(voice);

    /// <summary>Plays <see cref="Clip"/> from the start, or on from a pause, rising from silence over <paramref name="fadeIn"/> seconds of real time.</summary>
    public void Play(float fadeIn = 0)
    {
        if (Clip is null) return;
        Scene.Audio.Play(Voice, Clip, Loop, Volume, fadeIn);
    }

    /// <summary>Holds the clip where it is; what was heard fades out over <paramref name="fadeOut"/> seconds of real time.</summary>
    public void Pause(float fadeOut = 0)
    {
        if (voice >= 0) Scene.Audio.Pause(voice, fadeOut);
    }

    /// <summary>Stops at once for the game (the next play starts from the beginning); what was heard fades out over <paramref name="fadeOut"/> seconds of real time.</summary>
    public void Stop(float fadeOut = 0)
    {
        if (voice >= 0) Scene.Audio.Stop(voice, fadeOut);
    }

    /// <summary>Plays <paramref name="clip"/> once, over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1) => Scene.Audio.PlayOneShot(clip, Volume * volumeScale);

    private int Voice => voice >= 0 ? voice : voice = Scene.Audio.CreateVoice();

    protected override void OnCreated()
    {
        if (PlayOnCreate) Play();
    }

    protected override void OnDeactivated() => Stop();

    protected override void OnDestroyed()
    {
        if (voice < 0) return;
        Scene.Audio.ReleaseVoice(voice);
        voice = -1;
    }

    protected override void CopySettingsFrom(Component source, CloneMap map)
    {
        var s = (AudioSource)source;
        Clip = s.Clip;
        Volume = s.Volume;
        Loop = s.Loop;
        PlayOnCreate = s.PlayOnCreate;
    }
}
