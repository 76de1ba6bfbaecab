using System.Collections.Concurrent;
using Rollway.Platform.Audio;

namespace Rollway.Audio;

/// <summary>
/// The background loop: 36 bars in G major at 128 BPM, 67.5 seconds, in five sections, so that a run hears
/// no stretch of it twice within a minute:
/// an intro (4 bars: pad, arpeggio, a long bass, the drums coming in), A (8: the tune over I-V-vi-IV, light
/// drums that get busier halfway, a bouncing bass), B (8: IV-V-iii-vi, four on the floor, open hats, a pad,
/// a driving bass, the tune higher), A' (8: the tune's opening again with a harmony under it, then new
/// phrases; syncopated kicks, sixteenth hats, an octave bass, a brighter lead) and a bridge (8: vi-IV-I-V,
/// first a breakdown without kick over long bass notes and a slow tune, then a half-time groove and a snare
/// roll that leads back into the intro). Every bar renders on a thread of its own and every voice is mixed
/// with wrap-around, so the tails of the last bar sound over the first and the loop has no seam.
/// </summary>
internal sealed class MusicLoop
{
    public const int Bars = 36;

    private const int Rate = Synth.SampleRate;

    /// <summary>
    /// The latest sixteenth after the start of its bar at which a voice of the bar starts: the second echo
    /// of a note on the bar's last eighth. With the longest voice, this is how far a bar reaches.
    /// </summary>
    private const int LatestStart = 20;

    private const double SamplesPerSixteenth = Rate * 60.0 / SoundBank.MusicBpm / 4;
    private const float Eighth = 60f / SoundBank.MusicBpm / 2;
    private const float Bar = Eighth * 8;

    /// <summary>The peak of the finished loop, and how hard its peaks are rounded off to bring its body up.</summary>
    private const float Peak = 0.6f;
    private const float Drive = 1.6f;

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

    /// <summary>The pitch classes of G major, for the harmony a third under the tune.</summary>
    private static readonly int[] Scale = [7, 9, 11, 0, 2, 4, 6];

    // Bass notes as (eighth of the bar, semitones above the root, length in eighths).
    private static readonly Step[] LongBass = [new(0, 0, 7.6f)];
    private static readonly Step[] BounceBass = [new(0, 0, 1.6f), new(3, 0, 0.8f), new(4, 0, 1.6f), new(6, 12, 0.8f), new(7, 7, 0.8f)];
    private static readonly Step[] DriveBass =
        [new(0, 0, 0.8f), new(1, 0, 0.8f), new(2, 12, 0.8f), new(3, 0, 0.8f), new(4, 0, 0.8f), new(5, 0, 0.8f), new(6, 12, 0.8f), new(7, 7, 0.8f)];
    private static readonly Step[] OctaveBass =
        [new(0, 0, 0.8f), new(1, 12, 0.6f), new(2, 0, 0.8f), new(3, 12, 0.6f), new(4, 0, 0.8f), new(5, 12, 0.6f), new(6, 7, 0.8f), new(7, 12, 0.6f)];
    private static readonly Step[] HalfBass = [new(0, 0, 2.6f), new(3, 7, 0.8f), new(4, 0, 2.6f), new(7, 12, 0.8f)];

    private static readonly Note[] Motif1 = [new(71, 0, 1), new(74, 1, 1), new(79, 2, 2), new(78, 4, 1), new(79, 5, 1), new(74, 6, 2)];
    private static readonly Note[] Motif2 = [new(69, 0, 1), new(74, 1, 1), new(78, 2, 2), new(76, 4, 1), new(78, 5, 1), new(81, 6, 2)];

