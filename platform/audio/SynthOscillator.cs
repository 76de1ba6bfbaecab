namespace Rollway.Platform.Audio;

/// <summary>
/// A phase-accumulating oscillator, one sample per <see cref="Next"/>. The pulse and saw round off their
/// jumps over a sample either side (polyBLEP), which keeps the upper notes from buzzing with aliases.
/// </summary>
public struct SynthOscillator
{
    private double phase;

    /// <param name="phase">Where in the cycle to begin, 0 to 1; every wave but the pulse starts at zero from 0.</param>
    public SynthOscillator(SynthWave wave, float pulseWidth = 0.5f, double phase = 0)
    {
        Wave = wave;
        PulseWidth = pulseWidth;
        this.phase = phase - Math.Floor(phase);
    }

    public SynthWave Wave { get; set; }

    /// <summary>The part of the cycle the pulse is high, kept between 0.05 and 0.95.</summary>
    public float PulseWidth { get; set; }

    public readonly double Phase => phase;

    /// <summary>The next sample, -1 to 1, at <paramref name="frequency"/> Hz.</summary>
    public float Next(double frequency)
    {
        double dt = frequency / Synth.SampleRate;
        double p = phase;
        float value = Wave switch
        {
            SynthWave.Sine => MathF.Sin((float)(p * (2 * Math.PI))),
            SynthWave.Triangle => Triangle(p),
            SynthWave.Pulse => Pulse(p, dt, Math.Clamp(PulseWidth, 0.05f, 0.95f)),
            _ => Saw(p, dt),
        };
        p += dt;
        phase = p - Math.Floor(p);
        return value;
    }

    private static float Triangle(double p)
    {
        double t = p + 0.75;
        t -= Math.Floor(t);
        return (float)(4 * Math.Abs(t - 0.5) - 1);
    }

    private static float Saw(double p, double dt)
    {
        double t = p + 0.5;
        t -= Math.Floor(t);
        return (float)(2 * t - 1 - Blep(t, dt));
    }

    private static float Pulse(double p, double dt, double width)
    {
        double v = p < width ? 1 : -1;
        v += Blep(p, dt);
        double fall = p - width + 1;
        v -= Blep(fall - Math.Floor(fall), dt);
        // A pulse narrower than half sits off centre; taking its mean out keeps the mix free of DC.
        return (float)(v - (2 * width - 1));
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
