using System.Diagnostics;
using System.Text;

namespace Rollway.Bench;

/// <summary>A line a program printed, with what it and the X server had cost the moment it came.</summary>
internal sealed record OutputLine(string Text, CpuSample? Cpu, CpuSample? Server)
{
    public long Timestamp => Cpu?.Timestamp ?? Server?.Timestamp ?? 0;
}

/// <summary>
/// A program the bench started, in a process of its own, its output read line by line as it comes. Every wait on
/// it has a deadline, after which it is ended by its id; nothing else is ever ended.
/// </summary>
internal sealed class Spawned : IDisposable
{
    private readonly Process process;
    private readonly List<OutputLine> lines = [];
    private readonly StringBuilder errors = new();
    private readonly int? server;

    private Spawned(Process process, int? server)
    {
        this.process = process;
        this.server = server;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } text) return;
            // Measured here, as the line arrives: a mark's moment is as close to the program's as it can be.
            var line = new OutputLine(text, ProcessMeter.Cpu(process.Id), server is { } x ? ProcessMeter.Cpu(x) : null);
            lock (lines) lines.Add(line);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static Spawned Start(string program, IEnumerable<string> args, int? server, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (key, value) in environment) start.Environment[key] = value;
        }
        return new Spawned(Process.Start(start) ?? throw new InvalidOperationException(program + " did not start"), server);
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public int? Server => server;

    /// <summary>What it printed on both streams, for a failure's message.</summary>
    public string Output
    {
        get
        {
            var all = new StringBuilder();
            lock (lines)
            {
                foreach (var line in lines) all.AppendLine(line.Text);
            }
            lock (errors) all.Append(errors);
            return all.ToString().Trim();
        }
    }

    /// <summary>The first line holding <paramref name="text"/>, once it has come; a failure when the program ends or the time is up first.</summary>
    public OutputLine WaitForLine(string text, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (lines)
            {
                foreach (var line in lines)
                {
                    if (line.Text.Contains(text, StringComparison.Ordinal)) return line;
                }
            }
            if (process.HasExited) throw new BenchFailure("it ended (exit code " + process.ExitCode + ") before printing '" + text + "'. " + Tail());
            if (clock.Elapsed > limit) throw new BenchFailure("no '" + text + "' within " + limit.TotalSeconds + " s. " + Tail());
            Thread.Sleep(5);
        }
    }

    /// <summary>Its CPU, the server's and its resident memory now.</summary>
    public OutputLine Sample() => new("", ProcessMeter.Cpu(process.Id), server is { } x ? ProcessMeter.Cpu(x) : null);

    /// <summary>Its exit code once it has ended; a failure, and the process ended, when it has not within the limit.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (process.WaitForExit(limit))
        {
            // The output's last lines are read once the streams close.
            process.WaitForExit();
            return process.ExitCode;
        }
        Stop();
        throw new BenchFailure("it had not ended " + limit.TotalSeconds + " s after it was asked to. " + Tail());
    }

    /// <summary>Waits out a stretch of measuring; a failure when the program ends in it.</summary>
    public void Hold(TimeSpan span)
    {
        if (process.WaitForExit(span)) throw new BenchFailure("it ended (exit code " + process.ExitCode + ") while it was measured. " + Tail());
    }

    private string Tail()
    {
        var output = Output;
        return output.Length == 0 ? "No output." : "Output: " + (output.Length > 1500 ? "..." + output[^1500..] : output);
    }

    private void Stop()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        Stop();
        process.Dispose();
    }
}

/// <summary>A measurement that could not be made: said in the table and in the JSON, and the bench goes on.</summary>
internal sealed class BenchFailure(string message) : Exception(message);
