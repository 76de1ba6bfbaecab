using System.Diagnostics;
using System.Globalization;

namespace Rollway.Tests.EndToEnd;

/// <summary>The built game where its surroundings fail it: a display that is not there.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostileEnvironmentTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-hostile-");

    public HostileEnvironmentTests() => GameProcess.RequireDisplay();

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    [Theory]
    [InlineData("no server", "cannot be opened")]
    [InlineData("no OpenGL", "cannot draw with OpenGL")]
    public void A_display_that_cannot_show_the_window_is_one_line_and_exit_code_two(string display, string reason)
    {
        using var server = display == "no OpenGL" ? XServer.StartWithoutGl() : null;
        string name = server?.Display ?? DeadDisplay();
        using var game = GameProcess.Start(["--seconds", "1", "--data-dir", dir.FullName], new Dictionary<string, string?> { ["DISPLAY"] = name });
        // A crash inside the window's creation ends in a signal (exit code 139), not in 2.
        Assert.Equal(2, game.WaitForExit());
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    /// <summary>A display number no X server listens on.</summary>
    private static string DeadDisplay()
    {
        int n = 90;
        while (File.Exists("/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture)) || File.Exists("/tmp/.X" + n.ToString(CultureInfo.InvariantCulture) + "-lock")) n++;
        return ":" + n.ToString(CultureInfo.InvariantCulture);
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
            var number = process.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number), "the test's own Xvfb did not start");
            return new XServer(process, ":" + number.Trim());
        }

        public void Dispose()
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
