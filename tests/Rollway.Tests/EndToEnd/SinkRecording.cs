using System.Diagnostics;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// What comes out of the test sink, recorded by parec from the moment it is live (on a busy machine it can take
/// longer to connect than a short sound lasts, so it is waited for) until it is disposed; measured as an RMS
/// level, 0..1, of everything since the start or the last <see cref="Restart"/>.
/// </summary>
internal sealed class SinkRecording : IDisposable
{
    private const int Rate = 44100;
    private readonly Process parec;
    private readonly Task copy;
    private readonly MemoryStream recorded = new();
    private readonly ManualResetEventSlim live = new();

    private readonly Task<string> errors;
    private volatile bool ended;

    private SinkRecording(Process parec)
    {
        this.parec = parec;
        errors = parec.StandardError.ReadToEndAsync();
        copy = Task.Run(Copy);
    }

    public static SinkRecording Start()
    {
        Assert.True(Desktop.Sink is not null && Environment.GetEnvironmentVariable("PULSE_SERVER") is not null,
            "sound tests need the PulseAudio null sink that ./test starts");
        var start = Child.Info("parec", "-d", Desktop.Sink + ".monitor", "--format=s16le", "--rate=44100", "--channels=1", "--latency-msec=20");
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var recording = new SinkRecording(Process.Start(start)!);
        if (!recording.live.Wait(Child.Patience) || recording.ended)
        {
            recording.Dispose();
            Assert.Fail("parec recorded nothing from the test sink within " + Child.Patience.TotalSeconds + " s: " + recording.errors.Result);
        }
        return recording;
    }

    private void Copy()
    {
        var chunk = new byte[4096];
        int read;
        while ((read = parec.StandardOutput.BaseStream.Read(chunk)) > 0)
        {
            lock (recorded)
            {
                // What came before the sound started is only the silence of the connection.
                if (live.IsSet) recorded.Write(chunk, 0, read);
            }
            live.Set();
        }
        // It ended, most likely without a server to record from: no more waiting for its first sound.
        ended = true;
        live.Set();
    }

    /// <summary>From now on only what comes next is measured.</summary>
    public void Restart()
    {
        lock (recorded) recorded.SetLength(0);
    }

    /// <summary>The level of everything recorded since the start or the last restart.</summary>
    public double Rms() => Rms(TimeSpan.MaxValue);

    /// <summary>The level of the last <paramref name="span"/> recorded (all of it when less has been); 0 when nothing has been.</summary>
    public double Rms(TimeSpan span)
    {
        byte[] bytes;
        lock (recorded) bytes = recorded.ToArray();
        int n = bytes.Length / 2;
        int from = span == TimeSpan.MaxValue ? 0 : Math.Max(0, n - (int)(span.TotalSeconds * Rate));
        double sum = 0;
        for (int i = from; i < n; i++)
        {
            double s = BitConverter.ToInt16(bytes, i * 2) / 32768.0;
            sum += s * s;
        }
        return n == from ? 0 : Math.Sqrt(sum / (n - from));
    }

    /// <summary>Every sample recorded since the start or the last restart, full scale 1.</summary>
    public float[] Samples()
    {
        byte[] bytes;
        lock (recorded) bytes = recorded.ToArray();
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
        return samples;
    }

    /// <summary>How much has been recorded since the start or the last restart.</summary>
    public TimeSpan Length
    {
        get
        {
            lock (recorded) return TimeSpan.FromSeconds(recorded.Length / 2.0 / Rate);
        }
    }

    /// <summary>Records on for <paramref name="span"/>: as long on the wall's clock, and until as much sound has come in (the null sink keeps a clock of its own).</summary>
    public void Record(TimeSpan span)
    {
        var until = Length + span;
        var clock = Stopwatch.StartNew();
        while (Length < until || clock.Elapsed < span)
        {
            Assert.True(clock.Elapsed < span + Child.Patience, "parec stopped recording the test sink");
            Thread.Sleep(20);
        }
    }

    /// <summary>Records on until the last <paramref name="span"/> passes <paramref name="level"/> (the sound on show has begun or ended); false at the deadline.</summary>
    public bool RecordUntil(Func<double, bool> level, TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Child.Patience)
        {
            if (Length >= span && level(Rms(span))) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    public void Dispose()
    {
        Child.Stop(parec);
        copy.Wait(TimeSpan.FromSeconds(10));
        parec.Dispose();
        live.Dispose();
    }
}
