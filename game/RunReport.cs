/*
 * Gathers the figures of a finished run into one indented JSON object and saves it. Write refuses
 * a path inside the store's folder, lets ToJson build the whole text, and then hands the bytes to
 * OutputFile. ToJson draws on the host, its scene and statistics, and also on process-wide
 * singletons such as GameController and GameData, so it belongs after the last frame and before
 * the host is disposed.
 */
using System.Text;
using System.Text.Json;
using Rollway.Flow;
using Rollway.Platform.Core;

namespace Rollway;

/// <summary>The JSON summary of a run, for tools and tests. Its keys stay as they are; new ones are added.</summary>
public static class RunReport
{
    /// <summary>
    /// Writes the report as a fresh file renamed into place, never into the data folder: the command line was
    /// checked at start, and a link changed since is caught here.
    /// </summary>
    public static void Write(GameHost host, string path)
    {
        // The check applies to a file-backed store alone, as other stores have no folder to
        // protect. The IOException is the type Program catches, so the user sees a message and
        // exit code 1.
        if (host.Store is Platform.Storage.FileKeyValueStore store && Platform.Storage.ResolvedPaths.IsWithin(path, store.Folder))
            throw new IOException(path + " now leads into the data folder " + store.Folder);
        // The text is complete before the output is touched, so an exception inside ToJson leaves
        // an existing report as it was.
        Platform.Storage.OutputFile.Write(path, Encoding.UTF8.GetBytes(ToJson(host)));
    }

    /// <summary>
    /// Figures from the singletons cover the whole process: when several games are played in one,
    /// call ProcessState.Reset between them or the counts run together.
    /// </summary>
    public static string ToJson(GameHost host)
    {
        var scene = host.Scene;
        var stats = host.Stats;
        using var buffer = new MemoryStream();
        // The inner block ends before the buffer is read because disposing the writer flushes its
        // last bytes. The writer also checks nesting, so each start call needs its matching end or
        // it throws.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", stats.Frames);
            // Rounding keeps the text short: 12.345678 becomes 12.3457. Numbers written here must
            // be finite, because the writer throws ArgumentException on NaN or infinity.
            w.WriteNumber("gameTime", Math.Round(scene.Clock.Time, 4));
            w.WriteNumber("timeScale", scene.Clock.TimeScale);
            // The screens load the string file on first use; a run that showed none loads it here.
            w.WriteString("language", Services.Localization.Instance.LoadedLanguage);

            w.WriteStartObject("events");
            // Keys come from the enum's member names, so renaming a HubEvent member renames a key
            // that tools may read.
            foreach (var e in Enum.GetValues<HubEvent>()) w.WriteNumber(e.ToString(), GameController.Raises[e]);
            w.WriteEndObject();

            var ball = host.World.Ball;
            w.WriteStartObject("ball");
            w.WriteString("state", ball.CurrentState.ToString());
            w.WriteBoolean("active", ball.SceneObject.ActiveInHierarchy);
            WriteVector(w, "position", ball.Transform.Position);
            w.WriteEndObject();

            w.WriteStartObject("tags");
            // Ordinal sorting gives the same key order whatever the collection's order or the
            // machine's culture, so two reports can be compared line by line.
            foreach (var tag in scene.Tags.OrderBy(t => t, StringComparer.Ordinal)) w.WriteNumber(tag, scene.CountActiveWithTag(tag));
            w.WriteEndObject();

            w.WriteStartObject("pools");
            foreach (var (name, pool) in Playfield.ObjectPoolManager.Instance.objectsPool.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(name);
                w.WriteNumber("created", pool.CreatedCount);
                w.WriteNumber("available", pool.GetAvailableGameObjectsSize());
                w.WriteEndObject();
            }
            w.WriteEndObject();

            var generator = host.World.Generator;
            w.WriteStartObject("track");
            // Counted by the same call as the "tags" section, but written even when no such tag is
            // listed there.
            w.WriteNumber("activeTiles", scene.CountActiveWithTag("LevelItem"));
            w.WriteNumber("recycled", generator.Recycled);
            WriteVector(w, "head", generator.Head);
            w.WriteEndObject();

            var game = host.World.Screens.Game;
            w.WriteStartObject("runs");
            // The started, over and pickups values read the same counters as the "events" section,
            // so the two places agree.
            w.WriteNumber("started", GameController.Raises[HubEvent.OnGameStart]);
            w.WriteNumber("over", GameController.Raises[HubEvent.OnGameOver]);
            w.WriteNumber("byFall", game.RunsByFall);
            w.WriteNumber("byTime", game.RunsByTime);
            w.WriteNumber("lastScore", GameData.Instance.GetCurrScore());
            w.WriteNumber("bestScore", GameData.Instance.GetBestScore());
            w.WriteNumber("currency", GameData.Instance.GetPowerup());
            w.WriteNumber("pickups", GameController.Raises[HubEvent.OnPowerup]);
            w.WriteNumber("gcDuringRuns", host.Runs.CollectionsDuringRuns);
            w.WriteNumber("runFrames", host.Runs.RunFrames);
            // Counted once a run's explosion has gone: after the first run and after the latest.
            w.WriteNumber("objectsAfterFirst", host.Runs.AfterFirstRun.Objects);
            w.WriteNumber("pooledAfterFirst", host.Runs.AfterFirstRun.Pooled);
            w.WriteNumber("objectsAfterLast", host.Runs.AfterLastRun.Objects);
            w.WriteNumber("pooledAfterLast", host.Runs.AfterLastRun.Pooled);
            w.WriteEndObject();

            // The ball colours the player has unlocked, by number, and the one the ball wears.
            w.WriteStartObject("shop");
            w.WriteStartArray("unlocked");
            // Colours are numbered from 1 and ColorCount is included. If colours 1 and 3 return 1
            // and the others 0, the array is [1, 3].
            for (int i = 1; i <= GameData.ColorCount; i++)
            {
                if (GameData.Instance.GetBallColorUpgrade(i) == 1) w.WriteNumberValue(i);
            }
            w.WriteEndArray();
            w.WriteNumber("chosen", GameData.Instance.GetBallColorSelect());
            w.WriteEndObject();
            w.WriteString("screen", Screens.ScreenOnShow.Name);
            w.WriteNumber("objects", scene.Objects.Count);

            var ads = Services.GoogleAdManager.Instance;
            w.WriteStartObject("ads");
            w.WriteNumber("requested", ads.Requested);
            w.WriteNumber("shown", ads.Shown);
            w.WriteNumber("closed", ads.Closed);
            w.WriteEndObject();
            w.WriteNumber("shares", Platform.Share.ShareSheet.For(scene).Opened.Count);

            // The whole section is left out when nothing plays automatically, so readers must test
            // for the key instead of expecting zeros.
            if (host.World.AutoPlayer is { } hand)
            {
                w.WriteStartObject("autoplay");
                w.WriteNumber("taps", hand.Taps);
                w.WriteNumber("slips", hand.Slips);
                w.WriteNumber("cuts", hand.Cuts);
                // These three keys appear only when a session player exists alongside the auto
                // player.
                if (host.World.SessionPlayer is { } player)
                {
                    w.WriteNumber("presses", player.Presses);
                    w.WriteNumber("stalls", player.Stalls);
                    w.WriteBoolean("personHasButtons", player.PersonHasButtons);
                }
                w.WriteEndObject();
            }

            w.WriteStartObject("frameMs");
            // Percentiles are asked for as fractions, 0.99 for p99, and kept to a thousandth of a
            // millisecond: 16.66667 becomes 16.667.
            w.WriteNumber("median", Math.Round(stats.PercentileMs(0.5), 3));
            w.WriteNumber("p99", Math.Round(stats.PercentileMs(0.99), 3));
            w.WriteNumber("max", Math.Round(stats.MaxMsAfterFirstSecond, 3));
            w.WriteEndObject();
            w.WriteNumber("fps", Math.Round(stats.MeanFps, 1));

            var motion = host.Motion;
            w.WriteStartObject("motion");
            w.WriteNumber("rollingFrames", motion.RollingFrames);
            w.WriteNumber("stillFrames", motion.StillFrames);
            w.WriteNumber("worstStepRatio", Math.Round(motion.WorstStepRatio, 4));
            w.WriteEndObject();

            var view = host.View;
            w.WriteStartObject("view");
            // Counted by ViewStats, apart from the key of the same name under "motion", so don't
            // assume the two are equal.
            w.WriteNumber("rollingFrames", view.RollingFrames);
            w.WriteNumber("ahead4", Math.Round(view.Ahead4, 2));
            w.WriteNumber("ahead8", Math.Round(view.Ahead8, 2));
            w.WriteEndObject();

            // This and the next two figures concern the measuring window that GameHost.Frame opens
            // in the second half of a run. With --frames 600 it opens once 300 frames are done;
            // with no limit it opens after 60. Read the collections against measuredFrames, not
            // against the total.
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(stats.AllocatedBytesPerFrame, 2));
            w.WriteNumber("gen0Collections", stats.WindowGen0Collections);
            w.WriteNumber("measuredFrames", stats.WindowFrames);

