/*
 * Checks how GameData turns raises on GameController into values it holds and writes to its
 * key-value store. The tests sit in an abstract base, and xunit runs them once for each nested
 * class, which hands its own store to the base constructor. A counting wrapper goes between that
 * store and the scene, so a test can seed values, read them back and count writes. GameData comes
 * into being at the first read of its Instance, so a test seeds the store first, then touches
 * Data, then raises. The instance and the controller are static, hence the shared collection.
 */
using Rollway.Flow;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Tests.Flow;

/// <summary>The progress store's cases, run once on the store in memory and once on the real file store.</summary>
public abstract class GameDataTests : IDisposable
{
    private readonly CountingStore store;
    private readonly Scene scene;

    /// <summary>
    /// Private, so only classes nested in here can derive. Binding the scene does not yet create
    /// GameData, which leaves each test time to seed the store.
    /// </summary>
    private GameDataTests(IKeyValueStore inner)
    {
        store = new CountingStore(inner);
        scene = new Scene(new HeadlessBackend(), new SceneSettings { Store = store });
        GameScope.Bind(scene);
    }

    public virtual void Dispose()
    {
        scene.Dispose();
    }

    [Collection(SceneCollection.Name)]
    public sealed class InMemory() : GameDataTests(new MemoryKeyValueStore());

    [Collection(SceneCollection.Name)]
    public sealed class OnFile : GameDataTests
    {
        /// <summary>
        /// Static because a constructor's this(...) arguments cannot use instance fields. All
        /// OnFile tests share it, so a line logged in one is still there when a later one checks
        /// that the log is empty.
        /// </summary>
        private static readonly EngineLog FileLog = new();
        private readonly string folder;
        private readonly FileKeyValueStore file;

        public OnFile()
            : this(Path.Combine(Path.GetTempPath(), "rollway-data-" + Guid.NewGuid().ToString("N")))
        {
        }

        /// <summary>
        /// The chain makes the folder name and then the store one step at a time, so that the same
        /// two objects reach both the base constructor, which runs first, and the fields.
        /// </summary>
        private OnFile(string folder)
            : this(folder, new FileKeyValueStore(folder, FileLog))
        {
        }

        private OnFile(string folder, FileKeyValueStore file)
            : base(file)
        {
            this.folder = folder;
            this.file = file;
        }

