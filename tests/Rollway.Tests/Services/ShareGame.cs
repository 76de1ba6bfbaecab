using Rollway.Audio;
using Rollway.Platform.App;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Share;
using Rollway.Platform.Storage;
using Rollway.Services;

namespace Rollway.Tests.Services;

/// <summary>The real game on the headless backend, as if started with --platform and --lang, from a fresh process's state.</summary>
internal sealed class ShareGame : IDisposable
{
    /// <summary>
    /// Created on first use and then shared by later games in the test process.
    /// </summary>
    private static readonly Lazy<SoundBank> Sounds = new(SoundBank.Create);

    public ShareGame(RuntimePlatform platform = RuntimePlatform.Other, string language = "en")
    {
        Backend = new HeadlessBackend();
        Host = GameHost.Start(new LaunchOptions { Headless = true, Probes = true, Seed = 1, Platform = platform, Language = language },
            Backend, new MemoryKeyValueStore(), Sounds.Value);
        Frames(1);
    }

    public HeadlessBackend Backend { get; }
    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public ShareSheet Sheet => ShareSheet.For(Scene);
    public string Clipboard => Backend.Clipboard.GetText();

    public ShareCard Card => Host.World.ShareCard;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> more of real time have passed, whatever the time scale.</summary>
    public void RealSeconds(double seconds)
    {
        // The small allowance keeps rounding in the summed clock from costing one frame too many;
        // with zero seconds no frame runs.
        double end = Scene.Clock.UnscaledTime + seconds - 1e-9;
        while (Scene.Clock.UnscaledTime < end) Host.Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
