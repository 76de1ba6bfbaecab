/*
 * Launches Rollway.dll as a child process on a temporary folder that holds a data folder with
 * known progress, a link to it and a folder for output. Tests go through Run, or through
 * Game.StartIn when they must act while the game is running, and then judge the exit code, the
 * streams, the JSON report and what is left in the data folder. Faults come from strace, which
 * makes chosen system calls fail, from shell-set variables and from kill. Tests that need strace
 * return early, and so pass, on a machine without it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Storage;

namespace Rollway.Tests.Flow;

/// <summary>
/// The built game, headless in a process of its own, where a hostile user or a failing machine would hurt
/// the player's progress: an output named into the data folder, a locale that is no locale, a flush that
/// fails, a read that fails, a signal that ends the game. One row per case; each keeps the progress, says
/// what happened in one line and ends with the right exit code.
/// </summary>
public sealed class ProgressFaultTests : IDisposable
{
    /// <summary>A player's progress worth keeping: 900 coins and a colour bought and worn.</summary>
    private const string Progress = "rollway-progress 1\nball_color1=1\nball_color3=1\nball_select=3\nbest_score=41\npowerup=900\n";

    /// <summary>
    /// Applies to each wait by itself: for words in the output, for the exit, and for the output to
    /// close after the exit.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(120);
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("rollway-faults-");

    /// <summary>
    /// xUnit makes a new object for each row, so each case starts from this same folder. The
    /// symbolic link gives the data folder a second spelling, which a plain comparison of path text
    /// would miss.
    /// </summary>
    public ProgressFaultTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(ProgressFile, Progress);
        Directory.CreateDirectory(In("out"));
        File.CreateSymbolicLink(In("link"), Data);
    }

    private string In(string name) => Path.Combine(root.FullName, name);

    private string Data => In("data");

    private string ProgressFile => Path.Combine(Data, FileKeyValueStore.FileName);

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>
    /// The rows reach the data folder directly, through a parent step, through the link and as the
    /// folder itself. The last two name places that do not exist yet, so the check cannot rely on
    /// the target being there.
    /// </summary>
    [Theory]
    [InlineData("--report", "data/progress.txt")]
    [InlineData("--report", "out/../data/progress.txt")]
    [InlineData("--report", "link/progress.txt")]
    [InlineData("--report", "link/../link/./r.json")]
    [InlineData("--report", "data")]
    [InlineData("--report", "ABSOLUTE/window.txt")]
    [InlineData("--screenshot", "link/shot.png")]
    [InlineData("--tour", "data/tour")]
    [InlineData("--ui-sheet", "data/sheet/ui.png")]
    public void A_file_named_into_the_data_folder_however_spelled_is_one_line_and_exit_code_two(string flag, string path)
    {
        path = path.Replace("ABSOLUTE", Data, StringComparison.Ordinal);
        // Relative spellings are taken from the folder the game starts in, as a shell's would be. The flags that
        // need a window are refused before one is opened, so no display is needed either way.
        string[] limit = flag switch
        {
            "--report" => ["--headless", "--frames", "5"],
            "--screenshot" => ["--seconds", "1"],
            _ => [],
        };
        // The data folder is itself given as the link, so a row such as data/progress.txt matches
        // it only once the link is resolved.
        var (code, output, errors) = Run(null, null, [.. limit, "--data-dir", "link", flag, path]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("rollway: " + flag + " must name a place outside the data folder", line, StringComparison.Ordinal);
        Assert.Equal(Progress, File.ReadAllText(ProgressFile));
        // Nothing new may appear beside the progress file either, such as a half-made folder for
        // the tour or the sheet.
        Assert.Equal([FileKeyValueStore.FileName], Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));
    }

    [Fact]
    public void A_report_named_as_a_second_name_of_the_progress_file_replaces_the_name_and_leaves_the_progress()
    {
        var report = In("out/r.json");
        // Without -s, ln makes a hard link: both names lead to the same bytes on disk. A report
        // written in place would overwrite the progress, so the name has to be given a new file.
        Assert.Equal(0, Child.Run("ln", ProgressFile, report).Code);

        var (code, _, errors) = Run(null, null, "--headless", "--frames", "5", "--data-dir", Data, "--report", report);

        Assert.True(code == 0, errors);
        Assert.Equal(Progress, File.ReadAllText(ProgressFile));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The 900 coins show that the game really loaded the progress file it left untouched.
        Assert.Equal(900, json.RootElement.GetProperty("runs").GetProperty("currency").GetInt32());
    }

    /// <summary>
    /// A bad value must give way to the next variable, not end the search: with LC_ALL an escape
    /// sequence and LANG=de_DE.UTF-8 the answer is de. In the last row LANGUAGE is a list split at
    /// colons; its first entry holds a control character and is passed over, so it wins, ahead of
    /// the de of LANG.
    /// </summary>
    [Theory]
    [InlineData("LANG=$'\\xff\\xfe'", "en")]
    [InlineData("LC_ALL=$'en\\x01'", "en")]
    [InlineData("LC_ALL=$'\\x1b[31m' LANG=de_DE.UTF-8", "de")]
    [InlineData("LC_MESSAGES=$'\\xc3\\x28' LANG=pt_BR.UTF-8", "pt")]
    [InlineData("LANG=$'fr_FR.UTF-8\\n'", "en")]
    [InlineData("LANG=../../../etc", "en")]
    [InlineData("LANG=de_DE.UTF-8 LANGUAGE=$'fr\x01:it'", "it")]
    public void A_locale_variable_that_is_no_locale_name_counts_as_not_set_and_the_game_runs(string environment, string language)
    {
        var report = In("out/r.json");
        // The variables are unset first, or the locale of the machine that runs the tests would
        // decide the rows.
        var (code, _, errors) = Run(null, "unset LC_ALL LC_MESSAGES LANG LANGUAGE; " + environment, "--headless", "--frames", "5", "--data-dir", Data, "--report", report);
        // The runtime's own abort inside its culture look-up is exit code 134.
        Assert.True(code == 0, "exit code " + code + ": " + errors);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(language, json.RootElement.GetProperty("language").GetString());
    }

    [Fact]
    public void Every_flush_failing_through_a_whole_session_is_one_line_and_the_old_progress_stays()
    {
        if (!HasStrace) return;
        var report = In("out/r.json");
        // strace makes each fsync return EIO without touching the disk, so saving fails at the
        // flush throughout the session.
        var (code, _, errors) = Run(["-e", "trace=fsync", "-e", "inject=fsync:error=EIO"], null, "--headless", "--start", "--autoplay", "--seed", "2", "--seconds", "40", "--data-dir", Data, "--report", report);
        Assert.True(code == 0, errors);
        // This local hides the field root: here it is the report's top element, not the test
        // folder.
        var root = Report(report);
        // At least two game overs mean more than one failed save, without which a single failure
        // line would prove nothing about repeats.
        Assert.True(root.GetProperty("runs").GetProperty("over").GetInt32() >= 2, "the session had game overs to save");
        var failures = Lines(root).Where(l => l.Contains("Progress not saved", StringComparison.Ordinal)).ToArray();
        var failure = Assert.Single(failures);
        Assert.Contains("fsync: Input/output error", failure, StringComparison.Ordinal);
        Assert.Equal(Progress, File.ReadAllText(ProgressFile));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    [Fact]
    public void A_game_over_is_one_write_and_a_session_s_last_state_is_on_the_disk_at_its_end()
    {
        if (!HasStrace) return;
        var report = In("out/r.json");
        var trace = In("out/renames.txt");
        // This trace is the test's evidence, so it names its own output file, which StartIn then
        // leaves in place.
        var (code, _, errors) = Run(["-o", trace, "-e", "trace=rename"], null, "--headless", "--start", "--autoplay", "--seed", "2", "--seconds", "40", "--data-dir", Data, "--report", report);
        Assert.True(code == 0, errors);
        var runs = Report(report).GetProperty("runs");
        int over = runs.GetProperty("over").GetInt32();
        // The quoted path followed by a closing bracket matches a rename's last argument, its
        // target, so this counts files moved onto the progress file. Lines with = -1 are renames
        // that failed.
        int writes = File.ReadLines(trace).Count(l => l.Contains("\"" + ProgressFile + "\")", StringComparison.Ordinal) && !l.Contains("= -1", StringComparison.Ordinal));
        Assert.True(over >= 2, "the session had game overs");
        // Each game over's score and coins in one write: no more writes than game overs (and the start, which unlocks nothing new here).
        Assert.InRange(writes, 1, over);
        // Reopened from disk and compared with the report, to show that the last coins and best
        // score were not left in memory.
        using var store = new FileKeyValueStore(Data, new EngineLog());
        Assert.Equal(runs.GetProperty("currency").GetInt32(), store.GetInt("powerup"));
        Assert.Equal(runs.GetProperty("bestScore").GetInt32(), store.GetInt("best_score"));
    }

    [Fact]
    public void A_read_error_leaves_the_progress_where_it_is_and_the_game_plays_in_memory()
    {
        if (!HasStrace) return;
        var report = In("out/r.json");
        // -P narrows the fault to calls on the progress file; failing pread64 everywhere could hit
        // other files the runtime reads.
        var (code, _, errors) = Run(["-P", ProgressFile, "-e", "trace=pread64", "-e", "inject=pread64:error=EIO"], null,
            "--headless", "--start", "--autoplay", "--seed", "2", "--seconds", "20", "--data-dir", Data, "--report", report);
        Assert.True(code == 0, errors);
        var line = Assert.Single(Lines(Report(report)), l => l.Contains("Progress", StringComparison.Ordinal));
        Assert.Contains("could not be read (Input/output error); it is left as it is and progress of this run stays in memory", line, StringComparison.Ordinal);
        Assert.Equal(Progress, File.ReadAllText(ProgressFile));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
        // A read error says nothing about the content, so the file must not be set aside under
        // another name as unreadable.
        Assert.Empty(Directory.GetFileSystemEntries(Data, "*.unreadable-*"));
    }

    [Theory]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_that_can_be_caught_ends_the_game_as_quitting_does(string signal)
    {
        var report = In("out/r.json");
        // Started directly and not through Run, which would wait for an end: no --seconds or
        // --frames is given, so the signal has to end the game.
        using var game = Game.StartIn(root.FullName, null, null, "--headless", "--start", "--autoplay", "--seed", "2", "--data-dir", Data, "--report", report);
        // Waiting for the first frame keeps the signal from landing while the runtime is still
        // starting.
        Assert.True(game.WaitFor("First frame shown"), "the game started: " + game.Errors);
        Assert.Equal(0, Child.Run("kill", "-" + signal, game.Id.ToString(CultureInfo.InvariantCulture)).Code);
        // A process killed by the signal itself would not report 0, so this shows that the game
        // caught it and left in its own way.
        Assert.Equal(0, game.WaitForExit());
        Assert.True(Report(report).GetProperty("frames").GetInt32() > 0, "the report was written");
        var log = new EngineLog();
        using var store = new FileKeyValueStore(Data, log);
        Assert.Empty(log.Lines);
        // A lower bound, since the number of coins picked up depends on when the signal arrives;
        // the session began with 900.
        Assert.True(store.GetInt("powerup") >= 900, "the coins of the session were written at its end");
    }

    private static bool HasStrace => File.Exists("/usr/bin/strace");

    private static JsonElement Report(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        // An element reads from its document's memory, which is released on return; the clone
        // stands on its own.
        return json.RootElement.Clone();
    }

    private static string[] Lines(JsonElement report) => [.. report.GetProperty("log").EnumerateArray().Select(e => e.GetString()!)];

    /// <summary>Runs the game to its end in the test's folder: its exit code, output and errors.</summary>
    private (int Code, string Out, string Err) Run(string[]? strace, string? shellEnvironment, params string[] args)
    {
        // Disposed on return, after the exit code and both texts have been taken.
        using var game = Game.StartIn(root.FullName, strace, shellEnvironment, args);
        int code = game.WaitForExit();
        return (code, game.Output, game.Errors);
    }

    /// <summary>The game in a process of its own: under strace, and through bash for an environment only its quoting can spell.</summary>
    private sealed class Game : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder output = new();
        private readonly StringBuilder errors = new();

        /// <summary>
        /// The handlers are attached before reading begins, so no early line is lost. They run on
        /// other threads than the test's, hence a lock on each builder; null data marks the end of
        /// a stream. Reading both streams all the while also keeps the game from blocking on a full
        /// pipe.
        /// </summary>
        private Game(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;

        public string Output
        {
            get
            {
                lock (output) return output.ToString();
            }
        }

        public string Errors
        {
            get
            {
                lock (errors) return errors.ToString();
            }
        }

        public static Game StartIn(string workingFolder, string[]? strace, string? shellEnvironment, params string[] args)
        {
            List<string> command = [];
            // strace writes its trace to standard error unless told otherwise, where it would mix
            // with the game's errors, so /dev/null is the default. -f follows the threads and
            // children of the game, and -qq drops strace's own messages.
            if (strace is not null) command.AddRange(["strace", "-f", "-qq", .. strace.Contains("-o") ? strace : ["-o", "/dev/null", .. strace]]);
            command.AddRange(["dotnet", Path.Combine(AppContext.BaseDirectory, "Rollway.dll"), .. args]);
            var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingFolder };
            if (shellEnvironment is null)
            {
                info.FileName = command[0];
                // Passed as a list, so paths and values need no quoting.
                foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
            }
            else
            {
                // exec, so that the game is the process the test signals.
                info.FileName = "bash";
                info.ArgumentList.Add("-c");
                // Plain assignments stay inside the shell, so they are exported before the game
                // takes the shell's place. "$@" hands the command over word for word.
                info.ArgumentList.Add(shellEnvironment + "; export LANG LC_ALL LC_MESSAGES LANGUAGE 2>/dev/null; exec \"$@\"");
                // Becomes $0 of the shell; without it the first word of the command would be taken
                // for that and drop out of "$@".
                info.ArgumentList.Add("game");
                foreach (var a in command) info.ArgumentList.Add(a);
            }
            return new Game(Process.Start(info)!);
        }

        /// <summary>
        /// Looks at standard output every 20 ms. False means that the game ended or the deadline
        /// passed before the words were seen.
        /// </summary>
        public bool WaitFor(string words)
        {
            var end = DateTime.UtcNow + Deadline;
            while (!Output.Contains(words, StringComparison.Ordinal))
            {
                if (DateTime.UtcNow > end || process.HasExited) return false;
                Thread.Sleep(20);
            }
            return true;
        }

        public int WaitForExit()
        {
            if (!process.WaitForExit(Deadline))
            {
                // Stopped before the failure is reported, so that a hanging game does not outlive
                // its test.
                Child.Stop(process);
                Assert.Fail("the game did not end within " + Deadline.TotalSeconds + " s: " + Output + Errors);
            }
            // Its last lines too, unless something it started holds on to its output.
            Assert.True(process.WaitForExitAsync().Wait(Deadline), "the game ended but its output was held open");
            return process.ExitCode;
        }

        public void Dispose()
        {
            // Reached as well when an assertion fails halfway, so a game still running is not left
            // behind.
            Child.Stop(process);
            process.Dispose();
        }
    }
}
