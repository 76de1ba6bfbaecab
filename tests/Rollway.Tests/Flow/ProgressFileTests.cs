/*
 * Plays a fixed series of launches on one progress file and checks after each whether the file was
 * rewritten or left alone. A launch opens a store and a game on the same folder, plays its step
 * and closes both before the file is read. The launches build on each other, so their order in the
 * table matters.
 */
using Rollway.Flow;
using Rollway.Playfield;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Tests.Flow;

/// <summary>The progress file across launches of the real scene on the real file store.</summary>
[Collection(SceneCollection.Name)]
public sealed class ProgressFileTests : IDisposable
{
    /// <summary>
    /// Any rewrite replaces this time with the present one, so even a write of the same bytes is
    /// noticed.
    /// </summary>
    private static readonly DateTime Aged = new(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-launch-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new();

    private string FilePath => Path.Combine(folder, FileKeyValueStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Launches_that_change_nothing_leave_the_file_as_it_was_and_every_change_is_written()
    {
        (string What, Action<GameFixture> Play, bool Changes)[] launches =
        [
            ("a first launch, which unlocks colour one", _ => { }, true),
            ("a launch that changes nothing", _ => { }, false),
            ("a run that sets the first best score", FallAtOnce, true),
            ("the same run again, which beats nothing and brings no pickups", FallAtOnce, false),
            ("the sound switched off", _ => GameController.SoundChange(false), true),
            ("the sound switched off again", _ => GameController.SoundChange(false), false),
            ("a launch that changes nothing, after all that", _ => { }, false),
        ];
        foreach (var (what, play, changes) in launches)
        {
            byte[]? before = File.Exists(FilePath) ? File.ReadAllBytes(FilePath) : null;
            // An old time, so that a rewrite shows however coarse the file system's clock.
            if (before is not null) File.SetLastWriteTimeUtc(FilePath, Aged);

            using (var store = new FileKeyValueStore(folder, log))
            {
                // Declared inside the store's block, so the game ends before the store it writes
                // to is closed.
                using var game = new GameFixture(store: store);
                game.Frames(5);
                play(game);
            }

            var after = File.ReadAllBytes(FilePath);
            if (changes)
            {
                // On the first launch there is no earlier file; it passes because the read above
                // found one.
                Assert.False(before is not null && before.AsSpan().SequenceEqual(after), what + ": written");
            }
            else
            {
                Assert.Equal(before, after);
                Assert.True(File.GetLastWriteTimeUtc(FilePath) == Aged, what + ": the file is left as it was, its time too");
            }
        }
        using var last = new FileKeyValueStore(folder, log);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, last.GetInt("sound_on", -1));
        Assert.True(last.HasKey("best_score"));
        Assert.Equal(0, last.GetInt("powerup", -1));
        Assert.Empty(log.Lines);
    }

    /// <summary>A run off the track at its first turn: the same on every launch of the same seed.</summary>
    private static void FallAtOnce(GameFixture game)
    {
        // One tap turns the ball off its straight, and with no further tap it runs over the edge.
        GameController.GameStart();
        game.Tap();
        Assert.True(game.RunUntil(() => game.Ball.CurrentState != Ball.State.ROLL), "the ball falls");
        game.Frames(5);
    }
}
