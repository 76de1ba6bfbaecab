using System.Diagnostics;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// What sharing uses of the real window, on the X server that ./test starts: its clipboard, read and written by
/// another program as a user's would be, and its link opener.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibShareTests
{
    private static RaylibBackend OpenWindow(EngineLog log)
    {
        GameProcess.RequireDisplay();
        return RaylibBackend.Open(new WindowOptions { Width = 180, Height = 320, Antialiasing = false, Sound = false }, log);
    }

    [Fact]
    public void Text_the_window_copies_is_pasted_by_another_program_and_the_window_reads_what_another_program_copied()
    {
        using var backend = OpenWindow(new EngineLog());
        const string message = "Try Rollway!\nI’m rolling along in Rollway. Can you stay on the track longer than me? ロール https://example.com/?id=1&x=2";
        backend.Clipboard.SetText(message);

        // The window owns the clipboard: another program's paste is answered while the window handles its events.
        Assert.Equal(message, Paste(backend));
        Assert.Equal(message, backend.Clipboard.GetText());

        // Another program copies, and stays to answer pastes; the window then reads that program's text.
        const string other = "copied elsewhere: ½ · 転がる";
        var start = Child.Info("xclip", "-quiet", "-i", "-selection", "clipboard");
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var copier = Process.Start(start)!;
        try
        {
            copier.StandardInput.Write(other);
            copier.StandardInput.Close();
            // Until xclip has taken it, the window still owns the clipboard and answers the paste itself.
            var clock = Stopwatch.StartNew();
            while (Paste(backend) != other)
            {
                Assert.True(clock.Elapsed < Child.Patience, "xclip did not take the clipboard");
                backend.PollEvents();
            }
            Assert.Equal(other, backend.Clipboard.GetText());
        }
        finally
        {
            Child.Stop(copier);
        }
    }

    [Fact]
    public void The_window_s_link_opener_itself_starts_nothing_for_a_link_that_is_not_https()
    {
        var log = new EngineLog();
        using var backend = OpenWindow(log);
        string[] links = ["file:///etc/passwd", "http://example.com/", "javascript:alert(1)"];
        foreach (var link in links) backend.Links.Open(new Uri(link));
        Assert.Equal(links.Select(l => "Refused to open link: " + l), log.Lines.Where(l => l.Contains("link", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Another program's paste, while this thread keeps the window answering (raylib is bound to the thread that
    /// opened it): the window may own the clipboard, and then the paste waits for it.
    /// </summary>
    private static string Paste(RaylibBackend backend) =>
        Child.Run(Child.Info("xclip", "-o", "-selection", "clipboard"), meanwhile: backend.PollEvents).Out;
}
