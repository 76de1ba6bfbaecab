namespace Rollway.Platform.Audio;

/// <summary>A one-pole low-pass or high-pass filter (6 dB an octave); chain two for a steeper slope.</summary>
public struct SynthFilter
{
    private readonly bool highPass;
    private float coefficient;
    private float state;

    private SynthFilter(bool highPass, float cutoff)
    {
        this.highPass = highPass;
        SetCutoff(cutoff);
    }

    public static SynthFilter LowPass(float cutoff) => new(false, cutoff);

    public static SynthFilter HighPass(float cutoff) => new(true, cutoff);

    /// <summary>Moves the cutoff (Hz) without losing the filter's state, for sweeps.</summary>
    public void SetCutoff(float cutoff)
    {
        float hz = Math.Clamp(cutoff, 1f, Synth.SampleRate * 0.49f);
        coefficient = 1 - MathF.Exp(-2 * MathF.PI * hz / Synth.SampleRate);
    }

    public float Process(float x)
    {
        state += coefficient * (x - state);
        return highPass ? x - state : state;
    }
}