    /// <summary>The sections in the order they play; the last flows into the first.</summary>
    private static readonly Section[] Sections =
    [
        new("intro", [G, Em, C, D], [], DrumStyle.Intro, DrumStyle.Intro, LongBass, LongBass,
            Pad: 0.08f, Plucks: false, Arpeggio: 0.08f, HarmonyBars: 0, LeadCutoff: 3200),
        new("A", [G, D, Em, C, G, D, Em, C],
            [
                Motif1,
                Motif2,
                [new(79, 0, 2), new(78, 2, 1), new(76, 3, 1), new(71, 4, 2), new(76, 6, 2)],
                [new(76, 0, 1), new(74, 1, 1), new(72, 2, 1), new(74, 3, 1), new(76, 4, 3)],
                Motif1,
                Motif2,
                [new(83, 0, 2), new(81, 2, 1), new(79, 3, 1), new(76, 4, 2), new(79, 6, 2)],
                [new(79, 0, 3), new(76, 3, 1), new(74, 4, 2), new(72, 6, 1), new(74, 7, 1)],
            ],
            DrumStyle.Light, DrumStyle.LightPlus, BounceBass, BounceBass, Pad: 0, Plucks: true, Arpeggio: 0, HarmonyBars: 0, LeadCutoff: 3200),
        new("B", [C, D, Bm, Em, C, D, Am, D],
            [
                [new(76, 0, 2), new(79, 2, 2), new(84, 4, 3), new(83, 7, 1)],
                [new(81, 0, 3), new(78, 3, 1), new(74, 4, 2), new(81, 6, 2)],
                [new(83, 0, 2), new(78, 2, 2), new(74, 4, 2), new(78, 6, 1), new(81, 7, 1)],
                [new(79, 0, 3), new(76, 3, 1), new(71, 4, 4)],
                [new(76, 0, 2), new(79, 2, 2), new(84, 4, 3), new(86, 7, 1)],
                [new(83, 0, 2), new(81, 2, 2), new(78, 4, 2), new(74, 6, 2)],
                [new(84, 0, 2), new(83, 2, 1), new(81, 3, 1), new(76, 4, 2), new(81, 6, 2)],
                // Down to a C over the D chord, which leans into the B that opens A' again.
                [new(81, 0, 2), new(78, 2, 1), new(76, 3, 1), new(74, 4, 2), new(69, 6, 1), new(72, 7, 1)],
            ],
            DrumStyle.Four, DrumStyle.Four, DriveBass, DriveBass, Pad: 0.06f, Plucks: true, Arpeggio: 0, HarmonyBars: 0, LeadCutoff: 3200),
        new("A'", [G, D, Em, C, G, D, Em, C],
            [
                Motif1,
                Motif2,
                [new(79, 0, 1), new(83, 1, 1), new(81, 2, 1), new(79, 3, 1), new(78, 4, 2), new(76, 6, 1), new(78, 7, 1)],
                [new(79, 0, 3), new(76, 3, 1), new(72, 4, 2), new(74, 6, 2)],
                [new(83, 0, 2), new(79, 2, 1), new(81, 3, 1), new(83, 4, 1), new(86, 5, 1), new(83, 6, 2)],
                [new(81, 0, 2), new(78, 2, 1), new(74, 3, 1), new(78, 4, 2), new(81, 6, 2)],
                [new(83, 0, 1), new(81, 1, 1), new(79, 2, 1), new(78, 3, 1), new(76, 4, 2), new(79, 6, 2)],
                [new(76, 0, 3), new(74, 3, 1), new(72, 4, 2), new(71, 6, 1), new(72, 7, 1)],
            ],
            DrumStyle.Busy, DrumStyle.Busy, OctaveBass, OctaveBass, Pad: 0, Plucks: true, Arpeggio: 0.05f, HarmonyBars: 4, LeadCutoff: 4400),
        new("bridge", [Em, C, G, D, Em, C, Am, D],
            [
                [new(79, 0, 4), new(78, 4, 2), new(76, 6, 2)],
                [new(76, 0, 6), new(74, 6, 2)],
                [new(74, 0, 3), new(71, 3, 1), new(74, 4, 4)],
                [new(78, 0, 4), new(81, 4, 4)],
                [new(83, 0, 3), new(81, 3, 1), new(79, 4, 2), new(76, 6, 2)],
                [new(79, 0, 2), new(76, 2, 2), new(72, 4, 4)],
                [new(72, 0, 2), new(76, 2, 2), new(81, 4, 4)],
                [new(78, 0, 2), new(81, 2, 2), new(78, 4, 1), new(74, 5, 1), new(69, 6, 1), new(71, 7, 1)],
            ],
            DrumStyle.Break, DrumStyle.Half, LongBass, HalfBass, Pad: 0.09f, Plucks: false, Arpeggio: 0, HarmonyBars: 0, LeadCutoff: 2400),
    ];

    private static readonly float[] KickHit = Kick();
    private static readonly float[] ClapHit = Clap();
    private static readonly float[][] ClosedHats = [Hat(11, 0.07f, 0.012f), Hat(12, 0.07f, 0.012f), Hat(13, 0.07f, 0.012f)];
    private static readonly float[] OpenHat = Hat(14, 0.3f, 0.07f);

    private readonly ConcurrentDictionary<VoiceKey, float[]> voices;
    private readonly int origin;
    private readonly float[] mix;

