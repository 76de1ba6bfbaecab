namespace Rollway.Bench;

/// <summary>A program to start: its file and the arguments that come before the bench's own.</summary>
internal sealed record Command(string Program, IReadOnlyList<string> Prefix)
{
    public IEnumerable<string> With(params string[] args) => Prefix.Concat(args);

    /// <summary>The native launcher of a .NET program built beside <paramref name="dll"/>, else the dll through dotnet.</summary>
    public static Command For(string dll)
    {
        var launcher = Path.ChangeExtension(dll, null);
        return File.Exists(launcher) && !OperatingSystem.IsWindows() ? new Command(launcher, []) : new Command("dotnet", [dll]);
    }
}

/// <summary>Where the programs the bench starts are: the game as built, the bench itself, the peer, and the font the peer draws with.</summary>
internal static class BenchPaths
{
    /// <summary>The game's build output (a copy of the app's, next to the bench).</summary>
    public static Command Game { get; } = Command.For(Path.Combine(AppContext.BaseDirectory, "Rollway.dll"));

    public static Command Bench { get; } = Command.For(Path.Combine(AppContext.BaseDirectory, "Rollway.Bench.dll"));

    public static string Root { get; } = FindRoot();

    public static Command Peer { get; } = Command.For(Path.Combine(Root, "benchmarks", "peer", "bin", "Release", "net10.0", "Rollway.Peer.dll"));

    /// <summary>One of the faces the game ships.</summary>
    public static string PeerFont { get; } = Path.Combine(Root, "game", "assets", "fonts", "NotoSans-Bold.ttf");

    /// <summary>Where the pictures of what was measured go, beside out/bench.json.</summary>
    public static string Pictures { get; } = Path.Combine("out", "bench-pictures");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rollway.sln"))) return dir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
