using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;

namespace Rollway.Platform.Tests;

/// <summary>A bare scene on the headless backend, stepped at 60 frames per second.</summary>
internal sealed class TestScene : IDisposable
{
    public TestScene(ulong seed = 7)
    {
        Backend = new HeadlessBackend();
        Scene = new Scene(Backend, new SceneSettings { Seed = seed });
    }

    public HeadlessBackend Backend { get; }
    public Scene Scene { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scene.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(double seconds)
    {
        double end = Scene.Clock.Time + seconds - 1e-9;
        int guard = 0;
        while (Scene.Clock.Time < end && guard++ < 1_000_000) Scene.RunFrame();
    }

    public void Dispose() => Scene.Dispose();
}
