namespace Rollway.Platform.Audio;

/// <summary>A sound as mono 16-bit PCM in memory.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>What the mixer made of this clip, if it had to: its samples at the mixer's rate.</summary>
    internal object? DeviceData { get; set; }

    /// <summary>The clip as a 16-bit mono WAV file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(wav));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // The samples in one copy, not one call each: a long clip has over a million of them.
        var data = wav.AsSpan(44);
        if (BitConverter.IsLittleEndian) System.Runtime.InteropServices.MemoryMarshal.AsBytes(Samples.AsSpan()).CopyTo(data);
        else for (int i = 0; i < Samples.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], Samples[i]);
        return wav;
    }
}
