namespace Rollway.Platform.Audio;

/// <summary>
/// Every sound of the game mixed into one mono stream, a sample at a time, by whoever asks for the next
/// samples: the sound card's own thread in the window, the virtual clock headless. Nothing sounding ever
/// starts or ends on a step: a stop, a pause, a hold and a change of volume each ramp the level on a
/// raised-cosine curve. A sound that goes out is handed to a tail of its own that fades away while the voice
/// is at once where the game put it (stopped at the start, paused where it was), so the game sees its voices
/// change at the moment it asks. Thread-safe: the game's thread commands, another may render.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The shortest a sound takes to go out, or to come back in the middle of its clip: a step shorter than this is heard as a click.</summary>
    public const float DeClickSeconds = 0.01f;

    /// <summary>How long sounds take to go quiet when the engine holds them, and to come back.</summary>
    public const float HoldSeconds = 0.03f;

    /// <summary>One-shots and tails at once; far more than a run ever has sounding.</summary>
    private const int Slots = 64;

    private const float FullScale = 1f / 32768;

    private readonly Lock gate = new();
    private readonly List<Voice> voices = [];
    private readonly Stack<int> freeVoices = new();
    private readonly Playback[] slots = new Playback[Slots];
    private readonly int deClick;
    private readonly int holdLength;
    private bool held;

    public AudioMixer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        deClick = Length(DeClickSeconds);
        holdLength = Length(HoldSeconds);
    }

    public int SampleRate { get; }

    public bool Held
    {
        get
        {
            lock (gate) return held;
        }
    }

    public int CreateVoice()
    {
        lock (gate)
        {
            if (freeVoices.Count > 0) return freeVoices.Pop();
            voices.Add(new Voice());
            return voices.Count - 1;
        }
    }

    public void ReleaseVoice(int voice)
    {
        lock (gate)
        {
            StopLocked(voices[voice], 0);
            voices[voice] = new Voice();
            freeVoices.Push(voice);
        }
    }

    /// <summary>
    /// Plays the clip from its start, its level rising from nothing over <paramref name="fadeIn"/> seconds; or, if the
    /// voice was paused on the same clip, goes on from there, coming in over at least <see cref="DeClickSeconds"/>.
    /// Whatever else the voice was playing goes out as a tail. Held, the voice waits, ready, for the hold to end.
    /// True when it went on from a pause.
    /// </summary>
    public bool Play(int voice, AudioClip clip, bool loop, float volume, float fadeIn = 0)
    {
        var data = SamplesOf(clip);
        volume = Math.Clamp(volume, 0, 1);
        lock (gate)
        {
            var v = voices[voice];
            int ramp = Length(fadeIn);
            if (v.Paused && ReferenceEquals(v.Now.Data, data))
            {
                v.Paused = false;
                v.Playing = true;
                v.Now.Loop = loop;
                ComeIn(ref v.Now, volume, Math.Max(ramp, deClick));
                return true;
            }
            StopLocked(v, 0);
            v.Now = new Playback { Data = data, Loop = loop };
            v.Playing = true;
            ComeIn(ref v.Now, volume, ramp);
            return false;
        }
    }

    /// <summary>Stops the voice where it is; what it was playing fades out over <paramref name="fadeOut"/> seconds (at least <see cref="DeClickSeconds"/>).</summary>
    public void Pause(int voice, float fadeOut = 0)
    {
        lock (gate)
        {
            var v = voices[voice];
            if (!v.Playing) return;
            Tail(ref v.Now, Math.Max(Length(fadeOut), deClick));
            v.Playing = false;
            v.Paused = true;
            v.Now.Standing = true;
            v.Now.Gain = Ramp.Hold(0);
        }
    }

    /// <summary>Ends the voice's playback, back to the clip's start; what it was playing fades out over <paramref name="fadeOut"/> seconds (at least <see cref="DeClickSeconds"/>).</summary>
    public void Stop(int voice, float fadeOut = 0)
    {
        lock (gate) StopLocked(voices[voice], Length(fadeOut));
    }

    public bool IsPlaying(int voice)
    {
        lock (gate) return voices[voice].Playing;
    }

    public bool IsPaused(int voice)
    {
        lock (gate) return voices[voice].Paused;
    }

    /// <summary>The sample of its clip the voice plays next: its clip's length once played to the end, 0 once stopped.</summary>
    public int Position(int voice)
    {
        lock (gate) return voices[voice].Now.Position;
    }

    /// <summary>The level the voice is heard at now, 0 to 1, its tails left out.</summary>
    public float Level(int voice)
    {
        lock (gate)
        {
            var v = voices[voice];
            return v.Playing ? v.Now.Gain.Value : 0;
        }
    }

    /// <summary>Glides the voice to the new volume over <see cref="DeClickSeconds"/>.</summary>
    public void SetVolume(int voice, float volume)
    {
        volume = Math.Clamp(volume, 0, 1);
        lock (gate)
        {
            var v = voices[voice];
            if (!v.Playing) return;
            v.Now.Level = volume;
            if (!v.Now.Standing) v.Now.Gain = Ramp.Glide(v.Now.Gain.Value, volume, deClick);
        }
    }

    /// <summary>Plays the clip once, over everything else, at a fixed volume. Nothing new starts while held.</summary>
    public void PlayOneShot(AudioClip clip, float volume)
    {
        var data = SamplesOf(clip);
        lock (gate)
        {
            if (held) return;
            int slot = FreeSlot();
            if (slot < 0) return;
            slots[slot] = new Playback { Data = data, Level = Math.Clamp(volume, 0, 1), Gain = Ramp.Hold(Math.Clamp(volume, 0, 1)) };
        }
    }

    /// <summary>
    /// Held, every sound stands still where it is, fading out over <see cref="HoldSeconds"/>; let go, each comes back
    /// in from there over as long. The voices still count as playing.
    /// </summary>
    public void Hold(bool value)
    {
        lock (gate)
        {
            if (value == held) return;
            held = value;
            foreach (var v in voices)
            {
                if (v.Playing) HoldOrRelease(ref v.Now, value);
            }
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i].Data is not null && !slots[i].Ending) HoldOrRelease(ref slots[i], value);
            }
        }
    }

    /// <summary>Mixes the next samples into <paramref name="output"/>, which it overwrites.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (gate) Run(output, output.Length);
    }

    /// <summary>Moves every sound on by <paramref name="count"/> samples without mixing them: the same as rendering and throwing the samples away.</summary>
    public void Skip(long count)
    {
        lock (gate)
        {
            while (count > 0)
            {
                int n = (int)Math.Min(count, int.MaxValue);
                Run([], n);
                count -= n;
            }
        }
    }

    /// <summary>The clip's samples at the mixer's rate: its own, or made once from them at another rate and kept with the clip.</summary>
    private short[] SamplesOf(AudioClip clip)
    {
        if (clip.SampleRate == SampleRate) return clip.Samples;
        if (clip.DeviceData is short[] made) return made;
        var source = clip.Samples;
        var samples = new short[(int)((long)source.Length * SampleRate / clip.SampleRate)];
        double step = clip.SampleRate / (double)SampleRate;
        for (int i = 0; i < samples.Length; i++)
        {
            double at = i * step;
            int k = (int)at;
            float a = source[Math.Min(k, source.Length - 1)], b = source[Math.Min(k + 1, source.Length - 1)];
            samples[i] = (short)MathF.Round(a + ((b - a) * (float)(at - k)));
        }
        clip.DeviceData = samples;
        return samples;
    }

    private int Length(float seconds) => float.IsFinite(seconds) && seconds > 0 ? (int)MathF.Round(seconds * SampleRate) : 0;

    private void StopLocked(Voice v, int fade)
    {
        if (v.Playing) Tail(ref v.Now, Math.Max(fade, deClick));
        v.Playing = false;
        v.Paused = false;
        v.Now = default;
    }

    /// <summary>The level rises from nothing to <paramref name="volume"/> over <paramref name="ramp"/> samples, or waits for the hold to end.</summary>
    private void ComeIn(ref Playback p, float volume, int ramp)
    {
        p.Level = volume;
        p.ComeBack = Math.Max(ramp, holdLength);
        p.Standing = held;
        p.Gain = held ? Ramp.Hold(0) : ramp > 0 ? Ramp.Glide(0, volume, ramp) : Ramp.Hold(volume);
    }

    private void HoldOrRelease(ref Playback p, bool hold)
    {
        if (hold)
        {
            if (p.Standing) return;
            Tail(ref p, holdLength);
            p.Standing = true;
            p.Gain = Ramp.Hold(0);
            p.ComeBack = holdLength;
        }
        else if (p.Standing)
        {
            p.Standing = false;
            p.Gain = Ramp.Glide(0, p.Level, p.ComeBack);
        }
    }

    /// <summary>A copy of what <paramref name="p"/> plays now, fading from its level to nothing; it frees its slot when done.</summary>
    private void Tail(ref Playback p, int fade)
    {
        if (p.Data is null || p.Standing) return;
        float from = p.Gain.Value;
        if (from <= 0) return;
        int slot = FreeSlot();
        // With every slot taken the sound ends where it is; no run comes near that.
        if (slot < 0) return;
        slots[slot] = p with { Ending = true, Gain = Ramp.Glide(from, 0, fade) };
    }

    private int FreeSlot()
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Data is null) return i;
        }
        return -1;
    }

    private void Run(Span<float> output, int count)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Data is null) continue;
            if (!Advance(ref slots[i], output, count) || (slots[i].Ending && slots[i].Gain.Done)) slots[i] = default;
        }
        foreach (var v in voices)
        {
            if (!v.Playing || v.Now.Standing) continue;
            if (Advance(ref v.Now, output, count)) continue;
            // A clip played once has come to its end.
            v.Playing = false;
            v.Now.Position = v.Now.Data!.Length;
        }
    }

    /// <summary>Mixes <paramref name="count"/> samples of one playback into <paramref name="output"/> (or only moves it on, given none); false once a clip played once has ended.</summary>
    private static bool Advance(ref Playback p, Span<float> output, int count)
    {
        if (p.Standing) return true;
        var data = p.Data!;
        int length = data.Length;
        if (length == 0) return false;
        if (output.IsEmpty)
        {
            p.Gain.Skip(count);
            long to = p.Position + (long)count;
            if (!p.Loop && to >= length)
            {
                p.Position = length;
                return false;
            }
            p.Position = (int)(to % length);
            return true;
        }
        int at = p.Position;
        for (int i = 0; i < count; i++)
        {
            if (at >= length)
            {
                if (!p.Loop)
                {
                    p.Position = length;
                    return false;
                }
                at = 0;
            }
            output[i] += p.Gain.Next() * data[at] * FullScale;
            at++;
        }
        if (p.Loop && at >= length) at = 0;
        p.Position = at;
        return p.Loop || at < length;
    }

    /// <summary>One clip sounding: a voice's own, a one-shot, or a tail on its way out.</summary>
    private struct Playback
    {
        public short[]? Data;
        public int Position;
        public bool Loop;

        /// <summary>The level it sounds at when nothing ramps it.</summary>
        public float Level;
        public Ramp Gain;

        /// <summary>Held or paused: it stands where it is and sounds nothing.</summary>
        public bool Standing;

        /// <summary>How long it takes to come back in when the hold ends.</summary>
        public int ComeBack;

        /// <summary>A tail: it goes out and frees its slot.</summary>
        public bool Ending;
    }

    private sealed class Voice
    {
        public Playback Now;
        public bool Playing;
        public bool Paused;
    }

    /// <summary>A level going from one value to another over a number of samples on a raised-cosine curve, then held.</summary>
    private struct Ramp
    {
        private float from;
        private float to;
        private int at;
        private int length;

        public static Ramp Hold(float level) => new() { from = level, to = level };

        public static Ramp Glide(float from, float to, int length) => new() { from = from, to = to, length = length };

        public readonly bool Done => at >= length;

        public readonly float Value => Done ? to : from + ((to - from) * Curve(at / (float)length));

        public float Next()
        {
            if (at >= length) return to;
            at++;
            return from + ((to - from) * Curve(at / (float)length));
        }

        public void Skip(int count) => at = (int)Math.Min(length, (long)at + count);
    }

    /// <summary>The shape of every fade, 0 to 1 as <paramref name="x"/> goes 0 to 1: flat at both ends, so a fade has no corner either.</summary>
    public static float Curve(float x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5f - (0.5f * MathF.Cos(MathF.PI * x));
}
