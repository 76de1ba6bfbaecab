namespace Rollway.Tests.EndToEnd;

/// <summary>
/// The shop, the quit question and the tour in the real window under Xvfb, driven from outside with real
/// clicks and keys. The controls' places are their faces' centres in the 540 x 960 window, where the 720 x 1280
/// canvas shows at 0.75 pixels per unit.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PanelWindowTests : IDisposable
{
    // The home screen's shop button; the shop's third colour and its close button; the quit question's yes.
    private static readonly (int X, int Y) HomeShop = (370, 788);
    private static readonly (int X, int Y) ShopColour3 = (420, 424);
    private static readonly (int X, int Y) ShopClose = (492, 239);
    private static readonly (int X, int Y) QuitYes = (198, 515);

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rollway-panels-");

    public PanelWindowTests() => GameProcess.RequireDisplay();

    public void Dispose() => dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(dir.FullName, name);

    /// <summary>The data folder, apart from the reports and pictures: the command line may name nothing inside it.</summary>
    private string Data => Directory.CreateDirectory(In("data")).FullName;

    /// <summary>The third colour, (0, 90, 140), lit: blue well above its red and green.</summary>
    private static bool BallBlue((int R, int G, int B) c) => c.B > c.R + 60 && c.B > c.G + 25;

    private static bool BallRed((int R, int G, int B) c) => c.R > c.G + 40 && c.R > c.B + 40;

    private static bool White((int R, int G, int B) c) => c.R >= 245 && c.G >= 245 && c.B >= 245;

    /// <summary>The shop's white card stands across the window, from one side to the other, as it does once it has slid in.</summary>
    private static bool ShopShows(PngImage p) => White(p[35, 600]) && White(p[505, 600]);

    /// <summary>The red frame of the chosen colour is around the third one.</summary>
    private static bool ThirdChosen(PngImage p) => BallRed(p[356, 424]) && ShopShows(p);

    /// <summary>The quit question: its veil over the sky, and its red yes.</summary>
    private static bool QuitShows(PngImage p) => p[4, 4].R < 150 && BallRed(p[QuitYes.X, QuitYes.Y]);

    [Fact]
    public void Coins_in_the_store_buy_a_colour_that_the_ball_wears_at_home_and_escape_then_yes_quits_with_code_zero()
    {
        File.WriteAllText(Path.Combine(Data, "progress.txt"), "rollway-progress 1\npowerup=40\n");
        // A track of its own for every launch would now and then put a pickup on the tile just ahead of the ball,
        // whose red glow shows around the ball's top: with this seed the first pickup lies behind the start button.
        using var game = GameProcess.Start(["--data-dir", Data, "--report", In("r.json"), "--window", "540x960", "--seed", "4"]);
        var window = game.Window();
        window.AwaitHomeAnswers();
        window.Press(HomeShop, Screen.Home, "the shop button");
        window.AwaitPicture(ShopShows, "the shop");
        window.PressUntil(ShopColour3, ThirdChosen, "the third colour");
        window.PressUntil(ShopClose, p => !ShopShows(p), "the shop's close button");
        // Home again, come in whole: the start button springs in over the ball before it settles.
        window.AwaitHomeAnswers();
        var shot = window.Screenshot();

        window.Key("Escape");
        window.AwaitPicture(QuitShows, "the quit question");
        window.PressUntilGone(QuitYes, "the quit question's yes");
        Assert.Equal(0, game.WaitForExit());

        var report = GameProcess.ReadReport(In("r.json"));
        var shop = report.GetProperty("shop");
        Assert.Equal([1, 3], shop.GetProperty("unlocked").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(3, shop.GetProperty("chosen").GetInt32());
        Assert.Equal(15, report.GetProperty("runs").GetProperty("currency").GetInt32());
        Assert.Equal(1, report.GetProperty("events").GetProperty("OnGameExit").GetInt32());
        Assert.Equal(0, report.GetProperty("exceptions").GetArrayLength());
        var progress = File.ReadAllText(Path.Combine(Data, "progress.txt")).Split('\n');
        Assert.Contains("powerup=15", progress);
        Assert.Contains("ball_color3=1", progress);
        Assert.Contains("ball_select=3", progress);

        // Below the home screen's red start button: the ball, blue now and no longer red.
        var image = PngImage.Load(shot);
        int top = (int)(image.Height * 0.56);
        var ball = image.LargestBlob(BallBlue, 0, top);
        Assert.True(ball.Count > 600, $"a blue ball is drawn ({ball.Count} pixels)");
        Assert.InRange(ball.X, image.Width * 0.35, image.Width * 0.65);
        // Where the ball is, nothing red. Only there: the start button's pulse reaches down towards it.
        var red = image.LargestBlob(BallRed, ball.Left, ball.Top, ball.Right + 1, ball.Bottom + 1);
        Assert.True(red.Count < 100, $"no red ball is left: red {red} where the blue ball {ball} is");
    }

    [Fact]
    public void The_tour_saves_a_picture_of_every_screen_at_the_window_s_size_and_ends_with_code_zero()
    {
        // The second run lasts until the countdown runs out, a minute or more with the pickups it cannot pass by.
        var (code, output, errors) = GameProcess.RunFor(300, "--tour", In("tour"), "--window", "540x960", "--data-dir", In("data"));
        Assert.True(code == 0, output + errors);
        Assert.Contains("The tour saved 11 of 11 pictures", output, StringComparison.Ordinal);
        string[] names = ["1-home", "2-run", "3-gameover", "4-shop", "5-help", "6-quit", "7-ad", "8-share", "9-pause", "10-newbest", "11-timesup"];
        var pictures = names.ToDictionary(n => n, n => PngImage.Load(In(Path.Combine("tour", n + ".png"))));
        Assert.All(pictures.Values, p => Assert.Equal((540, 960), (p.Width, p.Height)));

        // The sky at the top corner on the home screen; the quit question's veil over it; the ad's dark backdrop.
        var sky = pictures["1-home"][4, 4];
        Assert.True(sky.R > 200, $"sky {sky}");
        Assert.True(pictures["6-quit"][4, 4].R < sky.R - 60, $"veiled {pictures["6-quit"][4, 4]}");
        Assert.Equal((56, 58, 65), pictures["7-ad"][4, 4]);
        // The pause card: a veil over the run, the white card in the middle.
        Assert.True(pictures["9-pause"][4, 4].R < sky.R - 60, $"veiled {pictures["9-pause"][4, 4]}");
        Assert.Equal((255, 255, 255), pictures["9-pause"][60, 480]);
        // The shop and help cards: white in the middle of the window.
        Assert.Equal((255, 255, 255), pictures["4-shop"][40, 600]);
        Assert.Equal((255, 255, 255), pictures["5-help"][38, 450]);
        // The moments: the new best's white banner under the score card, time's up's across the middle.
        Assert.Equal((255, 255, 255), pictures["10-newbest"][50, 263]);
        Assert.Equal((255, 255, 255), pictures["11-timesup"][50, 436]);
        // The player's own progress is never touched.
        Assert.False(File.Exists(In(Path.Combine("data", "progress.txt"))));
    }

    [Theory]
    [InlineData("--tour needs a window; leave out --headless", "--headless", "--tour", "x")]
    [InlineData("--tour shows the house ad; leave out --ads off", "--tour", "x", "--ads", "off")]
    public void A_tour_that_cannot_be_made_is_one_line_and_exit_code_two(string line, params string[] args)
    {
        var (code, output, errors) = GameProcess.Run(args);
        Assert.Equal(2, code);
        Assert.Equal("rollway: " + line + "\n", errors);
        Assert.Equal("", output);
    }
}
