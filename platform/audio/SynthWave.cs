namespace Rollway.Platform.Audio;

/// <summary>The shapes a <see cref="SynthOscillator"/> can play.</summary>
public enum SynthWave
{
    Sine = 0,
    Triangle = 1,

    /// <summary>A square at a pulse width of one half; narrower widths sound thinner.</summary>
    Pulse = 2,
    Saw = 3,
}
