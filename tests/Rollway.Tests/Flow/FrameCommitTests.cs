using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Tests.Flow;

/// <summary>
/// The real scene, autoplayed headless on the real file store: what a frame changes goes to the disk as one
/// write when the frame ends, on the store's own thread, and the test waits for that thread (with a deadline)
/// rather than for time.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class FrameCommitTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-commit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_game_over_is_one_write_and_the_disk_holds_the_coins_and_best_score_once_the_writer_has_caught_up()
    {
        var log = new EngineLog();
        using var store = new FileKeyValueStore(folder, log);
        using var game = new GameFixture(seed: 2, store: store, sessions: true);
        Assert.True(store.WritesOnCommit, "the scene's frames commit the store");
        Assert.True(store.WaitForWrites(Deadline));
        int writes = store.WritesDone;
        int overs = 0;
        double end = game.Scene.Clock.Time + 60;
        while (game.Scene.Clock.Time < end)
        {
            long before = GameController.Raises[HubEvent.OnGameOver];
            game.Frames(1);
            Assert.True(store.WaitForWrites(Deadline), "the writer caught up");
            int written = store.WritesDone - writes;
            writes = store.WritesDone;
            Assert.InRange(written, 0, 1);
            if (GameController.Raises[HubEvent.OnGameOver] == before) continue;
            overs++;
            // Every change of the game over's frame is on the disk now, in the one write.
            var held = new Dictionary<string, int>(StringComparer.Ordinal);
            Assert.True(FileKeyValueStore.TryParse(File.ReadAllText(store.FilePath), held));
            Assert.Equal(GameData.Instance.GetPowerup(), held["powerup"]);
            Assert.Equal(GameData.Instance.GetBestScore(), held["best_score"]);
        }
        Assert.True(overs >= 3, "the session had game overs: " + overs);
        Assert.Empty(log.Lines);
    }
}
