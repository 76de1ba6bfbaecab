using System.Globalization;
using Rollway.Tests.Audio;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// The music of a run in the real window, on the test sink: one run, with the sound effects off so that only the
/// music can be heard, recorded from the game's start until its game-over card shows, and again after it. A frame
/// a second is held up by 70 ms, as a slow machine would now and then: the music must not wait for frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MusicWindowTests(MusicWindowTests.HeardRun run) : IClassFixture<MusicWindowTests.HeardRun>
{
    /// <summary>The run, played once for the tests of this class: the built-in player is not there, so the ball leaves the track within two seconds.</summary>
    public sealed class HeardRun : IDisposable
    {
        public const int StallMs = 70;

        private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-sound-");

        public HeardRun()
        {
            GameProcess.RequireDisplay();
            // A data folder whose progress has the sound effects off.
            File.WriteAllText(Path.Combine(Data, "progress.txt"), "rollway-progress 1\nsound_on=0\n");
            using var recording = SinkRecording.Start();
            using var game = GameProcess.Start(["--start", "--seed", "2", "--data-dir", Data, "--report", In("r.json"), "--debug-stall", StallMs.ToString(CultureInfo.InvariantCulture)]);
            var window = game.Window();
            window.Await(Screen.Run, "the run");
            window.Await(Screen.Lost, "the game-over card");
            DuringRun = recording.Rms();
            var during = recording.Samples();
            recording.Restart();
            recording.Record(TimeSpan.FromSeconds(1.5));
            AfterRun = recording.Rms();
            Heard = [.. during, .. recording.Samples()];
            ExitCode = window.Close();
            Report = GameProcess.ReadReport(In("r.json"));
        }

        /// <summary>The level from the game's start (its silent home screen too) until the game-over card showed.</summary>
        public double DuringRun { get; }

        /// <summary>The level over 1.5 s once the game-over card showed.</summary>
        public double AfterRun { get; }

        /// <summary>Every sample from the start to 1.5 s after the card showed.</summary>
        public float[] Heard { get; }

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

    [Fact]
    public void The_music_comes_in_out_of_silence_and_goes_out_into_it_without_a_step()
    {
        var heard = run.Heard;
        var silences = SoundShape.Silences(heard, Rate / 4);
        Assert.True(silences.Count >= 2 && silences[0].Start == 0, "the silent home screen, the music, and the silence after the run");
        float step = SoundShape.LargestStepAtSilence(heard);
        Assert.True(step < 0.05f, $"the music steps by {step:F3} of full scale into or out of silence");
    }

    [Fact]
    public void The_music_never_drops_out_while_the_run_lasts_not_even_when_a_frame_stalls()
    {
        Assert.True(run.Report.GetProperty("frameMs").GetProperty("max").GetDouble() >= HeardRun.StallMs, "frames were held up");
        var heard = run.Heard;
        var silences = SoundShape.Silences(heard, Rate / 4);
        int from = silences[0].Length + Fade, to = silences[1].Start - Fade;
        Assert.True(to - from > Rate, $"a second of music at least between its fades ({(to - from) / (double)Rate:F2} s)");
        var gaps = SoundShape.Silences(heard[from..to]);
        Assert.True(gaps.Count == 0, $"{gaps.Count} gaps of silence in the music, the first {gaps.FirstOrDefault().Length * 1000.0 / Rate:F1} ms long at {(from + gaps.FirstOrDefault().Start) / (double)Rate:F2} s");
    }

    private const int Rate = 44100;

    /// <summary>The music's fades, in samples: the stretch where it is on its way in or out.</summary>
    private const int Fade = (int)(Rollway.Presentation.BgMusic.FadeSeconds * Rate);
}
