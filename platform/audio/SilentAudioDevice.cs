/*
 * Keeps only voice numbers and a count of plays, so callers can create, play and release voices as
 * usual with no sound made.
 */
namespace Rollway.Platform.Audio;

/// <summary>The device when none could be opened: plays nothing, fails nothing, still counts what was asked.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Stack<int> free = new();
    private int voices;

    public bool IsOpen => false;
    public long SoundsStarted { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume) => SoundsStarted++;

    /// <summary>
    /// Reuses the number released last before making a new one: create 0 and 1, release 0, and the
    /// next is 0, then 2.
    /// </summary>
    public int CreateVoice() => free.Count > 0 ? free.Pop() : voices++;

    public void ReleaseVoice(int voice) => free.Push(voice);

    /// <summary>
    /// A resume counts too, as no pause is remembered.
    /// </summary>
    public void Play(int voice, AudioClip clip, bool loop, float volume, float fadeIn = 0) => SoundsStarted++;

    public void Pause(int voice, float fadeOut = 0) { }

    public void Stop(int voice, float fadeOut = 0) { }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume) { }

    public void Update() { }
}