            var window = host.Backend.Window;
            w.WriteStartObject("window");
            w.WriteNumber("width", window.Width);
            w.WriteNumber("height", window.Height);
            w.WriteBoolean("fullscreen", window.IsFullscreen);
            w.WriteNumber("pauses", scene.Clock.Pauses);
            w.WriteNumber("pausedSeconds", Math.Round(scene.Clock.PausedSeconds, 3));
            w.WriteEndObject();

            w.WriteStartObject("audio");
            w.WriteBoolean("deviceOpened", host.Scene.Audio.IsOpen);
            w.WriteNumber("soundsStarted", host.Scene.Audio.SoundsStarted);
            w.WriteBoolean("musicPlaying", host.World.Music.IsSounding);
            w.WriteEndObject();

            w.WriteStartArray("log");
            // Lines go in unfiltered because the JSON writer escapes control characters itself,
            // which the console output in Program has to handle separately.
            foreach (var line in scene.Log.Lines) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartArray("exceptions");
            // Each entry has its own count, so add up the counts to get the number of faults; the
            // array's length can be smaller.
            foreach (var fault in scene.Exceptions)
            {
                w.WriteStartObject();
                w.WriteString("where", fault.Where);
                w.WriteString("type", fault.Type);
                w.WriteString("message", fault.Message);
                w.WriteNumber("count", fault.Count);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("logLevels");
            // Taken from the log's own counters per level, not by counting the lines written
            // above.
            w.WriteNumber("info", scene.Log.Written(LogLevel.Info));
            w.WriteNumber("warning", scene.Log.Written(LogLevel.Warning));
            w.WriteNumber("error", scene.Log.Written(LogLevel.Error));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // ToArray copies just the bytes written, without the unused end of the stream's buffer.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Writes a vector as an array of x, y, z. Each float is widened to double before rounding, so
    /// 0.123456 prints as 0.1235 without a tail of float digits.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 4));
        w.WriteNumberValue(Math.Round(v.Y, 4));
        w.WriteNumberValue(Math.Round(v.Z, 4));
        w.WriteEndArray();
    }
}
