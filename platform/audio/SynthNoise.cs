namespace Rollway.Platform.Audio;

/// <summary>White noise from a seed: the same seed gives the same samples on every run.</summary>
public struct SynthNoise
{
    private uint state;

    public SynthNoise(uint seed)
    {
        // A xorshift stuck at zero would stay silent, so that seed is moved.
        state = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < 4; i++) Next();
    }

    /// <summary>The next sample, evenly spread over -1 to 1.</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (int)x * (1f / 2147483648f);
    }
}
