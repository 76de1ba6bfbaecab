/*
 * Checks the command line at two levels. Some tests call CommandLine.TryParse in the test process
 * and compare its options or its error text; the others start the built program as a child process
 * through RunGame and look at its exit code, output, JSON report and saved files. The tests that
 * need a report give each run a temporary folder, deleted at the end, so no run sees another's
 * progress. The language is checked at both levels: which codes the flag takes, and which one a
 * run picks from its environment.
 */
using System.Text.Json;

namespace Rollway.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows mark the edges of each value: 0, -1 and 2.5 are all refused for --frames, 0 and nan
    /// for --seconds, a negative number for --seed. Language codes match by exact case, so EN and
    /// zh-rcn fail although en and zh-rCN are listed. A flag standing where a value belongs counts
    /// as a missing value, as in "--data-dir --headless".
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames -1", "--frames takes a whole number")]
    [InlineData("--frames 0", "--frames takes a whole number")]
    [InlineData("--frames 2.5", "--frames takes a whole number")]
    [InlineData("--seconds 0", "--seconds takes a number")]
    [InlineData("--seconds nan", "--seconds takes a number")]
    [InlineData("--seed -4", "--seed takes a whole number")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--fly", "unknown flag '--fly'")]
    [InlineData("--lang pt-br", "--lang takes one of cs nl en fr de hu in it ja ko pl pt pt-rPT ro ru es sv th tr vi zh-rCN zh (got 'pt-br')")]
    [InlineData("--lang xx", "--lang takes one of")]
    [InlineData("--lang EN", "--lang takes one of")]
    [InlineData("--lang zh-rcn", "--lang takes one of")]
    [InlineData("--lang id", "--lang takes one of")]
    [InlineData("--ui-sheet", "--ui-sheet needs a value")]
    [InlineData("--headless --ui-sheet out/ui.png", "--ui-sheet needs a window; leave out --headless")]
    [InlineData("--ui-sheet out/ui.png --screenshot out/shot.png", "--ui-sheet saves the sheet and quits; leave out --screenshot and --report")]
    [InlineData("--report r.json --ui-sheet out/ui.png", "--ui-sheet saves the sheet and quits")]
    public void A_wrong_flag_or_value_is_one_clear_message(string line, string message)
    {
        // The split is on single spaces, so a row here can't hold a value with a space in it.
        Assert.False(CommandLine.TryParse(line.Split(' '), out _, out var error));
        // Only the beginning is compared, which lets a row leave out the list of codes or the rest
        // of a sentence.
        Assert.StartsWith(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("'1\\u001b[2J'", "--frames", "1\u001b[2J")]
    [InlineData("'en\\u000d\\u000a'", "--lang", "en\r\n")]
    [InlineData("'--\\u009b31m'", "--\u009b31m")]
    public void An_error_line_shows_the_control_characters_of_a_value_escaped(string shown, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(shown, error, StringComparison.Ordinal);
        Assert.DoesNotContain(error, c => char.IsControl(c));
    }

    [Fact]
    public void Flags_and_values_are_read()
    {
        Assert.True(CommandLine.TryParse(["--headless", "--frames", "600", "--seconds", "2.5", "--seed", "42", "--data-dir", "d", "--report", "r.json"], out var o, out _));
        // The options are compared whole, so a flag that also changed some other option would fail
        // here too.
        Assert.Equal(new LaunchOptions { Headless = true, Frames = 600, Seconds = 2.5, Seed = 42, DataDir = "d", ReportPath = "r.json" }, o);
        Assert.True(CommandLine.TryParse(["--ui-sheet", "out/ui.png", "--window", "1080x1920"], out o, out _));
        // One value fills three options: 1080x1920 gives the width, the height and the mark that a
        // size was given.
        Assert.Equal(new LaunchOptions { UiSheetPath = "out/ui.png", WindowWidth = 1080, WindowHeight = 1920, WindowSizeGiven = true }, o);
        Assert.True(CommandLine.TryParse(["--version"], out o, out _));
        Assert.Equal(new LaunchOptions { Version = true }, o);
    }

    [Fact]
    public void The_version_printed_is_the_one_of_the_build_settings_and_help_names_the_flag()
    {
        // The one place the version is kept, found above the tests' output folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        // The climb ends with null once it has passed the root folder without finding the
        // settings.
        Assert.NotNull(dir);
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props"));
        // Fails on a second Version element as well as on none, so there is no doubt which one
        // counts.
        string version = Assert.Single(props.Descendants("Version")).Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);

        var (code, stdout, stderr) = RunGame("--version");
        Assert.Equal(0, code);
        Assert.Equal("Rollway " + version + Environment.NewLine, stdout);
        Assert.Equal("", stderr);
        Assert.Contains("--version", CommandLine.Usage, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("th")]
    [InlineData("zh-rCN")]
    [InlineData("in")]
    public void Every_code_of_a_string_file_is_a_language_for_the_command_line(string code)
    {
        Assert.True(CommandLine.TryParse(["--lang", code], out var o, out var error), error);
        // The code is kept as it was typed, with its region part and its case.
        Assert.Equal(code, o.Language);
    }

    private static (int Code, string Out, string Err) RunGame(params string[] args) => RunGame(new Dictionary<string, string?>(), args);

    /// <summary>
    /// A null value takes the variable out of the child's environment; a name not in the dictionary
    /// stays as Child.Info left it.
    /// </summary>
    private static (int Code, string Out, string Err) RunGame(Dictionary<string, string?> environment, params string[] args)
    {
        var start = Child.Info("dotnet", [Path.Combine(AppContext.BaseDirectory, "Rollway.dll"), .. args]);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return Child.Run(start);
    }

    [Fact]
    public void A_headless_run_reports_one_home_announcement_and_the_ball_idle_at_its_start()
    {
        var dir = Directory.CreateTempSubdirectory("rollway-cli-");
        try
        {
            var report = Path.Combine(dir.FullName, "r.json");
            // The report lies outside the data folder, which may hold nothing but the game's own files.
            var data = Path.Combine(dir.FullName, "data");
            // The test only names the data folder and doesn't create it, so the run has to make it
            // before progress.txt can be there.
            var (code, _, err) = RunGame("--headless", "--frames", "600", "--data-dir", data, "--report", report);
            Assert.True(code == 0, err);

            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var root = json.RootElement;
            Assert.Equal(600, root.GetProperty("frames").GetInt32());
            Assert.Equal(1, root.GetProperty("events").GetProperty("OnGameHome").GetInt32());
            Assert.Equal("IDLE", root.GetProperty("ball").GetProperty("state").GetString());
            Assert.Equal([0.0, 1.0, 0.0], root.GetProperty("ball").GetProperty("position").EnumerateArray().Select(e => e.GetDouble()));
            Assert.Equal(1, root.GetProperty("tags").GetProperty("Ball").GetInt32());
            Assert.Equal(0, root.GetProperty("exceptions").GetArrayLength());
            // Exactly zero: a single allocation counted by the report fails the test.
            Assert.Equal(0, root.GetProperty("allocatedBytesPerFrame").GetDouble());
            Assert.True(File.Exists(Path.Combine(data, "progress.txt")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--nonsense")]
    [InlineData("--lang", "pt-br")]
    [InlineData("--lang", "xx")]
    [InlineData("--headless", "--ui-sheet", "ui.png")]
    public void A_wrong_command_line_exits_with_code_two_and_one_line(params string[] args)
    {
        var (code, stdout, stderr) = RunGame(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Empty pieces are dropped, so the newline that ends the message doesn't count as a second
        // line.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The columns are LANG, LANGUAGE, the --lang flag (null for none) and the expected code. In
    /// "da_DK:pt_PT" Danish is not among the game's codes, so the second entry decides and gives
    /// pt-rPT.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", null, null, "pt")]
    [InlineData("pt_PT.UTF-8", null, null, "pt-rPT")]
    [InlineData("C.UTF-8", null, null, "en")]
    [InlineData("pt_BR.UTF-8", null, "th", "th")]
    // gettext's list comes before the locale, the first language with words winning; not with the "C" locale.
    [InlineData("en_US.UTF-8", "de_DE:de", null, "de")]
    [InlineData("en_US.UTF-8", "da_DK:pt_PT", null, "pt-rPT")]
    [InlineData("C", "de_DE:de", null, "en")]
    [InlineData("en_US.UTF-8", "de_DE:de", "ja", "ja")]
    public void The_report_names_the_string_file_the_player_got(string lang, string? languages, string? flag, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("rollway-lang-");
        try
        {
            var report = Path.Combine(dir.FullName, "r.json");
            string[] args = ["--headless", "--frames", "5", "--data-dir", Path.Combine(dir.FullName, "data"), "--report", report];
            if (flag is not null) args = [.. args, "--lang", flag];
            // LC_ALL and LC_MESSAGES outrank LANG, so they are removed; otherwise the settings of
            // the machine running the tests could decide the language.
            var environment = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANGUAGE"] = languages };
            var (code, _, err) = RunGame(environment, args);
            Assert.True(code == 0, err);

            using var json = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal(expected, json.RootElement.GetProperty("language").GetString());
            Assert.DoesNotContain("Couldnt", json.RootElement.GetProperty("log").ToString(), StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
