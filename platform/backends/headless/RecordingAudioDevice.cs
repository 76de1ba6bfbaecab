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

/// <summary>One thing the game asked of the speaker.</summary>
public readonly record struct SoundEvent(double Time, SoundEventKind Kind, string Clip, int Voice);

/// <summary>
/// An audio device that plays nothing and records everything. Voices run on the backend's virtual clock,
/// so a clip that is not looped stops sounding once its length has passed; a hold stops that clock for them.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<SoundEvent> events = [];
    private readonly VoiceTable<Voice> voices = new();
    private readonly Func<double> now;
    private double heldAt;
    private double heldSeconds;

    public RecordingAudioDevice(Func<double> now) => this.now = now;

    /// <summary>No real device: this one only listens.</summary>
    public bool IsOpen => false;

    /// <summary>Keep each event in <see cref="Events"/>; off, only the counts are kept (for long runs that measure allocations).</summary>
    public bool KeepEvents { get; set; } = true;
    public long SoundsStarted { get; private set; }
    public IReadOnlyList<SoundEvent> Events => events;

    /// <summary>The engine holds every sound now.</summary>
    public bool Held { get; private set; }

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
        SoundsStarted++;
        Record(new SoundEvent(now(), SoundEventKind.OneShot, clip.Name, -1));
    }

    private void Record(SoundEvent e)
    {
        if (KeepEvents) events.Add(e);
    }

    public int CreateVoice() => voices.Create();

    public void ReleaseVoice(int voice)
    {
        Stop(voice);
        voices.Release(voice);
    }

    /// <summary>Voices made so far, in use or free.</summary>
    public int VoiceCount => voices.Count;

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        var v = voices[voice];
        double t = Playhead();
        if (v.Paused && ReferenceEquals(v.Clip, clip))
        {
            v.Paused = false;
            v.Playing = true;
            v.StartedAt = t - v.PausedAt;
            v.Loop = loop;
            Record(new SoundEvent(now(), SoundEventKind.Resume, clip.Name, voice));
            return;
        }
        v.Clip = clip;
        v.Loop = loop;
        v.Playing = true;
        v.Paused = false;
        v.StartedAt = t;
        SoundsStarted++;
        Record(new SoundEvent(now(), SoundEventKind.Play, clip.Name, voice));
    }

    public void Pause(int voice)
    {
        var v = voices[voice];
        if (!IsPlaying(voice)) return;
        v.Playing = false;
        v.Paused = true;
        v.PausedAt = Playhead() - v.StartedAt;
        Record(new SoundEvent(now(), SoundEventKind.Pause, v.Clip!.Name, voice));
    }

    public void Stop(int voice)
    {
        var v = voices[voice];
        if (!v.Playing && !v.Paused) return;
        bool sounding = IsPlaying(voice) || v.Paused;
        v.Playing = false;
        v.Paused = false;
        if (sounding) Record(new SoundEvent(now(), SoundEventKind.Stop, v.Clip!.Name, voice));
    }

    public bool IsPlaying(int voice)
    {
        var v = voices[voice];
        if (!v.Playing || v.Clip is null) return false;
        return v.Loop || Playhead() - v.StartedAt < v.Clip.Length;
    }

    /// <summary>Seconds into its clip where the voice plays now.</summary>
    public double PlaybackPosition(int voice)
    {
        var v = voices[voice];
        if (v.Clip is null) return 0;
        double at = v.Paused ? v.PausedAt : Playhead() - v.StartedAt;
        return v.Loop ? at % v.Clip.Length : Math.Min(at, v.Clip.Length);
    }

    public void SetVolume(int voice, float volume) { }

    public void Update() { }

    public void Hold(bool held)
    {
        if (held == Held) return;
        Held = held;
        if (held) heldAt = now();
        else heldSeconds += now() - heldAt;
        Record(new SoundEvent(now(), held ? SoundEventKind.Hold : SoundEventKind.Release, "", -1));
    }

    /// <summary>The voices' own clock: the virtual one, less the time sounds were held.</summary>
    private double Playhead() => (Held ? heldAt : now()) - heldSeconds;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Loop;
        public bool Playing;
        public bool Paused;
        public double StartedAt;
        public double PausedAt;
    }
}
