using System.Diagnostics;
using System.Globalization;

namespace Rollway.Tests.EndToEnd;

/// <summary>The built game where its surroundings fail it: a display that is not there, a sound server that dies, a report that cannot be written.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostileEnvironmentTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-hostile-");

    /// <summary>
    /// The sound and report tests open their window on the inherited display, so it is needed
    /// although one test replaces it.
    /// </summary>
    public HostileEnvironmentTests() => GameProcess.RequireDisplay();

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    /// <summary>The data folder, apart from the reports and pictures: the command line may name nothing inside it.</summary>
    private string Data => Directory.CreateDirectory(In("data")).FullName;

    [Theory]
    [InlineData("no server", "cannot be opened")]
    [InlineData("no OpenGL", "cannot draw with OpenGL")]
    public void A_display_that_cannot_show_the_window_is_one_line_and_exit_code_two(string display, string reason)
    {
        using var server = display == "no OpenGL" ? XServer.StartWithoutGl() : null;
        string name = server?.Display ?? DeadDisplay();
        using var game = GameProcess.Start(["--seconds", "1", "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = name });
        // A crash inside the window's creation ends in a signal (exit code 139), not in 2.
        Assert.Equal(2, game.WaitForExit());
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    /// <summary>A display number no X server listens on.</summary>
    private static string DeadDisplay()
    {
        // A socket or a lock file alone marks a number as taken: with X90 and .X91-lock present
        // the result is ":92".
        int n = 90;
        while (File.Exists("/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture)) || File.Exists("/tmp/.X" + n.ToString(CultureInfo.InvariantCulture) + "-lock")) n++;
        return ":" + n.ToString(CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_sound_server_that_dies_mid_run_does_not_hold_up_the_end_of_the_run()
    {
        using var sound = SoundServer.Start(dir.CreateSubdirectory("pulse").FullName);
        using var game = GameProcess.Start(["--start", "--autoplay", "--seed", "13", "--data-dir", Data, "--report", In("r.json")],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = sound.Address });
        var window = game.Window();
        // In the run, with its music playing on the server.
        window.Await(Screen.Run, "the run");
        sound.Kill();
        // The run goes on without it: two pictures of F12 later the game still draws, and then it is closed.
        window.Screenshot();
        window.Screenshot();
        // Closing the audio device would wait for the dead server forever: the game leaves it to the system.
        Assert.Equal(0, window.Close());
        Assert.True(GameProcess.ReadReport(In("r.json")).GetProperty("audio").GetProperty("deviceOpened").GetBoolean(), "the game played on the server that died");
    }

    [Theory]
    [InlineData("a folder under a file")]
    [InlineData("a folder")]
    public void A_report_that_cannot_be_written_is_one_line_and_exit_code_one_after_an_unharmed_run(string target)
    {
        // The file's name carries an escape character, which the error line shows escaped.
        File.WriteAllText(In("taken\u001b"), "");
        string report = target == "a folder" ? dir.FullName : Path.Combine(In("taken\u001b"), "r.json");
        var (code, _, err) = GameProcess.Run("--seconds", "1", "--data-dir", Data, "--screenshot", In("shot.png"), "--report", report);
        Assert.Equal(1, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("rollway: the report could not be written", line, StringComparison.Ordinal);
        Assert.DoesNotContain(line, c => char.IsControl(c));
        if (target != "a folder") Assert.Contains("taken\\u001b", line, StringComparison.Ordinal);
        Assert.True(File.Exists(In("shot.png")), "the screenshot was saved");
        Assert.True(File.Exists(Path.Combine(Data, "progress.txt")), "progress was written");
    }

    /// <summary>A PulseAudio of the test's own, on its own socket, that the test can kill.</summary>
    private sealed class SoundServer : IDisposable
    {
        private readonly Process server;

        private SoundServer(string folder, Process server)
        {
            // Must stay the same path as the socket argument in Start, or the game would look for
            // a server elsewhere.
            Address = "unix:" + Path.Combine(folder, "pulse.sock");
            this.server = server;
        }

        public string Address { get; }

        public static SoundServer Start(string folder)
        {
            var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[]
            {
                "--daemonize=no", "--exit-idle-time=-1", "-n",
                "--load=module-native-protocol-unix auth-anonymous=1 socket=" + Path.Combine(folder, "pulse.sock"),
                "--load=module-null-sink sink_name=dying_sink rate=44100",
            })
            {
                start.ArgumentList.Add(a);
            }
            start.Environment["XDG_RUNTIME_DIR"] = folder;
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var server = new SoundServer(folder, process);
            var clock = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(folder, "pulse.sock")))
            {
                if (clock.Elapsed > Child.Patience || server.server.HasExited)
                {
                    server.Dispose();
                    Assert.Fail("the test's own PulseAudio did not start");
                }
                Thread.Sleep(20);
            }
            return server;
        }

        public void Kill() => Child.Stop(server);

        public void Dispose()
        {
            Kill();
            server.Dispose();
        }
    }

    /// <summary>An X server of the test's own without the GLX extension: a display where OpenGL cannot be made.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process server;

        private XServer(Process server, string display)
        {
            this.server = server;
            Display = display;
        }

        public string Display { get; }

        public static XServer StartWithoutGl()
        {
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-extension", "GLX", "-screen", "0", "640x480x24" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            // Xvfb writes the number of the display it took once it is ready.
            var number = Child.ReadLine(process);
            if (string.IsNullOrEmpty(number)) Child.Stop(process);
            Assert.False(string.IsNullOrEmpty(number), "the test's own Xvfb did not start");
            return new XServer(process, ":" + number.Trim());
        }

        public void Dispose()
        {
            Child.Stop(server);
            server.Dispose();
        }
    }
}
