using Rollway.Platform.Audio;

namespace Rollway.Platform.Backends.Headless;

public enum SoundEventKind
{
    OneShot,
    Play,
    Resume,
    Pause,
    Stop,

    /// <summary>The engine held every sound while the player was away (voice -1).</summary>
    Hold,

    /// <summary>The engine let the held sounds go on.</summary>
    Release,
}

/// <summary>One thing the game asked of the speaker; <paramref name="Fade"/> is the seconds it asked to fade over.</summary>
public readonly record struct SoundEvent(double Time, SoundEventKind Kind, string Clip, int Voice, float Fade = 0);

/// <summary>
/// An audio device that plays nothing and records everything. Its sounds are mixed by the same mixer as the
/// window's, on the backend's virtual clock: a clip that is not looped stops sounding once its length has
/// passed, a hold stops the clock for the voices, and a test that listens gets every sample that would have
/// come out.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<SoundEvent> events = [];
    private readonly List<AudioClip?> clips = [];
    private readonly AudioMixer mixer = new(Synth.SampleRate);
    private readonly Func<double> now;
    private readonly List<float> heard = [];
    private readonly float[] chunk = new float[1024];
    private long done;

    public RecordingAudioDevice(Func<double> now) => this.now = now;

    /// <summary>No real device: this one only listens.</summary>
    public bool IsOpen => false;

    /// <summary>Keep each event in <see cref="Events"/>; off, only the counts are kept (for long runs that measure allocations).</summary>
    public bool KeepEvents { get; set; } = true;

    /// <summary>Keep every sample mixed from now on in <see cref="Heard"/>; off, the sound is only moved on, which costs next to nothing.</summary>
    public bool Listening
    {
        get;
        set
        {
            CatchUp();
            field = value;
        }
    }

    /// <summary>What came out while <see cref="Listening"/>, at <see cref="Synth.SampleRate"/>, full scale 1.</summary>
    public IReadOnlyList<float> Heard
    {
        get
        {
            CatchUp();
            return heard;
        }
    }

    public long SoundsStarted { get; private set; }
    public IReadOnlyList<SoundEvent> Events => events;

    /// <summary>The engine holds every sound now.</summary>
    public bool Held => mixer.Held;

    public void Clear() => events.Clear();

    public int Count(SoundEventKind kind, string clip)
    {
        int n = 0;
        foreach (var e in events)
        {
            if (e.Kind == kind && e.Clip == clip) n++;
        }
        return n;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        CatchUp();
        SoundsStarted++;
        mixer.PlayOneShot(clip, volume);
        Record(new SoundEvent(now(), SoundEventKind.OneShot, clip.Name, -1));
    }

    private void Record(SoundEvent e)
    {
        if (KeepEvents) events.Add(e);
    }

    public int CreateVoice()
    {
        int voice = mixer.CreateVoice();
        while (clips.Count <= voice) clips.Add(null);
        return voice;
    }

    public void ReleaseVoice(int voice)
    {
        Stop(voice);
        mixer.ReleaseVoice(voice);
        clips[voice] = null;
    }

    /// <summary>Voices made so far, in use or free.</summary>
    public int VoiceCount => clips.Count;

    public void Play(int voice, AudioClip clip, bool loop, float volume, float fadeIn = 0)
    {
        CatchUp();
        clips[voice] = clip;
        bool resume = mixer.Play(voice, clip, loop, volume, fadeIn);
        if (!resume) SoundsStarted++;
        Record(new SoundEvent(now(), resume ? SoundEventKind.Resume : SoundEventKind.Play, clip.Name, voice, fadeIn));
    }

    public void Pause(int voice, float fadeOut = 0)
    {
        if (!IsPlaying(voice)) return;
        mixer.Pause(voice, fadeOut);
        Record(new SoundEvent(now(), SoundEventKind.Pause, clips[voice]!.Name, voice, fadeOut));
    }

    public void Stop(int voice, float fadeOut = 0)
    {
        CatchUp();
        bool sounding = mixer.IsPlaying(voice) || mixer.IsPaused(voice);
        mixer.Stop(voice, fadeOut);
        if (sounding) Record(new SoundEvent(now(), SoundEventKind.Stop, clips[voice]!.Name, voice, fadeOut));
    }

    public bool IsPlaying(int voice)
    {
        CatchUp();
        return mixer.IsPlaying(voice);
    }

    /// <summary>Seconds into its clip where the voice plays now.</summary>
    public double PlaybackPosition(int voice)
    {
        CatchUp();
        return mixer.Position(voice) / (double)mixer.SampleRate;
    }

    /// <summary>The level the voice sounds at now, 0 to 1: its volume, as far as a fade has brought it.</summary>
    public float Level(int voice)
    {
        CatchUp();
        return mixer.Level(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        CatchUp();
        mixer.SetVolume(voice, volume);
    }

    public void Update() => CatchUp();

    public void Hold(bool held)
    {
        CatchUp();
        if (held == mixer.Held) return;
        mixer.Hold(held);
        Record(new SoundEvent(now(), held ? SoundEventKind.Hold : SoundEventKind.Release, "", -1));
    }

    /// <summary>Mixes up to the virtual clock's now, before anything changes or is asked.</summary>
    private void CatchUp()
    {
        long to = (long)Math.Round(now() * mixer.SampleRate);
        long count = to - done;
        if (count <= 0) return;
        done = to;
        if (!Listening)
        {
            mixer.Skip(count);
            return;
        }
        while (count > 0)
        {
            int n = (int)Math.Min(count, chunk.Length);
            mixer.Render(chunk.AsSpan(0, n));
            for (int i = 0; i < n; i++) heard.Add(chunk[i]);
            count -= n;
        }
    }
}
