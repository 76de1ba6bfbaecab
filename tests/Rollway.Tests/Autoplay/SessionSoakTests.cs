using System.Diagnostics;
using System.Text.Json;
using Rollway.Tests.EndToEnd;
using Xunit.Abstractions;

namespace Rollway.Tests.Autoplay;

/// <summary>
/// The soak of the screens: the game itself, headless, played by --autoplay for a quarter of an hour of game
/// time, twice at once with the same seed. Beside the other tests: it shares nothing with them.
/// </summary>
public sealed class SessionSoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-soak-");

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    private Task<(int Code, string Err)> Play(string name) => Task.Run(() =>
    {
        var (code, _, err) = GameProcess.RunFor(120, "--autoplay", "--headless", "--seconds", "900", "--seed", "1",
            "--data-dir", In(name), "--report", In(name + ".json"));
        return (code, err);
    });

    [Fact]
    public async Task Fifteen_minutes_of_autoplay_go_through_the_buttons_run_after_run_the_same_with_the_seed_and_leave_nothing_behind()
    {
        var clock = Stopwatch.StartNew();
        var plays = await Task.WhenAll(Play("a"), Play("b"));
        output.WriteLine($"two sessions of 900 s of game time at once in {clock.Elapsed.TotalSeconds:F1} s");
        foreach (var (code, err) in plays) Assert.True(code == 0, err);

        var report = GameProcess.ReadReport(In("a.json"));
        var again = GameProcess.ReadReport(In("b.json"));
        foreach (var key in new[] { "runs", "ads", "autoplay", "ball", "events", "screen", "objects" })
        {
            Assert.True(JsonElement.DeepEquals(report.GetProperty(key), again.GetProperty(key)), key + " differs between two sessions of one seed");
        }

        var runs = report.GetProperty("runs");
        int Runs(string name) => runs.GetProperty(name).GetInt32();
        var hand = report.GetProperty("autoplay");
        int Hand(string name) => hand.GetProperty(name).GetInt32();
        var ads = report.GetProperty("ads");
        output.WriteLine(runs.ToString());
        output.WriteLine(ads.ToString() + " " + hand);

        Assert.True(Runs("over") >= 30, Runs("over") + " runs");
        Assert.Equal(Runs("over"), Runs("byFall") + Runs("byTime"));
        Assert.True(Runs("byTime") > 0, "some runs ran out of time");
        Assert.True(Runs("byFall") > Runs("over") / 2, "most runs ended by a fall");
        // Every fall was one the player meant: its hand never lost the ball by itself. A slip it has just decided
        // on may not have ended the last run yet.
        Assert.InRange(Hand("slips"), Runs("byFall"), Runs("byFall") + 1);
        Assert.True(Runs("started") >= Runs("over") && Runs("started") <= Runs("over") + 1);

        // An ad on every second game over, each one closed (the last one may still be up).
        Assert.Equal(Runs("over") / 2, ads.GetProperty("shown").GetInt32());
        Assert.InRange(ads.GetProperty("closed").GetInt32(), ads.GetProperty("shown").GetInt32() - 1, ads.GetProperty("shown").GetInt32());

        Assert.Equal(0, Runs("gcDuringRuns"));
        Assert.True(Runs("runFrames") > 30_000, Runs("runFrames") + " frames inside runs");
        // Once a run's explosion has gone, the scene holds what it held after the first run, but for the +2
        // texts the pool made when more of them were out at once than ever before.
        Assert.Equal(Runs("objectsAfterFirst") - Runs("pooledAfterFirst"), Runs("objectsAfterLast") - Runs("pooledAfterLast"));

        Assert.Equal(0, Hand("stalls"));
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
    }
}
