using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// The built game, started as a real process (never built again here), with its output collected. Window
/// tests need the display and sound server that ./test provides.
/// </summary>
internal sealed partial class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    private GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Rollway.dll");

    public static void RequireDisplay()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "window tests need a display: run them through ./test, which starts Xvfb");
    }

    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (key, value) in environment) start.Environment[key] = value;
        }
        return new GameProcess(Process.Start(start)!);
    }

    public int Id => process.Id;

    /// <summary>Sends the game a signal, as the system or a terminal would (15 SIGTERM, 2 SIGINT).</summary>
    public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    /// <summary>Waits until the game has drawn its first frame: from then on it reads input every frame.</summary>
    public void WaitUntilRunning(int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!Output.Contains("First frame shown", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline && !process.HasExited, "the game did not start. Output: " + Output + Errors);
            Thread.Sleep(20);
        }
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

    public int WaitForExit(int seconds = 60)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within " + seconds + " s. Output: " + Output + Errors);
        }
        process.WaitForExit();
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
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