    /// <summary>One bar, rendered into a buffer of its own from the bar's start to as far as its voices reach.</summary>
    private MusicLoop(int bar, ConcurrentDictionary<VoiceKey, float[]> voices)
    {
        this.voices = voices;
        origin = At(bar * 16);
        mix = new float[At((bar * 16) + LatestStart) - origin + Synth.Samples(SoundBank.LongestVoiceSeconds)];
        RenderBar(bar);
    }

    /// <summary>The first bar of each section, in order, and the bar after the last: for tools and tests.</summary>
    public static IReadOnlyList<int> SectionStarts { get; } = Starts();

    private static int[] Starts()
    {
        var starts = new int[Sections.Length + 1];
        for (int i = 0; i < Sections.Length; i++) starts[i + 1] = starts[i] + Sections[i].Chords.Length;
        if (starts[^1] != Bars) throw new InvalidOperationException("The sections do not add up to the loop's bars.");
        return starts;
    }

    public static AudioClip Render()
    {
        // A bar to a job, on as many threads as there are to spare.
        // A bar to a job, on as many threads as there are to spare; a voice heard in several bars is made once.
        var voices = new ConcurrentDictionary<VoiceKey, float[]>();
        var bars = new MusicLoop[Bars];
        SynthJobs.ForEach(Bars, bar => bars[bar] = new MusicLoop(bar, voices));
        // Added up bar by bar, in order, so the sum is the same whichever bar was done first.
        var mix = new float[At(Bars * 16)];
        foreach (var bar in bars) Synth.Mix(mix, bar.mix, bar.origin, 1, wrap: true);
        Synth.RemoveDc(mix);
        float peak = Synth.Peak(mix);
        SynthJobs.ForEach(Bars, bar => Synth.SoftClip(mix.AsSpan(At(bar * 16), At((bar + 1) * 16) - At(bar * 16)), Drive, peak));
        // Up to 10 ms earlier, which no one hears, so the first play does not start on a step.
        Synth.RotateToQuietStart(mix, Synth.Samples(0.01));
        return Synth.ToClip("music", mix, Peak);
    }

    private static (Section Section, int Bar) Locate(int bar)
    {
        foreach (var section in Sections)
        {
            if (bar < section.Chords.Length) return (section, bar);
            bar -= section.Chords.Length;
        }
        throw new ArgumentOutOfRangeException(nameof(bar));
    }

    private void RenderBar(int bar)
    {
        var (section, inSection) = Locate(bar);
        bool secondHalf = inSection >= 4;
        bool lastOfSection = inSection == section.Chords.Length - 1;
        int first = bar * 16;
        var chord = section.Chords[inSection];

        Drums(secondHalf ? section.DrumsLate : section.DrumsEarly, inSection, lastOfSection, bar, first);

        foreach (var (at, step, length) in secondHalf ? section.BassLate : section.BassEarly)
            Hit(Voice(VoiceKind.Bass, chord.Root + step, length * Eighth), first + (at * 2), 0.34f);

        if (section.Plucks)
        {
            for (int beat = 0; beat < 4; beat++)
                foreach (int note in chord.Voicing)
                    Hit(Voice(VoiceKind.Pluck, note, 0), first + (beat * 4) + 2, 0.1f);
        }

        if (section.Arpeggio > 0)
        {
            // Up and down the chord an octave higher, an eighth a note.
            ReadOnlySpan<int> order = [0, 1, 2, 3, 2, 1, 0, 1];
            for (int e = 0; e < 8; e++)
            {
                int index = order[e];
                int note = index < 3 ? chord.Voicing[index] + 12 : chord.Voicing[0] + 24;
                Hit(Voice(VoiceKind.Pluck, note, 0), first + (e * 2), section.Arpeggio);
            }
        }

        if (section.Pad > 0)
            foreach (int note in chord.Voicing)
                Hit(Voice(VoiceKind.Pad, note, Bar - 0.05f), first, section.Pad);

        if (section.Melody.Length == 0) return;
        bool harmony = inSection < section.HarmonyBars;
        foreach (var (note, at, length) in section.Melody[inSection])
        {
            var voice = Voice(VoiceKind.Lead, note, length * Eighth * 0.9f, section.LeadCutoff);
            int start = first + (at * 2);
            Hit(voice, start, 0.26f);
            // A dotted-eighth echo, twice, fills the gaps between phrases.
            Hit(voice, start + 3, 0.07f);
            Hit(voice, start + 6, 0.025f);
            if (harmony) Hit(Voice(VoiceKind.Lead, ThirdBelow(note), length * Eighth * 0.9f, 2200), start, 0.12f);
        }
    }

