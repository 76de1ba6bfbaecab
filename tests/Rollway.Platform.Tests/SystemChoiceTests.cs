/*
 * Checks the choices that depend on the operating system by handing the HostSystem in as a value,
 * so rows for Windows and macOS need no such machine. The folder tests go through FolderFor, which
 * answers DataFolder's questions about variables, special folders and existing paths from the
 * row's own data. The link test inspects the start information and launches nothing. The last test
 * also looks at SystemFiles.Current and so passes on a Linux host only.
 */
using Rollway.Platform.App;
using Rollway.Platform.Storage;

namespace Rollway.Platform.Tests;

/// <summary>What each system gets where they differ: the folder of the progress, the opener of links, the way files are kept.</summary>
public sealed class SystemChoiceTests
{
    /// <summary>
    /// Other variables read as null and other special folders as empty. The existence check
    /// compares whole strings, so DataFolder has to ask about home exactly as it was given, even as
    /// "/home/ana/" with its trailing slash.
    /// </summary>
    private static string FolderFor(HostSystem system, string? xdgDataHome, string home, string localAppData, bool homeExists = true)
        => DataFolder.For(system,
            name => name == "XDG_DATA_HOME" ? xdgDataHome : null,
            folder => folder switch
            {
                Environment.SpecialFolder.UserProfile => home,
                Environment.SpecialFolder.LocalApplicationData => localAppData,
                _ => "",
            },
            path => homeExists && path == home);

    /// <summary>
    /// An empty result means there is no place to keep progress. A relative path is refused: on
    /// Linux "relative/data" gives way to the home folder, on Windows "AppData" gives nothing.
    /// XDG_DATA_HOME counts on Linux alone, and a trailing separator is not doubled.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, "/data", "/home/ana", "", "/data/rollway")]
    [InlineData(HostSystem.Linux, null, "/home/ana", "", "/home/ana/.local/share/rollway")]
    [InlineData(HostSystem.Linux, "relative/data", "/home/ana/", "", "/home/ana/.local/share/rollway")]
    [InlineData(HostSystem.Linux, null, "", "", "")]
    [InlineData(HostSystem.Windows, null, @"C:\Users\Ana", @"C:\Users\Ana\AppData\Local", @"C:\Users\Ana\AppData\Local\Rollway")]
    [InlineData(HostSystem.Windows, "/data", @"C:\Users\Ana", @"\\server\ana\AppData\Local\", @"\\server\ana\AppData\Local\Rollway")]
    [InlineData(HostSystem.Windows, null, @"C:\Users\Ana", "", "")]
    [InlineData(HostSystem.Windows, null, @"C:\Users\Ana", "AppData", "")]
    [InlineData(HostSystem.MacOS, "/data", "/Users/ana", "/Users/ana/.local/share", "/Users/ana/Library/Application Support/Rollway")]
    [InlineData(HostSystem.MacOS, null, "", "", "")]
    public void Each_system_keeps_the_progress_in_its_own_place_for_the_user_and_none_without_an_absolute_one(
        HostSystem system, string? xdg, string home, string local, string expected)
        => Assert.Equal(expected, FolderFor(system, xdg, home, local));

    [Fact]
    public void A_home_folder_that_does_not_exist_gives_no_place_on_linux_and_macos()
    {
        Assert.Equal("", FolderFor(HostSystem.Linux, null, "/home/gone", "", homeExists: false));
        Assert.Equal("", FolderFor(HostSystem.MacOS, null, "/Users/gone", "", homeExists: false));
        // An absolute XDG_DATA_HOME is taken without a home folder, and although the fake check
        // says that "/data" does not exist either.
        Assert.Equal("/data/rollway", FolderFor(HostSystem.Linux, "/data", "/home/gone", "", homeExists: false));
    }

    [Theory]
    [InlineData(HostSystem.Linux, "xdg-open", false)]
    [InlineData(HostSystem.MacOS, "/usr/bin/open", false)]
    [InlineData(HostSystem.Windows, "https://example.com/a?b=1&c=%22x%22", true)]
    public void A_link_is_opened_by_the_system_s_own_opener_as_one_argument_never_through_a_shell(HostSystem system, string program, bool shell)
    {
        // The quotes are there to be escaped: AbsoluteUri turns them into %22, which is the form
        // the Windows row expects.
        var url = new Uri("https://example.com/a?b=1&c=\"x\"");
        var start = SystemLinkOpener.StartFor(system, url);
        Assert.Equal((program, shell), (start.FileName, start.UseShellExecute));
        Assert.Equal(shell ? [] : [url.AbsoluteUri], start.ArgumentList);
        // Process.Start refuses start information that fills both Arguments and ArgumentList, so
        // the plain string has to stay empty.
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData(HostSystem.Linux, typeof(LinuxFiles))]
    [InlineData(HostSystem.MacOS, typeof(MacFiles))]
    [InlineData(HostSystem.Windows, typeof(WindowsFiles))]
    public void Files_are_read_locked_and_replaced_by_the_system_s_own_means(HostSystem system, Type kind)
    {
        Assert.IsType(kind, SystemFiles.For(system));
        Assert.IsType<LinuxFiles>(SystemFiles.Current);
        // A lock refused because another process holds it, as each system reports it: EWOULDBLOCK or a sharing violation.
        var held = new IOException("held", system switch { HostSystem.Windows => unchecked((int)0x80070020), HostSystem.MacOS => 35, _ => 11 });
        Assert.True(SystemFiles.For(system).HeldElsewhere(held));
        // Any other error code must not pass for a lock held by another process.
        Assert.False(SystemFiles.For(system).HeldElsewhere(new IOException("denied", 13)));
    }
}
