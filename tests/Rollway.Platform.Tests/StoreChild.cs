using System.Diagnostics;
using System.Text;

namespace Rollway.Platform.Tests;

/// <summary>
/// The store writer (tests/Rollway.StoreWriter) in a process of its own, optionally under strace with a fault
/// injected into its system calls. Every wait has a deadline, and a child still running at it is killed.
/// </summary>
internal sealed class StoreChild : IDisposable
{
    /// <summary>Long enough for a loaded machine to start .NET a few times over; a child that needs longer hangs.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);

    private static readonly string Writer = Path.Combine(AppContext.BaseDirectory, "Rollway.StoreWriter.dll");
    private readonly Process process;
    private readonly List<string> output = [];
    private readonly StringBuilder errors = new();

    private StoreChild(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output)
            {
                output.Add(e.Data);
                Monitor.PulseAll(output);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static bool HasStrace { get; } = File.Exists("/usr/bin/strace") || (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "strace")));

    /// <summary>Starts the writer with <paramref name="args"/>; under strace with <paramref name="strace"/> when that is not null.</summary>
    public static StoreChild Start(string[]? strace, params string[] args)
    {
        var info = new ProcessStartInfo(strace is null ? "dotnet" : "strace")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (strace is not null)
        {
            // Its own output goes nowhere: stderr is the child's log.
            foreach (var a in (string[])["-f", "-qq", "-o", "/dev/null", .. strace, "dotnet"]) info.ArgumentList.Add(a);
        }
        info.ArgumentList.Add(Writer);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new StoreChild(Process.Start(info)!);
    }

    /// <summary>Runs the writer to its end: its exit code and its log lines.</summary>
    public static (int Code, string[] Log) Run(string[]? strace, params string[] args)
    {
        using var child = Start(strace, args);
        child.process.StandardInput.Close();
        int code = child.WaitForExit();
        return (code, child.Log);
    }

    public string[] Log
    {
        get
        {
            lock (errors) return errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    public IReadOnlyList<string> Output
    {
        get
        {
            lock (output) return [.. output];
        }
    }

    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    public void CloseInput() => process.StandardInput.Close();

    /// <summary>Waits until the child has said <paramref name="count"/> lines; false at the deadline or when it ended first.</summary>
    public bool WaitForLines(int count)
    {
        var end = DateTime.UtcNow + Deadline;
        lock (output)
        {
            while (output.Count < count)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited) return output.Count >= count;
                Monitor.Wait(output, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 200)));
            }
            return true;
        }
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(Deadline))
        {
            Child.Stop(process);
            Assert.Fail("the store writer did not end within " + Deadline.TotalSeconds + " s; its log: " + string.Join(" | ", Log));
        }
        // Its last lines too, unless something it started holds on to its output.
        Assert.True(process.WaitForExitAsync().Wait(Deadline), "the store writer ended but its output was held open");
        return process.ExitCode;
    }

    /// <summary>kill -9: the process ends where it stands, as in a crash or a power cut of the process.</summary>
    public void KillNow()
    {
        // SIGKILL, on the writer itself.
        process.Kill();
        process.WaitForExit(Deadline);
    }

    public void Dispose()
    {
        Child.Stop(process);
        process.Dispose();
    }
}
