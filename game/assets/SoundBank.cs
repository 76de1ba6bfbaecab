using Rollway.Platform.Audio;

namespace Rollway.Assets;

/// <summary>
/// Every sound of the game, rendered from code once at start-up, so nothing ships or downloads. The clips are
/// the same, sample for sample, on every run. The effects are tuned to G major, the key of the music, so
/// they never clash with it. The music, most of the work, renders in parts on several threads beside the
/// effects; <see cref="Start"/> renders the whole bank while the caller gets on with other loading.
/// </summary>
public sealed class SoundBank
{
    public const int MusicBpm = 128;
    public const int MusicBeatsPerBar = 4;
    public const int MusicBars = 16;

    private const int Rate = Synth.SampleRate;

    /// <summary>Long enough for the longest single voice: a sustained chord note with its release.</summary>
    private const double LongestVoiceSeconds = 2.5;

    private readonly float[] scratch = new float[Synth.Samples(LongestVoiceSeconds)];

    private SoundBank()
    {
        AudioClip[] effects = [];
        AudioClip? music = null;
        SynthJobs.ForEach(2, job =>
        {
            if (job == 0) music = MusicRenderer.Render();
            else effects = [RenderTap(), RenderPickup(), RenderExplosion(), RenderTick(), RenderPurchase()];
        });
        (Tap, Pickup, Explosion, Tick, Purchase) = (effects[0], effects[1], effects[2], effects[3], effects[4]);
        Music = music!;
        All = [Tap, Pickup, Explosion, Tick, Purchase, Music];
    }

    /// <summary>The ball switching direction; plays on nearly every tap, so it is kept soft.</summary>
    public AudioClip Tap { get; }

    public AudioClip Pickup { get; }

    /// <summary>The end of a run.</summary>
    public AudioClip Explosion { get; }

    /// <summary>One second of the countdown going.</summary>
    public AudioClip Tick { get; }

    public AudioClip Purchase { get; }

    /// <summary>The background track; a whole number of bars long, meant to be played looping.</summary>
    public AudioClip Music { get; }

    public IReadOnlyList<AudioClip> All { get; }

    public static SoundBank Create() => new();

    /// <summary>Renders the bank on another thread; <see cref="PendingRender{T}.Wait"/> hands it over.</summary>
    public static PendingRender<SoundBank> Start() => SynthJobs.Start(Create);

    private Span<float> Buffer(float seconds)
    {
        var buffer = scratch.AsSpan(0, Synth.Samples(seconds));
        buffer.Clear();
        return buffer;
    }

