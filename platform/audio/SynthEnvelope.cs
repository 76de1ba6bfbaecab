namespace Rollway.Platform.Audio;

/// <summary>
/// An attack-decay-sustain-release envelope in seconds. The attack is a straight ramp from zero; the decay
/// falls exponentially towards the sustain level (<paramref name="decay"/> is its time constant); the release
/// eases to exactly zero, so a note never ends on a step.
/// </summary>
public readonly struct SynthEnvelope(float attack, float decay, float sustain, float release)
{
    public float Attack { get; } = Math.Max(0, attack);
    public float Decay { get; } = Math.Max(1e-4f, decay);
    public float Sustain { get; } = Math.Clamp(sustain, 0, 1);
    public float Release { get; } = Math.Max(0, release);

    /// <summary>How long a note held for <paramref name="gate"/> seconds sounds, release included.</summary>
    public float Length(float gate) => gate + Release;

    /// <summary>The level at <paramref name="time"/> seconds into a note held for <paramref name="gate"/>.</summary>
    public float At(float time, float gate)
    {
        if (time <= 0) return 0;
        float level = Held(MathF.Min(time, gate));
        if (time <= gate) return level;
        if (Release <= 0) return 0;
        float left = 1 - (time - gate) / Release;
        return left <= 0 ? 0 : level * left * left;
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        return Sustain + (1 - Sustain) * MathF.Exp(-(t - Attack) / Decay);
    }
}
