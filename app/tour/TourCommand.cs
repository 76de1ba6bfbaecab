using Rollway.Autoplay;
using Rollway.Platform.App;
using Rollway.Platform.Backends.Raylib;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;
using Rollway.Services;

namespace Rollway;

/// <summary>
/// --tour: the game goes through its screens by itself in the real window and saves a picture of each into a
/// folder, then quits. It plays on progress of its own, in memory, so the player's is never touched.
/// </summary>
internal static class TourCommand
{
    /// <summary>The track of the tour's runs when the command line gives no seed: the same pictures every time.</summary>
    public const ulong DefaultSeed = 3;

    /// <summary>
    /// What the tour's shop shows: a best score (which its second run passes), coins enough for the third colour
    /// but not the fourth, and the second colour already bought.
    /// </summary>
    public static MemoryKeyValueStore Progress()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("best_score", 30);
        store.SetInt("powerup", 31);
        store.SetInt("ball_color2", 1);
        return store;
    }

    /// <summary>Exit code 0 once every picture is saved; 1 when the tour did not get through or a picture could not be saved.</summary>
    public static int Run(RaylibBackend window, string folder, LaunchOptions options, QuitSignals signals, EngineLog log)
    {
        // The window is the caller's to close.
        using var host = GameHost.StartScene(options with { Seed = options.Seed ?? DefaultSeed, Probes = options.Probes || options.ReportPath is not null }, window, Progress(), log);
        var scene = host.Scene;
        signals.Forward(scene.App);
        var guide = Attach(host);

        int saved = 0;
        while (!guide.Done && !host.Finished)
        {
            host.Frame();
            if (guide.PictureDue is not { } name) continue;
            if (window.SaveScreenshot(scene, Path.Combine(folder, name))) saved++;
            guide.PictureTaken();
        }
        if (guide.Failure is { } failure) log.Warning("The tour stopped: " + failure);
        if (options.ReportPath is { } report)
        {
            try
            {
                RunReport.Write(host, report);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("rollway: the report could not be written: " + CommandLine.Printable(e.Message));
                return 1;
            }
        }
        log.Info("The tour saved " + saved + " of " + TourGuide.Pictures.Count + " pictures in " + folder);
        return saved == TourGuide.Pictures.Count ? 0 : 1;
    }

    /// <summary>The guide and the built-in player it hands the runs to, added to the game the host runs; it starts at the next frame.</summary>
    internal static TourGuide Attach(GameHost host)
    {
        var scene = host.Scene;
        var player = scene.CreateObject("Tour player").AddComponent<AutoPlayer>();
        // Made inactive, so that it is created once its references are set.
        var guideObject = scene.CreateObject("Tour");
        guideObject.SetActive(false);
        var guide = guideObject.AddComponent<TourGuide>();
        guide.screens = host.World.Screens;
        guide.player = player;
        guide.adCard = host.World.HouseAd;
        guide.shareCard = host.World.ShareCard;
        guideObject.SetActive(true);
        return guide;
    }
}
