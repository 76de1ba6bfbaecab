using Rollway.Platform.Audio;

namespace Rollway.Audio;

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
    public const int MusicBars = MusicLoop.Bars;

    private const int Rate = Synth.SampleRate;

    /// <summary>Long enough for the longest single voice: a sustained chord note with its release.</summary>
    internal const double LongestVoiceSeconds = 2.5;

    private readonly float[] scratch = new float[Synth.Samples(LongestVoiceSeconds)];

    private SoundBank()
    {
        AudioClip[] effects = [];
        AudioClip? music = null;
        SynthJobs.ForEach(2, job =>
        {
            if (job == 0) music = MusicLoop.Render();
            else effects = [RenderTap(), RenderPickup(), RenderExplosion(), RenderTick(), RenderPurchase(), RenderNewBest(), .. RenderCountdownTicks()];
        });
        (Tap, Pickup, Explosion, Tick, Purchase, NewBest) = (effects[0], effects[1], effects[2], effects[3], effects[4], effects[5]);
        CountdownTicks = effects[6..];
        Music = music!;
        All = [Tap, Pickup, Explosion, Tick, Purchase, NewBest, .. CountdownTicks, Music];
    }

    /// <summary>The ball switching direction; plays on nearly every tap, so it is kept soft.</summary>
    public AudioClip Tap { get; }

    public AudioClip Pickup { get; }

    /// <summary>The end of a run.</summary>
    public AudioClip Explosion { get; }

    /// <summary>One second of the countdown going.</summary>
    public AudioClip Tick { get; }

    public AudioClip Purchase { get; }

    /// <summary>The score has just passed the best: a short fanfare over the music.</summary>
    public AudioClip NewBest { get; }

    /// <summary>
    /// The ticks of the last seconds of the countdown, in the order they sound: from five seconds left to one,
    /// each a step higher than the one before, so the ear hears the time run short.
    /// </summary>
    public IReadOnlyList<AudioClip> CountdownTicks { get; }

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

    private AudioClip RenderTick() => RenderTick("tick", 1250, 1150);

    /// <summary>D6 E6 F#6 G6 A6: up the scale, and the last one leaves the tune hanging on the second.</summary>
    private AudioClip[] RenderCountdownTicks()
    {
        ReadOnlySpan<int> notes = [86, 88, 90, 91, 93];
        var ticks = new AudioClip[notes.Length];
        for (int n = 0; n < notes.Length; n++)
        {
            float hz = Synth.NoteHz(notes[n]);
            ticks[n] = RenderTick("tick_" + (notes.Length - n).ToString(System.Globalization.CultureInfo.InvariantCulture), hz, hz * 0.93f);
        }
        return ticks;
    }

    private AudioClip RenderTick(string name, float fromHz, float toHz)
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
            float hz = Synth.Sweep(t, fromHz, toHz, 0.01f);
            float x = tone.Next(hz) * Synth.Decay(t, 0.0006f, 0.01f)
                + 0.3f * partial.Next(hz * 2.71f) * Synth.Decay(t, 0.0006f, 0.004f)
                + 0.25f * lp.Process(hp.Process(noise.Next())) * Synth.Decay(t, 0.0004f, 0.0015f);
            b[i] = x;
        }
        Synth.Fade(b, 0, Synth.Samples(0.01));
        return Synth.ToClip(name, b, 0.45f);
    }

    private AudioClip RenderNewBest()
    {
        var b = Buffer(0.9f);
        // G5 B5 D6 plucked quickly up, then the octave rung out on a bell with the third above it.
        ReadOnlySpan<int> notes = [79, 83, 86, 91];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Synth.Samples(n * 0.075);
            float hz = Synth.NoteHz(notes[n]);
            bool last = n == notes.Length - 1;
            Coin(b, start, hz, last ? 0.2f : 0.08f);
            if (last)
            {
                Bell(b, start, hz, 0.28f, 0.6f);
                Bell(b, start, Synth.NoteHz(95), 0.2f, 0.3f);
            }
        }
        Synth.Fade(b, 0, Synth.Samples(0.08));
        return Synth.ToClip("new_best", b, 0.7f);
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
}
