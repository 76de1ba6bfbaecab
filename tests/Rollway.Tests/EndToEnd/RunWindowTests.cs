using static Rollway.Tests.EndToEnd.ScenePicture;

namespace Rollway.Tests.EndToEnd;

/// <summary>
/// A run of the built-in player in the real window, three seconds in: what the test sink heard of it, and the
/// picture the window saved at its end. One run, looked at by each test of this class.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RunWindowTests(RunWindowTests.RecordedRun run) : IClassFixture<RunWindowTests.RecordedRun>
{
    /// <summary>The run, played once for the tests of this class; it begins when the start button answers, 0.6 s in.</summary>
    public sealed class RecordedRun : IDisposable
    {
        private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-run-");

        public RecordedRun()
        {
            GameProcess.RequireDisplay();
            int code = 0;
            string errors = "";
            Rms = Desktop.RecordRms(() => (code, _, errors) = GameProcess.Run("--start", "--autoplay", "--seed", "4", "--seconds", "3.65",
                "--data-dir", Data, "--screenshot", In("run.png"), "--report", In("r.json")));
            (ExitCode, Errors) = (code, errors);
            if (ExitCode != 0) return;
            Image = PngImage.Load(In("run.png"));
            Report = GameProcess.ReadReport(In("r.json"));
        }

        public int ExitCode { get; }

        public string Errors { get; }

        /// <summary>The level on the test sink from before the game started until it ended.</summary>
        public double Rms { get; }

        internal PngImage? Image { get; }

        public System.Text.Json.JsonElement Report { get; }

        private string In(string name) => Path.Combine(dir.FullName, name);

        /// <summary>The data folder, apart from the reports and pictures: the command line may name nothing inside it.</summary>
        private string Data => Directory.CreateDirectory(In("data")).FullName;

        public void Dispose() => dir.Delete(recursive: true);
    }

    private PngImage Picture()
    {
        Assert.True(run.ExitCode == 0, run.Errors);
        return run.Image!;
    }

    [Fact]
    public void With_a_sound_device_the_run_is_heard_and_the_report_says_the_device_opened()
    {
        Assert.True(run.ExitCode == 0, run.Errors);
        var audio = run.Report.GetProperty("audio");
        Assert.True(audio.GetProperty("deviceOpened").GetBoolean());
        Assert.True(audio.GetProperty("soundsStarted").GetInt32() > 0);
        Assert.True(run.Rms > 0.003, $"sound came out of the sink (RMS {run.Rms:F4})");
    }

    [Fact]
    public void Three_seconds_into_a_run_the_ball_rolls_lit_and_shadowed_large_in_the_lower_half_with_the_track_climbing_above_it()
    {
        var image = Picture();
        Assert.Equal("ROLL", run.Report.GetProperty("ball").GetProperty("state").GetString());

        var ball = Ball(image, top: image.Height / 4);
        Assert.True(ball.Right - ball.Left >= image.Width * 0.08, $"the ball is {ball.Right - ball.Left} pixels across");
        Assert.InRange(ball.X, image.Width * 0.3, image.Width * 0.7);
        Assert.InRange(ball.Y, image.Height * 0.45, image.Height * 0.85);
        AssertLitWithShadow(image, ball);

        // The camera looks along the middle of the track's two axes, so the way ahead climbs the picture's middle.
        var ahead = image.Find(IsTrack, 0, 0, image.Width, ball.Top - 10);
        Assert.True(ahead.Count > 2000, "track shows ahead of the ball");
        Assert.InRange(ahead.X, image.Width * 0.25, image.Width * 0.75);
    }

    [Fact]
    public void The_report_gives_the_ball_s_smallest_and_median_width_and_the_span_of_its_place_over_the_run()
    {
        Assert.True(run.ExitCode == 0, run.Errors);
        var view = run.Report.GetProperty("view");
        double[] Pair(string name) => [.. view.GetProperty(name).EnumerateArray().Select(e => e.GetDouble())];
        var size = Pair("ballSize");
        var across = Pair("ballX");
        var down = Pair("ballY");
        Assert.True(size.Length == 2 && size[0] >= 0.08 && size[1] >= size[0], $"ballSize {string.Join(", ", size)}");
        Assert.True(across.Length == 2 && across[0] >= 0.3 && across[1] <= 0.7 && across[0] <= across[1], $"ballX {string.Join(", ", across)}");
        Assert.True(down.Length == 2 && down[0] >= 0.45 && down[1] <= 0.85 && down[0] <= down[1], $"ballY {string.Join(", ", down)}");
    }

    /// <summary>
    /// The track's outline against the sky, row by row below the in-game card: each place where a dark tile pixel
    /// meets the sky either steps straight from one to the other (hard) or through a pixel or three of colours in
    /// between (soft). An unsmoothed picture steps hard almost everywhere; a smoothed one mostly blends.
    /// </summary>
    private static (int Hard, int Soft) TrackOutline(PngImage image)
    {
        static bool IsSky((int R, int G, int B) c) => Near(c, Sky, 8);
        int hard = 0, soft = 0;
        for (int y = image.Height / 4; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (!IsTrack(image[x, y])) continue;
                foreach (int step in (ReadOnlySpan<int>)[1, -1])
                {
                    int i = x + step, between = 0;
                    while (i >= 0 && i < image.Width && between < 4 && !IsTrack(image[i, y]) && !IsSky(image[i, y]))
                    {
                        i += step;
                        between++;
                    }
                    if (i < 0 || i >= image.Width || between == 4 || !IsSky(image[i, y])) continue;
                    if (between == 0) hard++;
                    else soft++;
                }
            }
        }
        return (hard, soft);
    }

    [Fact]
    public void The_saved_picture_of_a_run_has_the_tracks_edges_smoothed_against_the_sky()
    {
        var (hard, soft) = TrackOutline(Picture());
        Assert.True(soft >= 50, $"the outline meets the sky in many rows ({soft} soft, {hard} hard)");
        Assert.True(soft > hard, $"most of the outline blends into the sky ({soft} soft, {hard} hard)");
    }
}
