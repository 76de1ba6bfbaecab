using System.Text.Json;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Bench;

/// <summary>
/// The game against the two raylib loops drawing its own frame (see <see cref="WindowBench"/>), in a process of its
/// own with a window of the given size, rolling along the track with the built-in player's hand.
/// </summary>
internal static class WindowChild
{
    public static int Run(int width, int height, string resultPath)
    {
        var log = new EngineLog();
        log.LineWritten += line => Console.Error.WriteLine("[rollway] " + line.Text);
        using var backend = RaylibBackend.Open(new WindowOptions { Width = width, Height = height, Uncapped = true }, log);
        using var host = GameHost.StartScene(new LaunchOptions { Seed = 1, Start = true, SteerOnly = true }, backend, new MemoryKeyValueStore(), log);
        File.WriteAllText(resultPath, JsonSerializer.Serialize(WindowBench.Run(host)));
        return 0;
    }
}
