using System.Diagnostics;

namespace Rollway.Testing;

/// <summary>
/// Programs the tests start (the game, the store writer, xdotool, xclip, parec, mkfifo, servers of their own).
/// Every wait on one has a deadline, and at the deadline the program is killed with what it started and the
/// test fails saying so: on a loaded machine a test may be slow, but it never hangs.
/// </summary>
internal static class Child
{
    /// <summary>Long enough for anything the tests wait for on a machine under heavy load; only a failing test waits this long.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static ProcessStartInfo Info(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>Runs a program to its end: its exit code and what it wrote. Its input is closed at once.</summary>
    public static (int Code, string Out, string Err) Run(string file, params string[] args) => Run(Info(file, args));

    /// <summary>
    /// Runs a program to its end: its exit code and what it wrote. <paramref name="meanwhile"/> runs between
    /// looks at it, for what must go on while it runs (a window of this process that has to answer it).
    /// </summary>
    public static (int Code, string Out, string Err) Run(ProcessStartInfo info, TimeSpan? deadline = null, Action? meanwhile = null)
    {
        info.UseShellExecute = false;
        info.RedirectStandardInput = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var limit = deadline ?? Patience;
        WaitForExit(process, limit, meanwhile);
        // What it wrote ends with it, unless something it left running still holds the pipe.
        if (!Task.WaitAll([output, errors], limit))
        {
            Assert.Fail(Name(process, info) + " ended but something it started kept its output open for " + Seconds(limit));
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Waits for the program's end; at the deadline it is killed and the test fails.</summary>
    public static void WaitForExit(Process process, TimeSpan? deadline = null, Action? meanwhile = null)
    {
        var limit = deadline ?? Patience;
        var clock = Stopwatch.StartNew();
        while (!process.WaitForExit(meanwhile is null ? 100 : 10))
        {
            meanwhile?.Invoke();
            if (clock.Elapsed < limit) continue;
            string name = Name(process, process.StartInfo);
            Stop(process);
            Assert.Fail(name + " did not end within " + Seconds(limit) + "; it was killed");
        }
    }

    /// <summary>The next line the program writes, within the deadline; at the deadline it is killed and the test fails.</summary>
    public static string? ReadLine(Process process, TimeSpan? deadline = null)
    {
        var limit = deadline ?? Patience;
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(limit)) return line.Result;
        string name = Name(process, process.StartInfo);
        Stop(process);
        Assert.Fail(name + " wrote no line within " + Seconds(limit) + "; it was killed");
        return null;
    }

    /// <summary>Ends a program the test no longer needs, with everything it started, and waits (with a deadline) until it is gone.</summary>
    public static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself in the meantime.
        }
        _ = process.WaitForExit((int)Patience.TotalMilliseconds);
    }

    private static string Name(Process process, ProcessStartInfo info)
    {
        var args = string.Join(' ', info.ArgumentList);
        return info.FileName + (args.Length == 0 ? "" : " " + args) + " (pid " + Pid(process) + ")";
    }

    private static string Pid(Process process)
    {
        try
        {
            return process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s";
}
