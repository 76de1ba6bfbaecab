/*
 * Presses the share and more actions in a headless game and checks what reaches the share sheet,
 * the clipboard, the opened links, the log and the screen. Sharing and GameController are static
 * and act on the current game, so each test creates or binds its scene before calling them. The
 * later tests step frames to follow the notice card, whose lifetime runs on real time and not on
 * game time.
 */
using System.Numerics;
using Rollway.Flow;
using Rollway.Platform.App;
using Rollway.Platform.Backends.Headless;
using Rollway.Platform.Core;
using Rollway.Platform.Resources;
using Rollway.Platform.Share;
using Rollway.Services;

namespace Rollway.Tests.Services;

/// <summary>The share and more actions in the real game: the message, its link per platform, the clipboard and the notice.</summary>
[Collection(SceneCollection.Name)]
public sealed class ShareTests
{
    /// <summary>
    /// Other has no store, and its empty link is the case where the sheet's text and the
    /// clipboard's differ.
    /// </summary>
    public static TheoryData<RuntimePlatform, string> Links => new()
    {
        { RuntimePlatform.Android, GameData.ANDROID_URL },
        { RuntimePlatform.IOS, GameData.IOS_URL },
        { RuntimePlatform.Other, "" },
    };

    /// <summary>
    /// The sheet's text is the words, a space and the link, so on Other it ends in a bare space;
    /// the clipboard leaves that space out. The logged length counts it all the same, hence the 1
    /// added to the two lengths. The subject "Try Rollway!" has 12 characters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void A_share_opens_one_request_with_the_share_subject_and_the_share2_text_a_space_and_the_platform_s_store_link(RuntimePlatform platform, string link)
    {
        using var game = new ShareGame(platform);
        Sharing.Share();

        const string subject = "Try Rollway!";
        const string words = "I’m rolling along in Rollway. Can you stay on the track longer than me?";
        Assert.Equal([new SharedMessage(subject, words + " " + link)], game.Sheet.Opened);
        Assert.Equal(link.Length == 0 ? subject + "\n" + words : subject + "\n" + words + " " + link, game.Clipboard);
        Assert.Contains("Share: message copied to the clipboard (subject 12 characters, text " + (words.Length + 1 + link.Length) + ")", game.Scene.Log.Lines);
        // Sharing only carries the link in the message; it must not open it.
        Assert.Empty(game.Backend.OpenedLinks);
    }

    /// <summary>
    /// Two shares and one press of More give 2, so More is not counted as a share.
    /// </summary>
    [Fact]
    public void The_report_counts_the_shares()
    {
        using var game = new ShareGame();
        Assert.Equal(0, ReportedShares(game));
        Sharing.Share();
        Sharing.Share();
        Sharing.More();
        Assert.Equal(2, ReportedShares(game));
    }

    /// <summary>
    /// Goes through the JSON report, so the property name "shares" is checked along with the
    /// number: a missing property throws.
    /// </summary>
    private static int ReportedShares(ShareGame game)
    {
        using var report = System.Text.Json.JsonDocument.Parse(RunReport.ToJson(game.Host));
        return report.RootElement.GetProperty("shares").GetInt32();
    }

    public static TheoryData<RuntimePlatform, string[]> DeveloperPages => new()
    {
        { RuntimePlatform.Android, [GameData.ANDROID_DEV_URL] },
        { RuntimePlatform.IOS, [GameData.IOS_DEV_URL] },
        { RuntimePlatform.Other, [] },
    };