        /// <summary>Every write was taken, and a new start finds what was written.</summary>
        public override void Dispose()
        {
            // The scene goes before the store it uses, and the store is closed before a second one
            // opens the same folder.
            base.Dispose();
            file.Dispose();
            try
            {
                using var again = new FileKeyValueStore(folder, FileLog);
                // The closed store must still answer GetInt here. The fallback int.MinValue is
                // written by no test, so a key missing on disk cannot pass for a stored 0.
                foreach (var key in store.Written) Assert.Equal(file.GetInt(key), again.GetInt(key, int.MinValue));
                Assert.Empty(FileLog.Lines);
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>Counts the writes and remembers their keys.</summary>
    private sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
    {
        public int Writes { get; private set; }

        public HashSet<string> Written { get; } = [];

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

        public void SetInt(string key, int value)
        {
            inner.SetInt(key, value);
            // Counted after the inner store has taken the value, so a write that throws is not
            // counted, while one that repeats the old value is.
            Writes++;
            Written.Add(key);
        }
    }

    /// <summary>
    /// The first read in a test creates the instance, which is why some tests read it only to
    /// discard it.
    /// </summary>
    private GameData Data => GameData.Instance;

    [Fact]
    public void A_first_launch_starts_from_the_defaults_and_unlocks_colour_one()
    {
        var data = Data;
        Assert.Same(data, GameData.Instance);
        Assert.Equal(0, data.GetBestScore());
        Assert.Equal(0, data.GetPowerup());
        Assert.True(data.GetSoundOn());
        Assert.True(data.GetMusicOn());
        Assert.Equal(1, data.GetBallColorSelect());
        Assert.Equal(Color.FromBytes(140, 0, 0), data.GetBallColor());
        Assert.Equal(1, data.GetBallColorUpgrade(1));
        for (int i = 2; i <= 6; i++) Assert.Equal(0, data.GetBallColorUpgrade(i));
        // Read with the fallback 0, so the 1 shows that the unlock was really stored and not just
        // assumed.
        Assert.Equal(1, store.GetInt("ball_color1"));
    }

    [Fact]
    public void Colour_one_is_unlocked_at_every_start_even_if_the_store_said_otherwise()
    {
        // Has to come before the first read of Data, whose creation puts the 1 back.
        store.SetInt("ball_color1", 0);
        Assert.Equal(1, Data.GetBallColorUpgrade(1));
    }

    [Fact]
    public void The_best_score_is_written_first_time_always_and_afterwards_only_when_beaten()
    {
        _ = Data;
        // A score of 0 does not beat the default best of 0; it is written because the key is
        // missing, and the same raise below then writes nothing.
        GameController.BestScore(0);
        Assert.True(store.HasKey("best_score"));
        Assert.Equal(0, store.GetInt("best_score"));
        int writes = store.Writes;

        GameController.BestScore(0);
        Assert.Equal(writes, store.Writes);

        GameController.BestScore(40);
        GameController.BestScore(40);
        GameController.BestScore(25);
        Assert.Equal(40, Data.GetBestScore());
        Assert.Equal(25, Data.GetCurrScore());
        // Of 40, 40 and 25 only the first beats the best of 0, hence one more write; the current
        // score follows each raise.
        Assert.Equal(writes + 1, store.Writes);

        GameController.BestScore(5_000_000);
        // Only the best score is capped; the current score keeps the full 5,000,000.
        Assert.Equal(999999, Data.GetBestScore());
        Assert.Equal(999999, store.GetInt("best_score"));
        Assert.Equal(5_000_000, Data.GetCurrScore());
    }

    /// <summary>
    /// 99990 + 20 is cut from 100010 to 99999, and 99990 + 9 lands on the cap exactly. In the last
    /// case a plain int sum would wrap to a negative number, so the cap has to hold against
    /// overflow too.
    /// </summary>
    [Theory]
    [InlineData(50, -30, 20)]
    [InlineData(99990, 20, 99999)]
    [InlineData(99990, 9, 99999)]
    [InlineData(10, 0, 10)]
    [InlineData(5, -8, -3)]
    [InlineData(99999, int.MaxValue, 99999)]
    public void The_currency_adds_up_with_a_cap_and_no_floor(int start, int amount, int expected)
    {
        store.SetInt("powerup", start);
        _ = Data;
        // Taken after the seeding and the creation of GameData, since both write to the store.
        int writes = store.Writes;
        GameController.PowerupScore(amount);
        Assert.Equal(expected, Data.GetPowerup());
        Assert.Equal(expected, store.GetInt("powerup"));
        // Even an unchanged amount is written again.
        Assert.Equal(writes + 1, store.Writes);
    }

    /// <summary>
    /// An absent switch counts as on, as a first launch shows, but a stored value other than 1
    /// counts as off.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_stored_switch_is_on_only_when_it_is_exactly_one(int stored, bool on)
    {
        store.SetInt("sound_on", stored);
        store.SetInt("music_on", stored);
        Assert.Equal(on, Data.GetSoundOn());
        Assert.Equal(on, Data.GetMusicOn());
    }

    [Fact]
    public void Switches_unlocks_and_the_selection_are_written_at_once()
    {
        _ = Data;
        GameController.SoundChange(false);
        GameController.MusicChange(false);
        GameController.BallColorUpgrade(3);
        GameController.BallColorSelect(3);

        // No frame has run since the raises, so the values must reach the store within the calls
        // themselves.
        Assert.Equal(0, store.GetInt("sound_on"));
        Assert.Equal(0, store.GetInt("music_on"));
        Assert.False(Data.GetSoundOn());
        Assert.Equal(1, store.GetInt("ball_color3"));
        Assert.Equal(1, Data.GetBallColorUpgrade(3));
        Assert.Equal(3, Data.GetBallColorSelect());
        Assert.Equal(Color.FromBytes(0, 90, 140), Data.GetBallColor());

        GameController.SoundChange(true);
        Assert.True(Data.GetSoundOn());
        Assert.Equal(1, store.GetInt("sound_on"));
    }

    /// <summary>
    /// 0 and 7 lie just outside the colours 1 to 6. The colour is read twice to show that the
    /// fallback is logged once, not at each read.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_selection_outside_the_table_gives_colour_one_and_one_log_line(int stored)
    {
        store.SetInt("ball_select", stored);
        Assert.Equal(Color.FromBytes(140, 0, 0), Data.GetBallColor());
        Assert.Equal(Color.FromBytes(140, 0, 0), Data.GetBallColor());
        Assert.Single(scene.Log.Lines);
    }

    [Fact]
    public void It_hears_only_raises_made_after_it_exists()
    {
        // Both raises carry 30, so the value stored at the end can only come from the second; the
        // first is neither heard nor replayed.
        GameController.BestScore(30);
        Assert.False(store.HasKey("best_score"));
        _ = Data;
        GameController.BestScore(30);
        Assert.Equal(30, store.GetInt("best_score"));
    }
}
