namespace Rollway.Platform.Audio;

/// <summary>
/// The sound output of a backend. One-shots overlap freely; a voice plays one clip at a time, can loop,
/// pause and stop, each with a fade of its own. Nothing starts or ends on a step: a sound cut short mid-clip
/// fades out over at least <see cref="AudioMixer.DeClickSeconds"/>. A device that did not open plays nothing
/// and fails nothing.
/// </summary>
public interface IAudioDevice
{
    bool IsOpen { get; }

    /// <summary>Sounds started since launch: one-shots and voice plays.</summary>
    long SoundsStarted { get; }

    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>
    /// Makes the clip ready to play, as its first play would otherwise do in the middle of a frame: meant for
    /// every clip, at load. A device with nothing to make makes nothing.
    /// </summary>
    void Prepare(AudioClip clip) { }

    int CreateVoice();

    /// <summary>Stops the voice and lets a later <see cref="CreateVoice"/> reuse it.</summary>
    void ReleaseVoice(int voice);

    /// <summary>
    /// Plays from the start, or goes on from where a pause left the same clip, the level rising from nothing to
    /// <paramref name="volume"/> over <paramref name="fadeIn"/> seconds of real time.
    /// </summary>
    void Play(int voice, AudioClip clip, bool loop, float volume, float fadeIn = 0);

    /// <summary>Holds the voice where it is; the sound fades out over <paramref name="fadeOut"/> seconds of real time.</summary>
    void Pause(int voice, float fadeOut = 0);

    /// <summary>Ends playback at once, for the game: the next play starts from the beginning; the sound fades out over <paramref name="fadeOut"/> seconds of real time.</summary>
    void Stop(int voice, float fadeOut = 0);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once a frame. A device that mixes on the sound card's own thread needs nothing from it: no sound waits for a frame.</summary>
    void Update();

    /// <summary>
    /// Held, every voice that is playing stands still where it is and goes on when let go; the game still
    /// sees its voices as playing. The engine holds the sound while the player is away from the window.
    /// </summary>
    void Hold(bool held) { }
}
