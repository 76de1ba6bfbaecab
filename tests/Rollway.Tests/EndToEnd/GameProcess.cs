using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// The built game, started as a real process (never built again here), with its output collected. Window
/// tests need the display and sound server that ./test provides. Every wait on it has a deadline, at which it
/// is killed.
/// </summary>
internal sealed partial class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();
    private readonly CountdownEvent outputEnded = new(2);

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Collect(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Collect(stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    private void Collect(StringBuilder into, string? line)
    {
        if (line is null)
        {
            outputEnded.Signal();
            return;
        }
        lock (into) into.AppendLine(line);
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Rollway.dll");

    public static void RequireDisplay()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./test, which starts Xvfb");
    }

    /// <summary>Starts the game; under <paramref name="tracer"/> (strace, a fault to inject) when one is given, which keeps its process id.</summary>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string[]? tracer = null)
    {
        var start = new ProcessStartInfo(tracer is null ? "dotnet" : tracer[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (tracer is not null)
        {
            foreach (var a in tracer.Skip(1)) start.ArgumentList.Add(a);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (key, value) in environment) start.Environment[key] = value;
        }
        return new GameProcess(Process.Start(start)!);
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Sends the game a signal, as the system or a terminal would (15 SIGTERM, 2 SIGINT).</summary>
    public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>Waits until the game has drawn its first frame: from then on it reads input every frame.</summary>
    public void WaitUntilRunning() => WaitForOutput("First frame shown", 1, "the game to start");

    /// <summary>The game's window, once it is shown and has drawn its first frame.</summary>
    public GameWindow Window()
    {
        var id = Desktop.FindWindow(this);
        WaitUntilRunning();
        return new GameWindow(this, id);
    }

    /// <summary>Waits until the game's output holds <paramref name="text"/> <paramref name="count"/> times; the game must be running.</summary>
    public void WaitForOutput(string text, int count, string what)
    {
        var clock = Stopwatch.StartNew();
        while (Count(text) < count)
        {
            Assert.True(!process.HasExited, "the game ended while the test waited for " + what + ". Output: " + Output + Errors);
            Assert.True(clock.Elapsed < Child.Patience, "waited " + Child.Patience.TotalSeconds + " s for " + what + ". Output: " + Output + Errors);
            Thread.Sleep(20);
        }
    }

    /// <summary>How many times the game's output holds <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        var output = Output;
        int n = 0;
        for (int at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public string Output
    {
        get
        {
            lock (stdout) return stdout.ToString();
        }
    }

    public string Errors
    {
        get
        {
            lock (stderr) return stderr.ToString();
        }
    }

    /// <summary>Waits for the game's end and returns its exit code; at the deadline it is killed and the test fails.</summary>
    public int WaitForExit(int seconds = 60)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            Child.Stop(process);
            Assert.Fail("the game did not end within " + seconds + " s and was killed. Output: " + Output + Errors);
        }
        // Its last lines, unless something it started holds on to its output.
        Assert.True(outputEnded.Wait(Child.Patience), "the game ended but its output was held open");
        return process.ExitCode;
    }

    /// <summary>Runs the game to its end and returns the exit code and what it wrote.</summary>
    public static (int Code, string Out, string Err) Run(params string[] args) => RunFor(60, args);

    public static (int Code, string Out, string Err) RunFor(int timeoutSeconds, params string[] args)
    {
        using var game = Start(args);
        int code = game.WaitForExit(timeoutSeconds);
        return (code, game.Output, game.Errors);
    }

    public static JsonElement ReadReport(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    public void Dispose()
    {
        Child.Stop(process);
        // The count of ended outputs stays: the last of the output may still come in after the kill.
        process.Dispose();
    }
}
