/*
 * Checks when the music starts, stops, pauses and loops, by reading the events the headless audio
 * backend records and the state of the music object. Announcements go through GameController, and
 * most assertions follow with no frame between, so the music has to react within the call. The
 * first class covers switches and interruptions in short runs; the second uses the autoplayer to
 * outlast the track.
 */
using Rollway.Flow;
using Rollway.Platform.Backends.Headless;

namespace Rollway.Tests.Presentation;

[Collection(SceneCollection.Name)]
public sealed class MusicTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Counts starts from the top only. Continuing after a pause is recorded as Resume and leaves
    /// this number alone.
    /// </summary>
    private int Plays => game.Audio.Count(SoundEventKind.Play, "music");
    private bool Sounding => game.World.Music.IsSounding;

    [Fact]
    public void With_the_music_switch_off_a_run_stays_silent_to_its_end()
    {
        GameController.MusicChange(false);
        GameController.GameStart();
        game.Tap();
        // The run has to reach game over by itself within 5 seconds; its raise count of 1 marks
        // the end.
        Assert.True(game.RunUntil(() => GameController.Raises[HubEvent.OnGameOver] == 1, 5));
        Assert.Equal(0, Plays);
        Assert.False(game.World.Music.RunUnderWay);
    }

    [Fact]
    public void Game_over_stops_the_music_and_a_retry_starts_it_again_from_the_beginning()
    {
        GameController.GameStart();
        game.Seconds(3);
        GameController.GameOver();
        Assert.False(Sounding);
        Assert.Equal(1, game.Audio.Count(SoundEventKind.Stop, "music"));
        game.Seconds(1);

        GameController.GameStart();
        Assert.Equal(2, Plays);
        Assert.True(Sounding);
        // The newest music event is the Play from the retry, so its voice is the new one. No frame
        // has run since, hence a playback position of 0.
        Assert.Equal(0, game.Audio.PlaybackPosition(game.Audio.Events.Last(e => e.Clip == "music").Voice), 3);
    }

    [Fact]
    public void A_second_start_while_the_music_sounds_does_not_restart_it()
    {
        GameController.GameStart();
        game.Seconds(2);
        GameController.GameStart();
        // Sounding alone couldn't tell a continued track from a restarted one; a restart would
        // make this count 2.
        Assert.Equal(1, Plays);
        Assert.True(Sounding);
    }

    [Fact]
    public void The_quit_confirmation_from_home_plays_nothing_before_during_or_after()
    {
        game.Seconds(1);
        GameController.GameExit();
        game.Frames(30);
        GameController.GameResume();
        game.Seconds(1);
        // Looks for events of every kind, so a stray Pause or Resume on the silent track fails as
        // well.
        Assert.DoesNotContain(game.Audio.Events, e => e.Clip == "music");
    }

    [Fact]
    public void An_exit_during_a_run_pauses_the_music_and_resume_plays_it_on()
    {
        GameController.GameStart();
        game.Seconds(2);
        GameController.GameExit();
        Assert.False(Sounding);
        Assert.Equal(1, game.Audio.Count(SoundEventKind.Pause, "music"));
        GameController.GameResume();
        Assert.True(Sounding);
        Assert.Equal(1, game.Audio.Count(SoundEventKind.Resume, "music"));
        // Still one Play, so the track went on from where it was paused.
        Assert.Equal(1, Plays);
    }
}

/// <summary>A whole run longer than the track, played by the built-in player so that it does not end early.</summary>
[Collection(SceneCollection.Name)]
public sealed class MusicLoopTests : IDisposable
{
    private readonly GameFixture game = new(autoplay: true);

    public void Dispose() => game.Dispose();

    [Fact]
    public void Start_up_and_the_home_screen_are_silent_and_a_run_plays_the_looping_track_from_the_top()
    {
        game.Seconds(2);
        Assert.DoesNotContain(game.Audio.Events, e => e.Clip == "music");
        GameController.GameStart();
        game.Seconds(1);
        Assert.Equal(1, game.Audio.Count(SoundEventKind.Play, "music"));
        Assert.True(game.World.Music.IsSounding);
        var source = game.World.Music.SceneObject.GetComponent<Rollway.Platform.Audio.AudioSource>()!;
        Assert.True(source.Loop);
        // Longer than the track: a looping source is still sounding.
        game.Seconds(game.Bank.Music.Length + 1);
        // Guards the assertions that follow: a game over would have stopped the music and made the
        // looping check meaningless.
        Assert.Equal(0, GameController.Raises[HubEvent.OnGameOver]);
        Assert.True(game.World.Music.IsSounding);
        Assert.Equal(1, game.Audio.Count(SoundEventKind.Play, "music"));
    }
}
