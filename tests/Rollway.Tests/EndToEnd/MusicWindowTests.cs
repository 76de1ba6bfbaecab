namespace Rollway.Tests.EndToEnd;

/// <summary>
/// The music of a run in the real window, on the test sink: one run, with the sound effects off so that only the
/// music can be heard, recorded from the game's start until its game-over card shows, and again after it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MusicWindowTests(MusicWindowTests.HeardRun run) : IClassFixture<MusicWindowTests.HeardRun>
{
    /// <summary>The run, played once for the tests of this class: the built-in player is not there, so the ball leaves the track within two seconds.</summary>
    public sealed class HeardRun : IDisposable
    {
        private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-sound-");

        public HeardRun()
        {
            GameProcess.RequireDisplay();
            // A data folder whose progress has the sound effects off.
            File.WriteAllText(Path.Combine(Data, "progress.txt"), "rollway-progress 1\nsound_on=0\n");
            using var recording = SinkRecording.Start();
            using var game = GameProcess.Start(["--start", "--seed", "2", "--data-dir", Data, "--report", In("r.json")]);
            var window = game.Window();
            window.Await(Screen.Run, "the run");
            window.Await(Screen.Lost, "the game-over card");
            DuringRun = recording.Rms();
            recording.Restart();
            recording.Record(TimeSpan.FromSeconds(1.5));
            AfterRun = recording.Rms();
            ExitCode = window.Close();
            Report = GameProcess.ReadReport(In("r.json"));
        }

        /// <summary>The level from the game's start (its silent home screen too) until the game-over card showed.</summary>
        public double DuringRun { get; }

        /// <summary>The level over 1.5 s once the game-over card showed.</summary>
        public double AfterRun { get; }

        public int ExitCode { get; }

        public System.Text.Json.JsonElement Report { get; }

        private string In(string name) => Path.Combine(dir.FullName, name);

        /// <summary>The data folder, apart from the reports and pictures: the command line may name nothing inside it.</summary>
        private string Data => Directory.CreateDirectory(In("data")).FullName;

        public void Dispose() => dir.Delete(recursive: true);
    }

    [Fact]
    public void Music_plays_while_a_run_lasts()
    {
        Assert.Equal(0, run.ExitCode);
        Assert.True(run.Report.GetProperty("audio").GetProperty("deviceOpened").GetBoolean());
        Assert.True(run.DuringRun > 0.01, $"the music came out of the sink (RMS {run.DuringRun:F4})");
    }

    [Fact]
    public void The_music_stops_when_the_run_ends()
    {
        Assert.Equal(1, run.Report.GetProperty("events").GetProperty("OnGameOver").GetInt32());
        Assert.False(run.Report.GetProperty("audio").GetProperty("musicPlaying").GetBoolean());
        Assert.True(run.AfterRun < 0.002, $"nothing is heard after the run (RMS {run.AfterRun:F4})");
    }
}
