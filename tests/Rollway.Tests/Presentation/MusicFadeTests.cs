using Rollway.Screens;
using Rollway.Platform.Input;
using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Presentation;
using Rollway.Tests.Audio;

namespace Rollway.Tests.Presentation;

/// <summary>
/// The music of a run as it comes out of the mixer, sample by sample: the built-in player's hand keeps the ball on
/// the track and the sound effects are off, so the music is all there is to hear.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class MusicFadeTests : IDisposable
{
    private const int Rate = Synth.SampleRate;
    private const float Volume = 0.7f;
    private readonly GameFixture game = new(autoplay: true);

    public MusicFadeTests()
    {
        GameController.SoundChange(false);
        game.Audio.Listening = true;
    }

    public void Dispose() => game.Dispose();

    private IReadOnlyList<float> Heard => game.Audio.Heard;
    private int MusicVoice => game.Audio.Events.Last(e => e.Clip == "music").Voice;

    /// <summary>How the music goes out, how long its fade takes in real time, and how it then comes back.</summary>
    public static TheoryData<string, float> Ends => new()
    {
        { "game over, then retry", BgMusic.FadeSeconds },
        { "game over with the game's clock crawling, then retry", BgMusic.FadeSeconds },
        { "home, then start", BgMusic.FadeSeconds },
        { "the quit question, whose clock stands still, then no", BgMusic.FadeSeconds },
        // Away from the window the run pauses, and the pause card fades the music out as any pause does.
        { "away from the window, then back", BgMusic.FadeSeconds },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_music_comes_in_out_of_silence_and_goes_out_into_it_over_its_fade_in_real_time_with_no_step(string end, float fade)
    {
        game.Frames(30);
        int start = Heard.Count;
        Assert.All(Heard, x => Assert.Equal(0, x));
        GameController.GameStart();
        // The level climbs the fade's curve, frame by frame, from nothing to the music's volume.
        for (int frame = 1; frame <= 30; frame++)
        {
            game.Frames(1);
            float expected = Volume * AudioMixer.Curve(frame / 60f / BgMusic.FadeSeconds);
            Assert.Equal(expected, game.Audio.Level(MusicVoice), 3);
        }
        game.Frames(60);
        Assert.Equal(0, GameController.Raises[HubEvent.OnGameOver]);

        int before = Heard.Count;
        switch (end)
        {
            case "game over, then retry": GameController.GameOver(); break;
            case "game over with the game's clock crawling, then retry":
                GameController.GameOver();
                game.Scene.Clock.TimeScale = 0.05f;
                break;
            case "home, then start": GameController.GameHome(); break;
            case "the quit question, whose clock stands still, then no": GameController.GameExit(); break;
            case "away from the window, then back":
                game.Backend.HasFocus = false;
                game.Frames(1);
                before = Heard.Count;
                break;
        }
        // Frames, not game time: a second of real time, however the game's clock goes.
        game.Frames(60);
        var run = Heard.ToArray();
        Assert.True(SoundShape.Rms(run, before - (Rate / 10), Rate / 10) > 0.05, $"{end}: the music was playing");
        int last = SoundShape.LastSound(run);
        Assert.InRange((last - before) / (float)Rate, fade - 0.005f, fade + 0.005f);
        Assert.Empty(SoundShape.Silences(run[(start + (Rate / 100))..before]));

        int back = Heard.Count;
        switch (end)
        {
            case "the quit question, whose clock stands still, then no": GameController.GameResume(); break;
            case "away from the window, then back":
                // Back at the window the pause card waits; the music comes back after resume and its count-in.
                game.Backend.HasFocus = true;
                game.Frames(1);
                game.Backend.PressKey(InputKey.Pause);
                game.Frames((int)MathF.Ceiling(PausePanel.CountInSeconds * 60) + 2);
                back = Heard.Count;
                break;
            default: GameController.GameStart(); break;
        }
        game.Frames(60);
        var again = Heard.ToArray();
        Assert.True(SoundShape.Rms(again, again.Length - (Rate / 10), Rate / 10) > 0.05, $"{end}: the music is back");
        Assert.Empty(SoundShape.Silences(again[(back + (Rate / 10))..]));
        float step = SoundShape.LargestStepAtSilence(again);
        Assert.True(step < 0.002f, $"{end}: the music steps by {step:F4} of full scale into or out of silence");
    }
}
