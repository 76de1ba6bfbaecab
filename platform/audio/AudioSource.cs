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

    public void Play()
    {
        if (Clip is null) return;
        Scene.Audio.Play(Voice, Clip, Loop, Volume);
    }

    public void Pause()
    {
        if (voice >= 0) Scene.Audio.Pause(voice);
    }

    public void Stop()
    {
        if (voice >= 0) Scene.Audio.Stop(voice);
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
