/*
 * Turns the present state of a host into one indented JSON text and can save it to a path. Write
 * checks the path, has ToJson build the whole text in memory, and only then hands the bytes to the
 * output file. ToJson walks from clock, ball, pools and track to window, audio and log, reading
 * live values from the host, its scene and a few shared instances, and lends its writer to the
 * probes in between. Nothing is kept between calls, so a second call reports whatever the values
 * are by then.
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
        // Only a file-backed store has a folder to protect; with another kind of store the path
        // goes unchecked. The throw comes before the report is built, so nothing is written.
        if (host.Store is Platform.Storage.FileKeyValueStore store && Platform.Storage.ResolvedPaths.IsWithin(path, store.Folder))
            throw new IOException(path + " now leads into the data folder " + store.Folder);
        // The argument is evaluated first: if ToJson throws, for instance for want of probes, the
        // output file is never touched.
        Platform.Storage.OutputFile.Write(path, Encoding.UTF8.GetBytes(ToJson(host)));
    }

    /// <summary>The report of a host started with its probes (<see cref="LaunchOptions.Probes"/>); each probe writes its own part.</summary>
    public static string ToJson(GameHost host)
    {
        var scene = host.Scene;
        var probes = host.Probes ?? throw new InvalidOperationException("The report needs its probes: start the host with LaunchOptions.Probes");
        using var buffer = new MemoryStream();
        // The writer has its own block because it holds back output until flushed. Disposing it at
        // the closing brace pushes the rest into the buffer, which must happen before the buffer
        // is read below.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            // The root object stays open to the end, and each section closes what it opens. The
            // writer checks the nesting and throws on a mismatched end, so a new section must be
            // balanced too.
            w.WriteStartObject();
            w.WriteNumber("frames", host.Frames);
            w.WriteNumber("gameTime", Math.Round(scene.Clock.Time, 4));
            w.WriteNumber("timeScale", scene.Clock.TimeScale);
            // The screens load the string file on first use; a run that showed none loads it here.
            w.WriteString("language", Services.Localization.Instance.LoadedLanguage);

            w.WriteStartObject("events");
            foreach (var e in Enum.GetValues<HubEvent>()) w.WriteNumber(e.ToString(), GameController.Raises[e]);
            w.WriteEndObject();

            var ball = host.World.Ball;
            w.WriteStartObject("ball");
            w.WriteString("state", ball.CurrentState.ToString());
            w.WriteBoolean("active", ball.SceneObject.ActiveInHierarchy);
            WriteVector(w, "position", ball.Transform.Position);
            w.WriteEndObject();

            w.WriteStartObject("tags");
            // Ordinal order keeps the keys in the same sequence whatever the culture or the order
            // of the source, so two reports can be compared line by line.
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
            w.WriteNumber("activeTiles", scene.CountActiveWithTag("LevelItem"));
            w.WriteNumber("recycled", generator.Recycled);
            WriteVector(w, "head", generator.Head);
            w.WriteEndObject();

            // The probe writes straight into the open root object, so it must leave the writer at
            // the same depth.
            probes.Runs.Write(w, host);

            // The ball colours the player has unlocked, by number, and the one the ball wears.
            w.WriteStartObject("shop");
            w.WriteStartArray("unlocked");
            // Colours are numbered from 1 and the last number is included. Only a stored value of
            // exactly 1 lists the colour, so the array may be empty.
            for (int i = 1; i <= GameData.ColorCount; i++)
            {
                if (GameData.Instance.GetBallColorUpgrade(i) == 1) w.WriteNumberValue(i);
            }
            w.WriteEndArray();
            w.WriteNumber("chosen", GameData.Instance.GetBallColorSelect());
            w.WriteEndObject();
            w.WriteString("screen", host.World.Screens.OnShow.Name);
            w.WriteNumber("objects", scene.Objects.Count);

            var ads = Services.GoogleAdManager.Instance;
            w.WriteStartObject("ads");
            w.WriteNumber("requested", ads.Requested);
            w.WriteNumber("shown", ads.Shown);
            w.WriteNumber("closed", ads.Closed);
            w.WriteEndObject();
            w.WriteNumber("shares", Platform.Share.ShareSheet.For(scene).Opened.Count);

            // The section is left out when no hand steers, and its last three keys when no session
            // player presses the buttons; readers must allow for missing keys.
            if (host.AutoPlayer is { } hand)
            {
                w.WriteStartObject("autoplay");
                w.WriteNumber("taps", hand.Taps);
                w.WriteNumber("slips", hand.Slips);
                w.WriteNumber("cuts", hand.Cuts);
                if (host.SessionPlayer is { } player)
                {
                    w.WriteNumber("presses", player.Presses);
                    w.WriteNumber("stalls", player.Stalls);
                    w.WriteBoolean("personHasButtons", player.PersonHasButtons);
                }
                w.WriteEndObject();
            }

            // The percentiles come from the newest 36,000 recorded frames, but "max" covers the
            // whole run except frames begun in its first second. A slow start can therefore put
            // "p99" above "max".
            probes.Stats.WriteFrameTimes(w);

            // A worst ratio of 0 can also mean that no straight was sampled. A drawn step of 0.11
            // where 0.10 was expected gives 0.1.
            probes.Motion.Write(w);

            probes.View.Write(w);

            // These figures were taken when the last frame ended, so building this report does not
            // add to them. They are 0 if the measuring window never opened.
            probes.Stats.WriteAllocations(w);

            var window = host.Backend.Window;
            w.WriteStartObject("window");
            w.WriteNumber("width", window.Width);
            w.WriteNumber("height", window.Height);
            w.WriteBoolean("fullscreen", window.IsFullscreen);
            w.WriteNumber("pauses", scene.Clock.Pauses);
            w.WriteNumber("pausedSeconds", Math.Round(scene.Clock.PausedSeconds, 3));
            // "frames" counts the frame loop's turns; a window shows a new picture only when something changed.
            w.WriteNumber("drawnFrames", host.Backend switch
            {
                Platform.Backends.Raylib.RaylibBackend raylib => raylib.DrawnFrames,
                Platform.Backends.Headless.HeadlessBackend headless => headless.FramesRendered,
                _ => host.Frames,
            });
            w.WriteEndObject();

            w.WriteStartObject("audio");
            w.WriteBoolean("deviceOpened", host.Scene.Audio.IsOpen);
            w.WriteNumber("soundsStarted", host.Scene.Audio.SoundsStarted);
            w.WriteBoolean("musicPlaying", host.World.Music.IsSounding);
            w.WriteEndObject();

            w.WriteStartArray("log");
            foreach (var line in scene.Log.Lines) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteStartArray("exceptions");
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
            w.WriteNumber("info", scene.Log.Written(LogLevel.Info));
            w.WriteNumber("warning", scene.Log.Written(LogLevel.Warning));
            w.WriteNumber("error", scene.Log.Written(LogLevel.Error));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // ToArray takes only the bytes written, not the stream's spare capacity.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Writes x, y, z as a three-number array rounded to four decimals, so 1.23456 becomes 1.2346.
    /// The components must be finite: the writer throws on NaN or infinity.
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
