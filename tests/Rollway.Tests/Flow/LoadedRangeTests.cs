using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Tests.Flow;

/// <summary>
/// A progress file edited by hand, or written by something else, can hold any number: the real scene on the
/// real file store keeps what it loads within the game's ranges, and so writes nothing outside them.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class LoadedRangeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rollway-range-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(2147483647, -500, 999999, 0)]
    [InlineData(-7, 100000, 0, 99999)]
    [InlineData(-2147483648, 2147483647, 0, 99999)]
    [InlineData(41, 900, 41, 900)]
    public void Loaded_coins_and_best_score_are_kept_in_the_game_s_ranges_and_played_from_there(int best, int coins, int loadedBest, int loadedCoins)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FileKeyValueStore.FileName), "rollway-progress 1\nball_color1=1\nbest_score=" + best + "\npowerup=" + coins + "\n");
        var log = new EngineLog();
        using (var store = new FileKeyValueStore(folder, log))
        {
            using var game = new GameFixture(store: store);
            Assert.Equal(loadedBest, GameData.Instance.GetBestScore());
            Assert.Equal(loadedCoins, GameData.Instance.GetPowerup());

            // A run's end, as the game raises it: a score below every best, and the run's coins.
            GameController.BestScore(5);
            GameController.PowerupScore(19);
            game.Frames(1);
            Assert.Equal(Math.Min(loadedCoins + 19, GameData.MaxPowerup), GameData.Instance.GetPowerup());
        }
        using var again = new FileKeyValueStore(folder, log);
        Assert.Empty(log.Lines);
        Assert.Equal(Math.Min(loadedCoins + 19, GameData.MaxPowerup), again.GetInt("powerup"));
        Assert.InRange(again.GetInt("best_score"), 0, GameData.MaxBestScore);
    }
}