    /// <summary>Two steps down the G major scale: the harmony's note under a note of the tune.</summary>
    private static int ThirdBelow(int note)
    {
        int degree = Array.IndexOf(Scale, note % 12);
        if (degree < 0) return note - 4;
        int below = Scale[(degree + Scale.Length - 2) % Scale.Length];
        int down = ((note % 12) - below + 12) % 12;
        return note - down;
    }

    private static int At(int sixteenth) => (int)Math.Round(sixteenth * SamplesPerSixteenth);

    private void Hit(ReadOnlySpan<float> voice, int sixteenth, float gain)
    {
        int offset = At(sixteenth) - origin;
        if (offset < 0 || offset + voice.Length > mix.Length) throw new InvalidOperationException("A voice reaches past its bar's buffer.");
        Synth.Mix(mix, voice, offset, gain);
    }

    private void Drums(DrumStyle style, int inSection, bool lastOfSection, int bar, int first)
    {
        for (int s = 0; s < 16; s++)
        {
            int at = first + s;
            var (kick, clap, hat) = style switch
            {
                DrumStyle.Intro => IntroHits(s, inSection, lastOfSection),
                DrumStyle.Light => (s is 0 or 8 ? 0.8f : 0, s is 4 or 12 ? 0.36f : 0, s % 4 == 2 ? 0.22f : 0),
                DrumStyle.LightPlus => (s is 0 or 8 or 10 ? 0.8f : 0, s is 4 or 12 ? 0.36f : 0, s % 4 == 2 ? 0.22f : s % 2 == 1 ? 0.07f : 0),
                DrumStyle.Four => (s % 4 == 0 ? 0.8f : 0, s is 4 or 12 ? 0.36f : lastOfSection && s > 12 ? 0.1f + (0.05f * (s - 12)) : 0, s % 2 == 1 ? 0.07f : 0),
                DrumStyle.Busy => (s is 0 or 8 or 11 || (s == 14 && bar % 2 == 1) ? 0.8f : s == 6 ? 0.45f : 0,
                    s is 4 or 12 ? 0.36f : s == 15 ? 0.08f : 0, s % 2 == 0 ? 0.12f : 0.06f),
                DrumStyle.Break => (0, s == 12 ? 0.24f : 0, s % 2 == 0 ? 0.1f : 0),
                _ => HalfHits(s, lastOfSection),
            };
            if (kick > 0) Hit(KickHit, at, kick);
            if (clap > 0) Hit(ClapHit, at, clap);
            if (hat > 0) Hit(ClosedHats[(s + bar) % 3], at, hat);
            bool open = style switch
            {
                DrumStyle.Four => s % 4 == 2,
                DrumStyle.Busy => s == 14,
                DrumStyle.Break => s == 14 && inSection == 3,
                _ => false,
            };
            if (open) Hit(OpenHat, at, 0.14f);
        }
    }

    /// <summary>Hats and a kick on the one, then the backbeat, then a clap roll into A.</summary>
    private static (float Kick, float Clap, float Hat) IntroHits(int s, int inSection, bool last)
    {
        float kick = s == 0 || (inSection >= 2 && s == 8) ? 0.7f : 0;
        float clap = inSection >= 2 && s == 12 ? 0.3f : last && s > 12 ? 0.12f + (0.06f * (s - 12)) : 0;
        float hat = s % 2 == 0 ? (s % 4 == 2 ? 0.16f : 0.08f) : 0;
        return (kick, clap, hat);
    }

    /// <summary>Half time: the kick on the one and before the three, the clap on the three; the last bar rolls into the intro.</summary>
    private static (float Kick, float Clap, float Hat) HalfHits(int s, bool last)
    {
        float kick = (s == 0 || s == 10) && !(last && s > 8) ? 0.75f : 0;
        float clap = s == 8 ? 0.34f : last && s > 8 ? 0.08f + (0.04f * (s - 8)) : 0;
        float hat = s % 2 == 0 ? 0.1f : 0.04f;
        return (kick, clap, hat);
    }

