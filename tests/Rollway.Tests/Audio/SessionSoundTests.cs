using Rollway.Flow;
using Rollway.Platform.Audio;
using Rollway.Platform.Backends.Headless;

namespace Rollway.Tests.Audio;

/// <summary>Whole sessions as the built-in player plays them, every sound on, heard sample by sample from the mixer.</summary>
[Collection(SceneCollection.Name)]
public sealed class SessionSoundTests
{
    [Fact]
    public void Taps_chimes_ticks_the_explosion_and_the_music_never_step_into_or_out_of_silence()
    {
        using var game = new GameFixture(seed: 2, sessions: true);
        game.Audio.Listening = true;
        Assert.True(game.RunUntil(() => GameController.Raises[HubEvent.OnGameOver] >= 3, 300), "three runs end");
        // Into the next run, past the silence between the card and it.
        Assert.True(game.RunUntil(() => GameController.Raises[HubEvent.OnGameStart] >= 4, 60), "a fourth run starts");
        game.Seconds(1);

        foreach (var clip in new[] { "tap", "pickup", "explosion", "music" })
            Assert.True(game.Audio.Events.Any(e => e.Clip == clip), $"the session played the {clip}");
        var heard = game.Audio.Heard;
        var silences = SoundShape.Silences(heard, Synth.SampleRate / 10);
        Assert.True(silences.Count >= 4, $"the silent home screen and the quiet after each run ({silences.Count} silences)");
        float step = SoundShape.LargestStepAtSilence(heard);
        Assert.True(step < 0.01f, $"a sound steps by {step:F4} of full scale into or out of silence");
    }
}
