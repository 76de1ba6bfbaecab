using System.Diagnostics;
using Rollway.Platform.Core;

namespace Rollway.Platform.App;

/// <summary>
/// Opens secure web links with the system's own opener: <c>xdg-open</c> on Linux, <c>open</c> on macOS, the
/// shell's default browser on Windows. The link is always one argument, never passed through a shell.
/// </summary>
internal sealed class SystemLinkOpener(EngineLog log) : ILinkOpener
{
    public void Open(Uri url)
    {
        // The desktop's opener hands any other scheme to whatever program claims it: secure web links only.
        if (!url.IsAbsoluteUri || url.Scheme != Uri.UriSchemeHttps || url.Host.Length == 0)
        {
            log.Info("Refused to open link: " + url.OriginalString);
            return;
        }
        try
        {
            using var process = Process.Start(StartFor(HostSystems.Current, url));
            log.Info("Opened link: " + url.AbsoluteUri);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info("Could not open link " + url.AbsoluteUri + ": " + e.Message);
        }
    }

    /// <summary>How <paramref name="system"/> is asked to open a link that has passed the check above.</summary>
    internal static ProcessStartInfo StartFor(HostSystem system, Uri url)
    {
        if (system == HostSystem.Windows)
        {
            // The shell opens an https address with the default browser.
            return new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(system == HostSystem.MacOS ? "/usr/bin/open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        return start;
    }
}