    /// <summary>
    /// A voice, from the shared store if another bar has made it already. Two threads may make the same one at
    /// once; they make the same samples, so whichever is kept, the loop comes out the same.
    /// </summary>
    private float[] Voice(VoiceKind kind, int note, float gate, float cutoff = 0)
        => voices.GetOrAdd(new VoiceKey(kind, note, gate, cutoff), static key =>
        {
            float hz = Synth.NoteHz(key.Note);
            return key.Kind switch
            {
                VoiceKind.Lead => Lead(hz, key.Gate, key.Cutoff),
                VoiceKind.Bass => Bass(hz, key.Gate),
                VoiceKind.Pluck => Pluck(hz),
                _ => Pad(hz, key.Gate),
            };
        });

    private static float[] Lead(float hz, float gate, float cutoff)
    {
        var v = new float[Synth.Samples(LeadEnvelope.Length(gate))];
        var square = new SynthOscillator(SynthWave.Pulse);
        var tri = new SynthOscillator(SynthWave.Triangle);
        var lp = SynthFilter.LowPass(cutoff);
        for (int i = 0; i < v.Length; i++)
        {
            float t = i / (float)Rate;
            // Vibrato only once the note has settled, so short notes stay clean.
            float vibrato = 1 + (0.004f * MathF.Sin(2 * MathF.PI * 5.5f * t) * Math.Clamp((t - 0.12f) / 0.15f, 0, 1));
            float f = hz * vibrato;
            v[i] = lp.Process((0.4f * square.Next(f)) + (0.7f * tri.Next(f))) * LeadEnvelope.At(t, gate);
        }
        return v;
    }

    private static float[] Bass(float hz, float gate)
    {
        var v = new float[Synth.Samples(BassEnvelope.Length(gate))];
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
                float cutoff = 220 + (1600 * MathF.Exp(-t / 0.05f));
                lp1.SetCutoff(cutoff);
                lp2.SetCutoff(cutoff);
            }
            float x = lp2.Process(lp1.Process(0.6f * saw.Next(hz))) + (0.8f * sub.Next(hz));
            v[i] = x * BassEnvelope.At(t, gate);
        }
        return v;
    }

    private static float[] Pluck(float hz)
    {
        const float gate = 0.16f;
        var v = new float[Synth.Samples(PluckEnvelope.Length(gate))];
        var pulse = new SynthOscillator(SynthWave.Pulse, 0.3f);
        var saw = new SynthOscillator(SynthWave.Saw);
        var lp = SynthFilter.LowPass(4000);
        for (int i = 0; i < v.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 31) == 0) lp.SetCutoff(700 + (3500 * MathF.Exp(-t / 0.04f)));
            float x = lp.Process((0.5f * pulse.Next(hz)) + (0.4f * saw.Next(hz * 1.003f)));
            v[i] = x * PluckEnvelope.At(t, gate);
        }
        return v;
    }

    private static float[] Pad(float hz, float gate)
    {
        var v = new float[Synth.Samples(PadEnvelope.Length(gate))];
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
            v[i] = (body.Next(Synth.Sweep(t, 170, 50, 0.08f)) * Synth.Decay(t, 0.0015f, 0.11f))
                + (0.25f * lp.Process(noise.Next()) * Synth.Decay(t, 0.0005f, 0.004f));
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
                + Synth.Decay(t - 0.018f, 0.0005f, 0.003f) + (0.8f * Synth.Decay(t - 0.027f, 0.001f, 0.05f));
            v[i] = (lp.Process(hp.Process(noise.Next())) * env)
                + (0.25f * body.Next(210) * Synth.Decay(t, 0.001f, 0.03f));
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

    private enum VoiceKind
    {
        Lead,
        Bass,
        Pluck,
        Pad,
    }

    private readonly record struct VoiceKey(VoiceKind Kind, int Note, float Gate, float Cutoff);

    private enum DrumStyle
    {
        Intro,
        Light,
        LightPlus,
        Four,
        Busy,
        Break,
        Half,
    }

    private sealed record Chord(int Root, int[] Voicing);

    private readonly record struct Step(int At, int Semitones, float Length);

    private readonly record struct Note(int Pitch, int At, int Length);

    /// <summary>
    /// A section of the loop: its chords (one a bar, and so its length), its tune (a line of notes a bar, or
    /// none), and how its drums and bass go in its first four bars and after.
    /// </summary>
    private sealed record Section(
        string Name,
        Chord[] Chords,
        Note[][] Melody,
        DrumStyle DrumsEarly,
        DrumStyle DrumsLate,
        Step[] BassEarly,
        Step[] BassLate,
        float Pad,
        bool Plucks,
        float Arpeggio,
        int HarmonyBars,
        float LeadCutoff);
}
