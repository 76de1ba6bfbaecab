using Rollway.Platform.App;

namespace Rollway.Platform.Storage;

/// <summary>
/// Where each system keeps a program's data for its user: <c>$XDG_DATA_HOME/rollway</c>, else
/// <c>~/.local/share/rollway</c>, on Linux; <c>%LOCALAPPDATA%\Rollway</c> on Windows;
/// <c>~/Library/Application Support/Rollway</c> on macOS.
/// </summary>
public static class DataFolder
{
    /// <summary>This system's folder for the game's progress; "" when it has no absolute, usable one.</summary>
    public static string Default() => For(HostSystems.Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath, Directory.Exists);

    /// <summary>Why <see cref="Default"/> found none, in the words of this system.</summary>
    public static string WhyNone => HostSystems.Current switch
    {
        HostSystem.Windows => "Windows names no local application data folder",
        HostSystem.MacOS => "no usable home folder",
        _ => "no usable home folder nor an absolute XDG_DATA_HOME",
    };

    /// <summary>The choice for <paramref name="system"/>, with the environment, the system's folders and the file system asked through the arguments.</summary>
    internal static string For(HostSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> systemFolder, Func<string, bool> exists)
    {
        switch (system)
        {
            case HostSystem.Windows:
                var local = systemFolder(Environment.SpecialFolder.LocalApplicationData);
                return IsWindowsAbsolute(local) ? local.TrimEnd('\\') + @"\Rollway" : "";
            case HostSystem.MacOS:
                var userHome = systemFolder(Environment.SpecialFolder.UserProfile);
                return userHome.StartsWith('/') && exists(userHome) ? userHome.TrimEnd('/') + "/Library/Application Support/Rollway" : "";
            default:
                var data = environment("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(data) || !data.StartsWith('/'))
                {
                    // None when HOME names no existing folder.
                    var home = systemFolder(Environment.SpecialFolder.UserProfile);
                    if (!home.StartsWith('/') || !exists(home)) return "";
                    data = home.TrimEnd('/') + "/.local/share";
                }
                return data.TrimEnd('/') + "/rollway";
        }
    }

    /// <summary>A drive's path (C:\...) or a share's (\\server\...).</summary>
    private static bool IsWindowsAbsolute(string path)
        => (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] == '\\') || path.StartsWith(@"\\", StringComparison.Ordinal);
}
