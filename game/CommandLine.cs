/*
 * Turns the argument list into a LaunchOptions record, or into one line of error text. TryParse
 * walks the arguments from left to right and replaces the record with a changed copy for each
 * accepted flag, so a repeated flag keeps its last value. Flags with a value fetch it through
 * TakeValue, which moves the shared index, and the first problem ends the parse with false.
 */
using System.Globalization;

namespace Rollway;

/// <summary>Reads the command line. A wrong flag or value is one clear line for the user, never a crash.</summary>
public static class CommandLine
{
    /// <summary>
    /// The closing quotes set the margin that is stripped from the text, so "Usage:" prints at the
    /// left edge.
    /// </summary>
    public const string Usage = """
        Usage: rollway [flags]

          --headless          run without a window (a virtual clock, no drawing, no sound)
          --frames N          quit after N frames
          --seconds S         quit after S seconds of game time
          --data-dir DIR      keep progress in DIR instead of $XDG_DATA_HOME/rollway
          --seed N            the same track and pickups on every run with this seed
          --report FILE       write a JSON summary of the run to FILE at exit
          --help              show this text
        """;

    /// <summary>
    /// On false, options holds just the flags read before the bad one, so callers should use error
    /// alone; on true, error is empty.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                // The loop goes on after this, so "--help --bogus" still fails on the unknown
                // flag.
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames":
                    // TakeValue leaves i on the value and the loop's own i++ steps past it: with
                    // "--frames 10 --headless", i goes 0, 1, then 2.
                    if (!TakeValue(args, ref i, flag, out var frames, ref error)) return false;
                    // NumberStyles.None admits digits alone, so "+5", "-1" and "1e3" are refused,
                    // as is a number too large for a long.
                    if (!long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        return Fail(out error, "--frames takes a whole number of frames, 1 or more (got '" + frames + "')");
                    options = options with { Frames = n };
                    break;
                case "--seconds":
                    if (!TakeValue(args, ref i, flag, out var seconds, ref error)) return false;
                    // "0.5" passes, "1,5" and "1e3" do not. The IsFinite test is needed because
                    // TryParse accepts "NaN" and turns a huge run of digits into infinity.
                    if (!double.TryParse(seconds, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                        return Fail(out error, "--seconds takes a number of seconds above 0 (got '" + seconds + "')");
                    options = options with { Seconds = s };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, flag, out var seed, ref error)) return false;
                    // Zero is a valid seed and differs from null, which means no seed was given.
                    if (!ulong.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                        return Fail(out error, "--seed takes a whole number, 0 or more (got '" + seed + "')");
                    options = options with { Seed = value };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, flag, out var dir, ref error)) return false;
                    options = options with { DataDir = dir };
                    break;
                case "--report":
                    if (!TakeValue(args, ref i, flag, out var report, ref error)) return false;
                    options = options with { ReportPath = report };
                    break;
                default:
                    // Bare words and joined forms such as "--frames=10" end here too, since a flag
                    // must match exactly.
                    return Fail(out error, "unknown flag '" + flag + "' (see --help)");
            }
        }
        return true;
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string flag, out string value, ref string error)
    {
        // A following flag is not swallowed as a value: "--report --headless" fails here. "-5"
        // does pass, and is left to the caller's number check.
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || (args[i + 1].StartsWith("--", StringComparison.Ordinal)))
        {
            value = "";
            error = flag + " needs a value (see --help)";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Returns false so that a caller can set the error and leave in one statement.
    /// </summary>
    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
