/*
 * Turns the argument list into a LaunchOptions record and refuses runs that make no sense.
 * TryParse walks the arguments once, replacing the record with a changed copy for each flag, and
 * afterwards rejects flags that contradict each other. CheckOutputs is a separate, later step
 * because it needs the data folder, which the caller works out from the parsed options. Failures
 * come back as false with a one-line error text, which the caller prints before it exits with code
 * 2.
 */
using System.Globalization;
using System.Reflection;
using Rollway.Platform.App;
using Rollway.Platform.Storage;
using Rollway.Services;

namespace Rollway;

/// <summary>Reads the command line. A wrong flag or value is one clear line for the user, never a crash.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand and not built from the parser: a new flag, language code, default size or
    /// limit has to be changed here as well. The --lang check itself goes by Localization, not by
    /// this list.
    /// </summary>
    public const string Usage = """
        Usage: rollway [flags]

          --window WxH        a window of this size in pixels (default: as the last run
                              left it, else 540x960)
          --fullscreen        fill the screen (F11 or Alt+Enter switch back and forth)
          --lang CODE         language of the texts (default: the system's), one of
                              cs nl en fr de hu in it ja ko pl pt ro ru es sv th tr vi zh-rCN zh
          --data-dir DIR      keep progress in DIR instead of $XDG_DATA_HOME/rollway
          --platform NAME     android, ios or other (default other): which store links to use
          --seed N            the same track and pickups on every run with this seed
          --ads on|off        show the house ad on every second game over (default on)
          --start             press the start button as soon as it answers
          --autoplay          a built-in player plays whole sessions through the buttons
          --frames N          quit after N frames
          --seconds S         quit after S seconds of game time
          --screenshot FILE   save the last frame to FILE (a .png) before quitting
          --headless          run without a window (a virtual clock, no drawing, no sound)
          --report FILE       write a JSON summary of the run to FILE at exit
          --fps               show the frame rate in the window's top left corner
          --tour DIR          go through every screen by itself, save a picture of each into
                              DIR (1-home.png ... 8-share.png) and quit
          --version           print the game's name and version
          --help              show this text

        Developer flags:
          --debug-marker      put a marker one tile along +X from the start
          --debug-stall MS    hold up one frame a second by MS milliseconds, as a slow frame would
          --ui-sheet FILE     save one picture (a .png) of every sprite and control look and of
                              every string in every language, in the slots of the screens, and quit
        """;

    /// <summary>What --version prints: the name and the version the build was given.</summary>
    public static string VersionLine { get; } = "Rollway " + (typeof(CommandLine).Assembly
        .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown");

    /// <summary>
    /// Use the options only after a true result: on false they hold whatever was read before the
    /// error. Flags match whole and in exact case, so "--seed=5" is an unknown flag. A repeated
    /// flag overrides the earlier one: "--seed 1 --seed 2" gives 2. --help and --version do not end
    /// the walk, so a mistake anywhere on the line is reported instead of them.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        // TakeValue moves i onto the value it takes, so this i++ then lands on the next flag.
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, flag, out var frames, ref error)) return false;
                    // NumberStyles.None lets through digits only: "+5", "-1", "1,000" and " 7"
                    // fail, and so does a number too large for a long.
                    if (!long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail(out error, "--frames takes a whole number of frames, 1 or more (got '" + frames + "')");
                    options = options with { Frames = n };
                    break;
                case "--seconds":
                    if (!TakeValue(args, ref i, flag, out var seconds, ref error)) return false;
                    // "1.5" passes in every locale, while "1,5", "-1" and "1e3" fail. The finite
                    // check is still needed, because double.TryParse accepts "NaN" and "Infinity"
                    // whatever the style, and turns a string of digits too long for a double into
                    // infinity.
                    if (!double.TryParse(seconds, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                        return Fail(out error, "--seconds takes a number of seconds above 0 (got '" + seconds + "')");
                    options = options with { Seconds = s };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, flag, out var seed, ref error)) return false;
                    // 0 is a seed like any other; without the flag Seed stays null, which is how
                    // the two are told apart.
                    if (!ulong.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                        return Fail(out error, "--seed takes a whole number, 0 or more (got '" + seed + "')");
                    options = options with { Seed = value };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, flag, out var dir, ref error)) return false;
                    options = options with { DataDir = dir };
                    break;
                case "--window":
                    if (!TakeValue(args, ref i, flag, out var size, ref error)) return false;
                    if (!TryParseSize(size, out int w, out int h))
                        return Fail(out error, "--window takes a size such as 540x960, each side 100 to 8192 pixels (got '" + size + "')");
                    // WindowSizeGiven is set even when the size equals the default: the numbers
                    // alone could not show that the user asked for them, and only a size asked for
                    // wins over the last run's.
                    options = options with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--lang":
                    if (!TakeValue(args, ref i, flag, out var lang, ref error)) return false;
                    // Only checks that the code is known. The text itself is kept, and GameHost
                    // looks it up again when it builds the scene.
                    if (!Localization.TryGetLanguage(lang, out _))
                        return Fail(out error, "--lang takes one of " + string.Join(' ', Localization.LanguageCodes) + " (got '" + lang + "')");
                    options = options with { Language = lang };
                    break;
                case "--platform":
                    if (!TakeValue(args, ref i, flag, out var platform, ref error)) return false;
                    // Values, unlike flags, may be in any case. Lowering by the invariant rules
                    // matters: under a Turkish culture "IOS" would become a word with a dotless i
                    // and match nothing.
                    RuntimePlatform? p = platform.ToLowerInvariant() switch
                    {
                        "android" => RuntimePlatform.Android,
                        "ios" => RuntimePlatform.IOS,
                        "other" => RuntimePlatform.Other,
                        _ => null,
                    };
                    if (p is null) return Fail(out error, "--platform takes android, ios or other (got '" + platform + "')");
                    options = options with { Platform = p.Value };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, flag, out var shot, ref error)) return false;
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--ui-sheet":
                    if (!TakeValue(args, ref i, flag, out var sheet, ref error)) return false;
                    options = options with { UiSheetPath = sheet };
                    break;
                case "--tour":
                    if (!TakeValue(args, ref i, flag, out var tour, ref error)) return false;
                    options = options with { TourDir = tour };
                    break;
                case "--fps":
                    options = options with { Fps = true };
                    break;
                case "--ads":
                    if (!TakeValue(args, ref i, flag, out var ads, ref error)) return false;
                    // Three outcomes: null marks a word that is neither on nor off, so that it is
                    // refused and not taken for off.
                    bool? on = ads.ToLowerInvariant() switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => null,
                    };
                    if (on is null) return Fail(out error, "--ads takes on or off (got '" + ads + "')");
                    options = options with { Ads = on.Value };
                    break;
                case "--start":
                    options = options with { Start = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--debug-marker":
                    options = options with { DebugMarker = true };
                    break;
                case "--debug-stall":
                    if (!TakeValue(args, ref i, flag, out var stall, ref error)) return false;
                    // 0 is refused although DebugStallMs uses it for no stall; leaving the flag
                    // out says that.
                    if (!int.TryParse(stall, NumberStyles.None, CultureInfo.InvariantCulture, out int ms) || ms is < 1 or > 2000)
                        return Fail(out error, "--debug-stall takes milliseconds from 1 to 2000 (got '" + stall + "')");
                    options = options with { DebugStallMs = ms };
                    break;
                case "--report":
                    if (!TakeValue(args, ref i, flag, out var report, ref error)) return false;
                    options = options with { ReportPath = report };
                    break;
                default:
                    // Stray words end up here too: in "--seed 1 2" the "2" is read as a flag.
                    return Fail(out error, "unknown flag '" + flag + "' (see --help)");
            }
        }
        // Combinations are checked after the loop, so the order of the flags makes no difference.
        // Only the first conflict found is reported.
        if (options.Headless && options.ScreenshotPath is not null)
            return Fail(out error, "--screenshot needs a window; leave out --headless");
        if (options.Headless && options.UiSheetPath is not null)
            return Fail(out error, "--ui-sheet needs a window; leave out --headless");
        if (options.Headless && options.TourDir is not null)
            return Fail(out error, "--tour needs a window; leave out --headless");
        if (options.TourDir is not null && (options.UiSheetPath is not null || options.ScreenshotPath is not null))
            return Fail(out error, "--tour saves its own pictures; leave out --ui-sheet and --screenshot");
        // Both limits are null unless their flag was given, so the test is for presence, not for a
        // value.
        if (options.TourDir is not null && (options.Frames is not null || options.Seconds is not null))
            return Fail(out error, "--tour runs until it has all its pictures; leave out --frames and --seconds");
        // Ads starts out true, so false here can only come from --ads off; --tour by itself
        // passes.
        if (options.TourDir is not null && !options.Ads)
            return Fail(out error, "--tour shows the house ad; leave out --ads off");
        // The sheet is all such a run draws: a game's picture or report asked for beside it would never come.
        if (options.UiSheetPath is not null && (options.ScreenshotPath is not null || options.ReportPath is not null))
            return Fail(out error, "--ui-sheet saves the sheet and quits; leave out --screenshot and --report");
        return true;
    }

    /// <summary>
    /// Whether every file the command line names for the game to write (the report, the screenshot, the sheet,
    /// the tour's folder) lies outside <paramref name="dataFolder"/>, however it is spelled: relative, through
    /// links, with "..". A second name of a data file elsewhere (a hard link) is harmless: those files are
    /// written as fresh files renamed into place, which replaces the name and never writes through it.
    /// </summary>
    public static bool CheckOutputs(LaunchOptions options, string dataFolder, out string error)
    {
        error = "";
        // With no folder name there is nothing to keep the outputs out of. It also keeps an empty
        // string from Path.GetFullPath below, which throws on one.
        if (dataFolder.Length == 0) return true;
        (string Flag, string? Path)[] outputs =
        [
            ("--report", options.ReportPath),
            ("--screenshot", options.ScreenshotPath),
            ("--ui-sheet", options.UiSheetPath),
            ("--tour", options.TourDir),
        ];
        foreach (var (flag, path) in outputs)
        {
            // A null path means that its flag was not given. The first offending output in the
            // array's order is the one reported.
            if (path is null || !ResolvedPaths.IsWithin(path, dataFolder)) continue;
            return Fail(out error, flag + " must name a place outside the data folder " + Path.GetFullPath(dataFolder) + ", which holds the progress (got '" + path + "')");
        }
        return true;
    }

    /// <summary>
    /// "540x960" and "540X960" both split into 540 and 960. "540x" fails on its empty second part
    /// and "1x2x3" on having three. The sides may still hold parsed numbers when the result is
    /// false, so read them only after true.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        // The chain below can stop before either TryParse has run, and out parameters must be
        // assigned by then.
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= WindowSettings.MinSide and <= WindowSettings.MaxSide && height is >= WindowSettings.MinSide and <= WindowSettings.MaxSide;
    }

    /// <summary>
    /// Takes the argument after the flag at i. With "--seed 5" and i at 0, value becomes "5" and i
    /// becomes 1. On failure i stays where it was; on success error is left untouched, which is why
    /// it is passed by ref.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, out string value, ref string error)
    {
        // A following "--" word counts as the next flag, so "--data-dir --fps" reports a missing
        // value instead of using a folder called --fps. A path that does begin that way can be
        // given as "./--name". A single dash passes: "-1" is left for the flag's own check to
        // refuse.
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || (args[i + 1].StartsWith("--", StringComparison.Ordinal)))
        {
            value = "";
            // This skips Printable because flag is one of the literals matched in the switch, not
            // free text from the user.
            error = flag + " needs a value (see --help)";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// The result is false in every case, so a caller can set the error and leave in one return
    /// statement. Messages pass through Printable here because they quote what the user typed.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = Printable(message);
        return false;
    }

    /// <summary>
    /// The text with every control character written as \u001b and the like, so that a value echoed in an
    /// error line cannot move the cursor, recolour the terminal or break the line.
    /// </summary>
    public static string Printable(string text)
    {
        int first = 0;
        while (first < text.Length && !char.IsControl(text[first])) first++;
        // Text without control characters is returned as it is, with no builder made.
        if (first == text.Length) return text;
        // Each escape is five characters longer than what it replaces, so 16 spare places hold
        // three of them before the builder has to grow.
        var b = new System.Text.StringBuilder(text.Length + 16);
        b.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }
}
