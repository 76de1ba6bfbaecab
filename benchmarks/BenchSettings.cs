/*
 * Turns the bench's command line into one immutable set of choices: which sections run, on which
 * screens and window sizes, and for how long. Parse starts from the full set of everything, lets
 * each flag replace its own part, and throws ArgumentException on an unknown flag, section or
 * screen, so no settings come out of a bad line. The durations and counts are not stored but
 * worked out from Quick.
 */
namespace Rollway.Bench;

/// <summary>What ./bench was asked to measure, and for how long.</summary>
internal sealed record BenchSettings
{
    /// <summary>
    /// The names --only accepts; Whole also counts them. Usage spells them out by hand, so a new
    /// section has to be added there too.
    /// </summary>
    public static readonly string[] Sections = ["headless", "text", "window", "peer", "screens", "idle", "startup", "quit", "capped"];

    public const string Usage = """
        Usage: ./bench [--quick] [--only SECTION,...] [--screen NAME,...] [--size WxH,...]

          --only LIST     run these sections alone, keeping the others' last figures in out/bench.json:
                          headless text window peer screens idle startup quit capped
          --screen LIST   the screens section measures these alone (home run gameover shop help quit ad)
          --size LIST     the window sections measure at these sizes alone (default 540x960,1080x1920)
          --quick         shorter stretches of measuring, for a look while developing (noisier figures)
        """;

    /// <summary>
    /// A set, so a section named twice counts once. Parse admits only known names, which is why
    /// Whole can compare counts alone.
    /// </summary>
    public required IReadOnlySet<string> Run { get; init; }
    public required IReadOnlyList<string> Screens { get; init; }
    public required IReadOnlyList<WindowSize> Sizes { get; init; }
    public bool Quick { get; init; }

    /// <summary>Every section ran: out/bench.json is written afresh rather than merged into.</summary>
    public bool Whole => Run.Count == Sections.Length;

    /// <summary>Seconds of each screen run's uncapped and capped stretches.</summary>
    public double UncappedSeconds => Quick ? 1 : 3;
    /// <summary>
    /// With the uncapped stretch, a screen run measures for 7 seconds, or 2.5 when quick.
    /// </summary>
    public double CappedSeconds => Quick ? 1.5 : 4;

    /// <summary>Seconds a screen is left alone in the idle section.</summary>
    public double IdleSeconds => Quick ? 5 : 20;
    public int WarmStarts => Quick ? 1 : 3;
    public int RunQuits => Quick ? 1 : 2;
    public int CappedSessionSeconds => Quick ? 10 : 30;

    public bool Has(string section) => Run.Contains(section);

    public static BenchSettings Parse(IReadOnlyList<string> args)
    {
        var run = new HashSet<string>(Sections, StringComparer.Ordinal);
        IReadOnlyList<string> screens = TourScreens.Names;
        IReadOnlyList<WindowSize> sizes = [WindowSize.Phone, WindowSize.Tall];
        bool quick = false;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--quick":
                    quick = true;
                    break;
                case "--only":
                    // Replaces the full set, so when --only is given twice the last one holds. The
                    // new set compares strings ordinally by default, like the one it replaces.
                    run = [.. List(args, ref i)];
                    foreach (var s in run)
                    {
                        if (Array.IndexOf(Sections, s) < 0) throw new ArgumentException("no section is called '" + s + "' (" + string.Join(' ', Sections) + ")");
                    }
                    break;
                case "--screen":
                    screens = List(args, ref i);
                    foreach (var s in screens)
                    {
                        if (TourScreens.Picture(s) is null) throw new ArgumentException("no screen is called '" + s + "' (" + string.Join(' ', TourScreens.Names) + ")");
                    }
                    break;
                case "--size":
                    // The spread parses each size at once, so an exception from WindowSize.Parse
                    // leaves from this call and not from a later reader of Sizes.
                    sizes = [.. List(args, ref i).Select(WindowSize.Parse)];
                    break;
                default:
                    throw new ArgumentException("unknown flag '" + args[i] + "'");
            }
        }
        return new BenchSettings { Run = run, Screens = screens, Sizes = sizes, Quick = quick };
    }

    /// <summary>
    /// Reads the value after the flag at i and moves i onto it, so that the loop in Parse goes on
    /// behind it. The value is taken whatever it looks like: in "--only --quick", "--quick" is read
    /// as a section name and refused.
    /// </summary>
    private static List<string> List(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException(args[i] + " needs a list, such as " + args[i] + " screens,idle");
        // Blanks and empty entries drop out: "text, idle,," passed as one argument gives "text"
        // and "idle".
        return [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
    }
}