    private AudioClip RenderTap()
    {
        var b = Buffer(0.075f);
        var body = new SynthOscillator(SynthWave.Sine);
        var overtone = new SynthOscillator(SynthWave.Sine);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = Synth.Sweep(t, 900, 540, 0.045f);
            float x = body.Next(hz) + 0.18f * overtone.Next(hz * 2);
            b[i] = x * Synth.Decay(t, 0.004f, 0.02f);
        }
        Synth.Fade(b, 0, Synth.Samples(0.015));
        return Synth.ToClip("tap", b, 0.5f);
    }

    private AudioClip RenderTick()
    {
        var b = Buffer(0.05f);
        // A wood block: a short tone plus an inharmonic partial and a breath of noise for the strike.
        var tone = new SynthOscillator(SynthWave.Sine);
        var partial = new SynthOscillator(SynthWave.Sine);
        var noise = new SynthNoise(7);
        var hp = SynthFilter.HighPass(1500);
        var lp = SynthFilter.LowPass(5000);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = Synth.Sweep(t, 1250, 1150, 0.01f);
            float x = tone.Next(hz) * Synth.Decay(t, 0.0006f, 0.01f)
                + 0.3f * partial.Next(hz * 2.71f) * Synth.Decay(t, 0.0006f, 0.004f)
                + 0.25f * lp.Process(hp.Process(noise.Next())) * Synth.Decay(t, 0.0004f, 0.0015f);
            b[i] = x;
        }
        Synth.Fade(b, 0, Synth.Samples(0.01));
        return Synth.ToClip("tick", b, 0.45f);
    }

    private AudioClip RenderPickup()
    {
        var b = Buffer(0.42f);
        ReadOnlySpan<int> notes = [83, 86, 91]; // B5, D6, G6: up the tonic triad
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            Bell(b, Synth.Samples(n * 0.065), Synth.NoteHz(notes[n]), last ? 0.12f : 0.07f, last ? 1f : 0.8f);
        }
        Synth.Fade(b, 0, Synth.Samples(0.04));
        return Synth.ToClip("pickup", b, 0.7f);
    }

    /// <summary>A struck chime: octave partials that die faster the higher they are, and a detuned twin for shimmer.</summary>
    private static void Bell(Span<float> b, int start, float hz, float decay, float gain)
    {
        var a = new SynthOscillator(SynthWave.Sine);
        var twin = new SynthOscillator(SynthWave.Sine);
        var octave = new SynthOscillator(SynthWave.Sine);
        var high = new SynthOscillator(SynthWave.Sine);
        for (int i = start; i < b.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            float x = (a.Next(hz) + 0.5f * twin.Next(hz * 1.004f)) * Synth.Decay(t, 0.002f, decay)
                + 0.35f * octave.Next(hz * 2) * Synth.Decay(t, 0.002f, decay * 0.5f)
                + 0.12f * high.Next(hz * 4) * Synth.Decay(t, 0.001f, decay * 0.3f);
            b[i] += gain * x;
        }
    }

    private AudioClip RenderPurchase()
    {
        var b = Buffer(0.62f);
        ReadOnlySpan<int> notes = [74, 79, 83, 86, 91]; // D5 G5 B5 D6 G6
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Synth.Samples(n * 0.06);
            float hz = Synth.NoteHz(notes[n]);
            bool last = n == notes.Length - 1;
            Coin(b, start, hz, last ? 0.16f : 0.07f);
            if (last) Bell(b, start, hz, 0.2f, 0.6f);
        }
        Synth.Fade(b, 0, Synth.Samples(0.06));
        return Synth.ToClip("purchase", b, 0.7f);
    }

    /// <summary>A plucked, slightly hollow note: a narrow pulse softened by a low-pass, over a triangle.</summary>
    private static void Coin(Span<float> b, int start, float hz, float decay)
    {
        var pulse = new SynthOscillator(SynthWave.Pulse, 0.25f);
        var tri = new SynthOscillator(SynthWave.Triangle);
        var lp = SynthFilter.LowPass(3500);
        for (int i = start; i < b.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            float x = lp.Process(0.35f * pulse.Next(hz)) + 0.6f * tri.Next(hz);
            b[i] += x * Synth.Decay(t, 0.002f, decay);
        }
    }

    private AudioClip RenderExplosion()
    {
        var b = Buffer(1.0f);
        var burst = new SynthNoise(1);
        var rumble = new SynthNoise(2);
        var burstLp = SynthFilter.LowPass(8000);
        var burstHp = SynthFilter.HighPass(60);
        var rumbleLp1 = SynthFilter.LowPass(220);
        var rumbleLp2 = SynthFilter.LowPass(220);
        var crackHp = SynthFilter.HighPass(2500);
        var thump = new SynthOscillator(SynthWave.Sine);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The burst closes from bright to dull as it dies, which is what makes it sound far from harsh.
            if ((i & 15) == 0) burstLp.SetCutoff(180 + 7000 * MathF.Exp(-t / 0.1f));
            float n = burst.Next();
            float x = burstHp.Process(burstLp.Process(n)) * Synth.Decay(t, 0.002f, 0.25f)
                + 3.0f * rumbleLp2.Process(rumbleLp1.Process(rumble.Next())) * Synth.Decay(t, 0.01f, 0.4f)
                + 0.4f * crackHp.Process(n) * Synth.Decay(t, 0.001f, 0.012f)
                + 0.9f * thump.Next(Synth.Sweep(t, 120, 38, 0.3f)) * Synth.Decay(t, 0.002f, 0.16f);
            b[i] = x;
        }
        Synth.SoftClip(b, 1.5f);
        Synth.Fade(b, 0, Synth.Samples(0.15));
        return Synth.ToClip("explosion", b, 0.9f);
    }

    /// <summary>
    /// The background loop: 16 bars in G major at 128 BPM, which is exactly 30 seconds. Four sections of four
    /// bars: A (I-V-vi-IV, light drums), A' (the same with a new answer to the melody and busier hats),
    /// B (IV-V-iii-vi, four-on-the-floor, open hats and a pad, the melody higher) and B' (IV-V-ii-V with a
    /// snare fill that turns back to the top). Every voice is mixed with wrap-around, so the tails of the last
    /// bar sound over the first and the loop has no seam.
    /// </summary>
    private sealed class MusicRenderer
    {
        /// <summary>
        /// The latest sixteenth after the start of its bar at which a voice of the bar starts: the second echo
        /// of a note on the bar's last eighth. With the longest voice, this is how far a bar reaches.
        /// </summary>
        private const int LatestStart = 20;

        private const double SamplesPerSixteenth = Rate * 60.0 / MusicBpm / 4;
        private const float Eighth = 60f / MusicBpm / 2;
        private const float Bar = Eighth * 8;

        private static readonly SynthEnvelope LeadEnvelope = new(0.006f, 0.12f, 0.7f, 0.07f);
        private static readonly SynthEnvelope BassEnvelope = new(0.004f, 0.15f, 0.6f, 0.04f);
        private static readonly SynthEnvelope PluckEnvelope = new(0.002f, 0.09f, 0f, 0.04f);
        private static readonly SynthEnvelope PadEnvelope = new(0.3f, 0.6f, 0.75f, 0.4f);

        private static readonly Chord G = new(43, [55, 59, 62]);
        private static readonly Chord D = new(38, [54, 57, 62]);
        private static readonly Chord Em = new(40, [55, 59, 64]);
        private static readonly Chord C = new(36, [55, 60, 64]);
        private static readonly Chord Bm = new(47, [54, 59, 62]);
        private static readonly Chord Am = new(45, [57, 60, 64]);

        private static readonly Chord[] Progression = [G, D, Em, C, G, D, Em, C, C, D, Bm, Em, C, D, Am, D];

        // Bass notes as (eighth of the bar, semitones above the root, length in eighths).
        private static readonly (int At, int Step, float Length)[] BounceBass =
            [(0, 0, 1.6f), (3, 0, 0.8f), (4, 0, 1.6f), (6, 12, 0.8f), (7, 7, 0.8f)];

        private static readonly (int At, int Step, float Length)[] DriveBass =
            [(0, 0, 0.8f), (1, 0, 0.8f), (2, 12, 0.8f), (3, 0, 0.8f), (4, 0, 0.8f), (5, 0, 0.8f), (6, 12, 0.8f), (7, 7, 0.8f)];

        private static readonly (int Note, int At, int Length)[] Motif1 = [(71, 0, 1), (74, 1, 1), (79, 2, 2), (78, 4, 1), (79, 5, 1), (74, 6, 2)];
        private static readonly (int Note, int At, int Length)[] Motif2 = [(69, 0, 1), (74, 1, 1), (78, 2, 2), (76, 4, 1), (78, 5, 1), (81, 6, 2)];

        // The lead, a bar to a line: MIDI note, eighth of the bar it starts on, length in eighths.
        private static readonly (int Note, int At, int Length)[][] Melody =
        [
            Motif1,
            Motif2,
            [(79, 0, 2), (78, 2, 1), (76, 3, 1), (71, 4, 2), (76, 6, 2)],
            [(76, 0, 1), (74, 1, 1), (72, 2, 1), (74, 3, 1), (76, 4, 3)],
            Motif1,
            Motif2,
            [(83, 0, 2), (81, 2, 1), (79, 3, 1), (76, 4, 2), (79, 6, 2)],
            [(79, 0, 3), (76, 3, 1), (74, 4, 2), (72, 6, 1), (74, 7, 1)],
            [(76, 0, 2), (79, 2, 2), (84, 4, 3), (83, 7, 1)],
            [(81, 0, 3), (78, 3, 1), (74, 4, 2), (81, 6, 2)],
            [(83, 0, 2), (78, 2, 2), (74, 4, 2), (78, 6, 1), (81, 7, 1)],
            [(79, 0, 3), (76, 3, 1), (71, 4, 4)],
            [(76, 0, 2), (79, 2, 2), (84, 4, 3), (86, 7, 1)],
            [(83, 0, 2), (81, 2, 2), (78, 4, 2), (74, 6, 2)],
            [(84, 0, 2), (83, 2, 1), (81, 3, 1), (76, 4, 2), (81, 6, 2)],
            // Down to a C over the D chord, which leans into the B that opens the loop again.
            [(81, 0, 2), (78, 2, 1), (76, 3, 1), (74, 4, 2), (69, 6, 1), (72, 7, 1)],
        ];

        private static readonly float[] KickHit = Kick();
        private static readonly float[] ClapHit = Clap();
        private static readonly float[][] ClosedHats = [Hat(11, 0.07f, 0.012f), Hat(12, 0.07f, 0.012f), Hat(13, 0.07f, 0.012f)];
        private static readonly float[] OpenHat = Hat(14, 0.3f, 0.07f);

        private readonly float[] scratch = new float[Synth.Samples(LongestVoiceSeconds)];
        private readonly int origin;
        private readonly float[] mix;

        /// <summary>One bar, rendered into a buffer of its own from the bar's start to as far as its voices reach.</summary>
        private MusicRenderer(int bar)
        {
            origin = At(bar * 16);
            mix = new float[At((bar * 16) + LatestStart) - origin + scratch.Length];
            RenderBar(bar);
        }

        public static AudioClip Render()
        {
            // A bar to a job, on as many threads as there are to spare.
            var bars = new MusicRenderer[MusicBars];
            SynthJobs.ForEach(MusicBars, bar => bars[bar] = new MusicRenderer(bar));
            // Added up bar by bar, in order, so the sum is the same whichever bar was done first.
            var mix = new float[At(MusicBars * 16)];
            foreach (var bar in bars) Synth.Mix(mix, bar.mix, bar.origin, 1, wrap: true);
            Synth.RemoveDc(mix);
            // Up to 10 ms earlier, which no one hears, so the first play does not start on a step.
            Synth.RotateToQuietStart(mix, Synth.Samples(0.01));
            return Synth.ToClip("music", mix, 0.7f);
        }

        private void RenderBar(int bar)
        {
            int section = bar / 4;
            int first = bar * 16;
            Chord chord = Progression[bar];
            Drums(bar, section, first);

            foreach (var (at, step, length) in section < 2 ? BounceBass : DriveBass)
                Hit(Bass(Synth.NoteHz(chord.Root + step), length * Eighth), first + at * 2, 0.34f);

            for (int beat = 0; beat < 4; beat++)
                foreach (int note in chord.Voicing)
                    Hit(Pluck(Synth.NoteHz(note)), first + beat * 4 + 2, 0.1f);

            if (section >= 2)
                foreach (int note in chord.Voicing)
                    Hit(Pad(Synth.NoteHz(note), Bar - 0.05f), first, 0.06f);

            foreach (var (note, at, length) in Melody[bar])
            {
                var voice = Lead(Synth.NoteHz(note), length * Eighth * 0.9f);
                int start = first + at * 2;
                Hit(voice, start, 0.26f);
                // A dotted-eighth echo, twice, fills the gaps between phrases.
                Hit(voice, start + 3, 0.07f);
                Hit(voice, start + 6, 0.025f);
            }
        }

        private static int At(int sixteenth) => (int)Math.Round(sixteenth * SamplesPerSixteenth);

        private void Hit(ReadOnlySpan<float> voice, int sixteenth, float gain)
        {
            int offset = At(sixteenth) - origin;
            if (offset < 0 || offset + voice.Length > mix.Length) throw new InvalidOperationException("A voice reaches past its bar's buffer.");
            Synth.Mix(mix, voice, offset, gain);
        }

        private void Drums(int bar, int section, int first)
        {
            bool fill = bar == MusicBars - 1;
            for (int s = 0; s < 16; s++)
            {
                int at = first + s;
                bool kickHere = section < 2 ? s is 0 or 8 || (section == 1 && s == 10) : s % 4 == 0 && !(fill && s == 12);
                if (kickHere) Hit(KickHit, at, 0.8f);

                if (s is 4 or 12) Hit(ClapHit, at, 0.36f);
                else if (fill && s > 12) Hit(ClapHit, at, 0.16f + 0.06f * (s - 12));

                if (s % 4 == 2) Hit(section < 2 ? ClosedHats[s / 4 % 3] : OpenHat, at, section < 2 ? 0.22f : 0.14f);
                else if (s % 2 == 1 && section > 0) Hit(ClosedHats[(s + bar) % 3], at, 0.07f);
            }
        }

        private Span<float> Voice(float seconds)
        {
            var voice = scratch.AsSpan(0, Synth.Samples(seconds));
            voice.Clear();
            return voice;
        }

        private Span<float> Lead(float hz, float gate)
        {
            var v = Voice(LeadEnvelope.Length(gate));
            var square = new SynthOscillator(SynthWave.Pulse);
            var tri = new SynthOscillator(SynthWave.Triangle);
            var lp = SynthFilter.LowPass(3200);
            for (int i = 0; i < v.Length; i++)
            {
                float t = i / (float)Rate;
                // Vibrato only once the note has settled, so short notes stay clean.
                float vibrato = 1 + 0.004f * MathF.Sin(2 * MathF.PI * 5.5f * t) * Math.Clamp((t - 0.12f) / 0.15f, 0, 1);
                float f = hz * vibrato;
                v[i] = lp.Process(0.4f * square.Next(f) + 0.7f * tri.Next(f)) * LeadEnvelope.At(t, gate);
            }
            return v;
        }

        private Span<float> Bass(float hz, float gate)
        {
            var v = Voice(BassEnvelope.Length(gate));
            var saw = new SynthOscillator(SynthWave.Saw);
            var sub = new SynthOscillator(SynthWave.Sine);
            var lp1 = SynthFilter.LowPass(2000);
            var lp2 = SynthFilter.LowPass(2000);
            for (int i = 0; i < v.Length; i++)
            {
                float t = i / (float)Rate;
                if ((i & 31) == 0)
                {
                    // The saw gives the bass the harmonics small speakers need; the closing filter makes it pluck.
                    float cutoff = 220 + 1600 * MathF.Exp(-t / 0.05f);
                    lp1.SetCutoff(cutoff);
                    lp2.SetCutoff(cutoff);
                }
                float x = lp2.Process(lp1.Process(0.6f * saw.Next(hz))) + 0.8f * sub.Next(hz);
                v[i] = x * BassEnvelope.At(t, gate);
            }
            return v;
        }

        private Span<float> Pluck(float hz)
        {
            const float gate = 0.16f;
            var v = Voice(PluckEnvelope.Length(gate));
            var pulse = new SynthOscillator(SynthWave.Pulse, 0.3f);
            var saw = new SynthOscillator(SynthWave.Saw);
            var lp = SynthFilter.LowPass(4000);
            for (int i = 0; i < v.Length; i++)
            {
                float t = i / (float)Rate;
                if ((i & 31) == 0) lp.SetCutoff(700 + 3500 * MathF.Exp(-t / 0.04f));
                float x = lp.Process(0.5f * pulse.Next(hz) + 0.4f * saw.Next(hz * 1.003f));
                v[i] = x * PluckEnvelope.At(t, gate);
            }
            return v;
        }

        private Span<float> Pad(float hz, float gate)
        {
            var v = Voice(PadEnvelope.Length(gate));
            var a = new SynthOscillator(SynthWave.Triangle);
            var b = new SynthOscillator(SynthWave.Triangle, phase: 0.5);
            var lp = SynthFilter.LowPass(1800);
            for (int i = 0; i < v.Length; i++)
            {
                float t = i / (float)Rate;
                float x = lp.Process(a.Next(hz * 0.996f) + b.Next(hz * 1.004f));
                v[i] = x * PadEnvelope.At(t, gate);
            }
            return v;
        }

        private static float[] Kick()
        {
            var v = new float[Synth.Samples(0.32)];
            var body = new SynthOscillator(SynthWave.Sine);
            var noise = new SynthNoise(3);
            var lp = SynthFilter.LowPass(4000);
            for (int i = 0; i < v.Length; i++)
            {
                float t = i / (float)Rate;
                v[i] = body.Next(Synth.Sweep(t, 170, 50, 0.08f)) * Synth.Decay(t, 0.0015f, 0.11f)
                    + 0.25f * lp.Process(noise.Next()) * Synth.Decay(t, 0.0005f, 0.004f);
            }
            Synth.Fade(v, 0, Synth.Samples(0.03));
            return v;
        }

        private static float[] Clap()
        {
            var v = new float[Synth.Samples(0.22)];
            var noise = new SynthNoise(4);
            var hp = SynthFilter.HighPass(1000);
            var lp = SynthFilter.LowPass(5500);
            var body = new SynthOscillator(SynthWave.Sine);
            for (int i = 0; i < v.Length; i++)
            {
                float t = i / (float)Rate;
                // A few hands a little apart, then the room.
                float env = Synth.Decay(t, 0.0005f, 0.003f) + Synth.Decay(t - 0.009f, 0.0005f, 0.003f)
                    + Synth.Decay(t - 0.018f, 0.0005f, 0.003f) + 0.8f * Synth.Decay(t - 0.027f, 0.001f, 0.05f);
                v[i] = lp.Process(hp.Process(noise.Next())) * env
                    + 0.25f * body.Next(210) * Synth.Decay(t, 0.001f, 0.03f);
            }
            Synth.Fade(v, 0, Synth.Samples(0.03));
            return v;
        }

        private static float[] Hat(uint seed, float seconds, float decay)
        {
            var v = new float[Synth.Samples(seconds)];
            var noise = new SynthNoise(seed);
            var hp1 = SynthFilter.HighPass(6500);
            var hp2 = SynthFilter.HighPass(6500);
            for (int i = 0; i < v.Length; i++)
            {
                float t = i / (float)Rate;
                v[i] = hp2.Process(hp1.Process(noise.Next())) * Synth.Decay(t, 0.0005f, decay);
            }
            Synth.Fade(v, 0, Synth.Samples(Math.Min(0.03, seconds / 3)));
            return v;
        }

        private sealed record Chord(int Root, int[] Voicing);
    }
}