    [Theory]
    [MemberData(nameof(DeveloperPages))]
    public void More_opens_the_maker_s_page_of_the_platform_s_store_and_on_other_platforms_nothing(RuntimePlatform platform, string[] opened)
    {
        using var game = new ShareGame(platform);
        Sharing.More();
        // AbsoluteUri is the normalized form of an address, so the constants must be written in
        // that form to match.
        Assert.Equal(opened, game.Backend.OpenedLinks.Select(u => u.AbsoluteUri));
        Assert.Empty(game.Sheet.Opened);
        // An empty list of links could also come from a link that was turned down; the log shows
        // that no such thing happened.
        Assert.DoesNotContain(game.Scene.Log.Lines, l => l.StartsWith("Refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two entries with equal contents show that the second share is neither merged with the first
    /// nor changed by the run in between.
    /// </summary>
    [Fact]
    public void A_share_at_home_and_one_after_a_run_ended_are_the_same_request_and_each_is_a_request_of_its_own()
    {
        using var game = new ShareGame(RuntimePlatform.Android);
        Sharing.Share();
        GameController.GameStart();
        game.Frames(30);
        GameController.GameOver();
        game.Frames(30);
        Sharing.Share();
        Assert.Equal(2, game.Sheet.Opened.Count);
        Assert.Equal(game.Sheet.Opened[0], game.Sheet.Opened[1]);
    }

    /// <summary>
    /// The first message must stay Japanese after the switch and the second must be German, so the
    /// texts are looked up at the moment of sharing. The clipboard holds only the later one.
    /// </summary>
    [Fact]
    public void The_texts_are_those_of_the_language_the_game_runs_in_when_the_button_is_pressed()
    {
        using var game = new ShareGame(RuntimePlatform.IOS, "ja");
        Sharing.Share();
        Localization.Instance.SetLanguage("de");
        Sharing.Share();
        Assert.Equal(new SharedMessage("Rollwayで遊ぼう！", "Rollwayをプレイ中！　わたしより長くコースにいられるかな？ " + GameData.IOS_URL), game.Sheet.Opened[0]);
        Assert.Equal(new SharedMessage("Probier Rollway aus!",
            "Ich spiele gerade Rollway. Schaffst du es, länger auf der Bahn zu bleiben als ich? " + GameData.IOS_URL), game.Sheet.Opened[1]);
        Assert.StartsWith("Probier Rollway aus!\nIch spiele", game.Clipboard, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing key reads as its name in brackets, and the space and link are added to that as to
    /// any other text.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Other, "[share2] ")]
    [InlineData(RuntimePlatform.Android, "[share2] " + GameData.ANDROID_URL)]
    public void Without_share2_in_the_string_file_the_text_begins_with_its_missing_key_form(RuntimePlatform platform, string text)
    {
        var strings = new MemoryResourceLoader();
        strings.Add("languages/en/strings", LocaleScene.File(("share", "Roll on!")));
        using var scene = new Scene(new HeadlessBackend(), new SceneSettings { Platform = platform, Language = SystemLanguage.English, Resources = strings });
        // This test needs its own string file, so it builds a bare scene instead of a ShareGame.
        // Binding makes it the scene that Sharing acts on.
        GameScope.Bind(scene);
        Sharing.Share();
        Assert.Equal([new SharedMessage("Roll on!", text)], ShareSheet.For(scene).Opened);
    }

    /// <summary>
    /// The second share comes 1.5 s after the first. After 1.9 s more the card is still up,
    /// although 3.4 s have passed since the first share; 0.15 s later, 2.05 s after the second, it
    /// is gone.
    /// </summary>
    [Fact]
    public void The_notice_shows_the_message_for_two_seconds_of_real_time_then_goes_and_a_second_share_starts_its_two_seconds_again()
    {
        using var game = new ShareGame(RuntimePlatform.Android);
        var card = game.Card;
        Assert.False(card.Showing);
        // Makes sure nothing else draws the tick sprite, so that finding it later means the card
        // is on screen.
        Assert.DoesNotContain(game.Backend.Screen.Records, r => r.SpriteName == "clipboard_tick");

        Sharing.Share();
        game.Frames(1);
        Assert.True(card.Showing);
        // The card shows the link on a line of its own, so the body is the words without it.
        Assert.Equal(("Try Rollway!", "I’m rolling along in Rollway. Can you stay on the track longer than me?", GameData.ANDROID_URL),
            (card.subject!.Text, card.body!.Text, card.link!.Text));
        Assert.True(card.link.SceneObject.ActiveInHierarchy);
        Assert.Contains(game.Backend.Screen.Records, r => r.SpriteName == "clipboard_tick");
        Assert.Contains(game.Backend.Screen.Records, r => r.Text == "Try Rollway!");

        game.RealSeconds(1.5);
        Assert.True(card.Showing);
        Sharing.Share();
        game.RealSeconds(1.9);
        Assert.True(card.Showing, "the second share started the two seconds again");
        game.RealSeconds(0.15);
        Assert.False(card.Showing);
        // The drawn records change only with a frame, so one more is run before looking for what
        // is left of the card.
        game.Frames(1);
        Assert.DoesNotContain(game.Backend.Screen.Records, r => r.SpriteName == "clipboard_tick" || r.Text == "Try Rollway!");
    }

    /// <summary>
    /// The quit question sets the time scale to 0. RealSeconds counts unscaled time, so it still
    /// ends, and a card timed by game time would stay up and fail.
    /// </summary>
    [Fact]
    public void The_notice_goes_after_two_real_seconds_also_while_game_time_stands_still_behind_the_quit_question()
    {
        using var game = new ShareGame();
        Sharing.Share();
        GameController.GameExit();
        game.Frames(1);
        Assert.Equal(0, game.Scene.Clock.TimeScale);
        Assert.True(game.Card.Showing);
        Assert.False(game.Card.link!.SceneObject.ActiveInHierarchy, "no link on other platforms, so no line for it");
        game.RealSeconds(2.05);
        Assert.False(game.Card.Showing);
    }

    [Fact]
    public void The_notice_holds_nothing_back_a_press_on_it_steers_the_ball_and_the_run_goes_on_beneath()
    {
        using var game = new ShareGame();
        // Started as a player starts it, so that the home screen, whose buttons would lie under the card, leaves:
        // its start button answers after its 0.6 s entrance, and the screen is gone 0.4 s after the press.
        game.Frames(40);
        game.Backend.ClickCanvas(game.Host.World.Screens.Home.startButton.Rect.Bounds.Center);
        game.Frames(2 + 30);
        // Proves that the click reached the start button; otherwise the rest would run against the
        // home screen.
        Assert.Equal(1, GameController.Raises[HubEvent.OnGameStart]);
        Sharing.Share();
        game.Frames(2);
        var centre = game.Card.card!.Bounds.Center;
        // The interface has no target at the card's centre, so a press there goes on to the game.
        Assert.Null(game.Scene.Ui.TargetAt(centre));
        Assert.False(game.Scene.Ui.ModalActive);

        var ball = game.Host.World.Ball;
        // Read before the click, since a press flips the direction and only a comparison can show
        // it.
        bool forward = ball.IsForward;
        var before = ball.Transform.Position;
        game.Backend.ClickCanvas(centre);
        game.Frames(10);
        // The press must not dismiss the card either; it stays until its time is up.
        Assert.True(game.Card.Showing);
        Assert.NotEqual(forward, ball.IsForward);
        Assert.NotEqual(before, ball.Transform.Position);
        Assert.Equal(1, game.Scene.Clock.TimeScale);
    }
}
