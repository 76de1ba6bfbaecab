/*
 * Checks what the engine log keeps and what it only counts: the newest lines up to a limit, a
 * running count for each level, and repeated exceptions folded into fault entries. Each test fills
 * a fresh EngineLog and reads it back through Lines, Entries, Faults and Written, so no state
 * passes from one test to another. The last test writes from four threads at once and expects
 * exact totals.
 */
using Rollway.Platform.Core;

namespace Rollway.Platform.Tests;

public sealed class EngineLogTests
{
    [Fact]
    public void The_log_keeps_the_newest_lines_and_counts_every_line_by_level()
    {
        var log = new EngineLog();
        var heard = new List<LogLine>();
        log.LineWritten += heard.Add;
        log.Warning("first warning");
        log.Error("first error");
        for (int i = 0; i < EngineLog.KeptLines + 500; i++) log.Info("line " + i);

        var lines = log.Lines;
        Assert.Equal(EngineLog.KeptLines, lines.Count);
        Assert.Equal("line 500", lines[0]);
        Assert.Equal("line " + (EngineLog.KeptLines + 499), lines[^1]);
        // The counts cover lines that have already dropped out, so the warning and the error still
        // count one each.
        Assert.Equal((EngineLog.KeptLines + 500, 1, 1), (log.Written(LogLevel.Info), log.Written(LogLevel.Warning), log.Written(LogLevel.Error)));
        // The event hears every line as it is written, so it still has the first three after the
        // log has let them go.
        Assert.Equal([LogLevel.Warning, LogLevel.Error, LogLevel.Info], heard.Take(3).Select(l => l.Level));
        Assert.Equal("first error", heard[1].ToString());
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
    }

    [Fact]
    public void A_repeated_fault_is_one_error_line_and_a_count_and_each_place_type_or_message_is_its_own()
    {
        var log = new EngineLog();
        // Place, type and message together make one kind of fault. The first of these writes the
        // error line and the other 999 only raise its count.
        for (int i = 0; i < 1000; i++) log.Fault("Ball on ball (frame)", new InvalidOperationException("boom"));
        log.Fault("Ball on ball (started)", new InvalidOperationException("boom"));
        log.Fault("Ball on ball (frame)", new ArgumentException("boom"));
        log.Fault("Ball on ball (frame)", new InvalidOperationException("bang"));

        Assert.Equal(
            [
                ("Ball on ball (frame)", "System.InvalidOperationException", "boom", 1000L),
                ("Ball on ball (started)", "System.InvalidOperationException", "boom", 1L),
                ("Ball on ball (frame)", "System.ArgumentException", "boom", 1L),
                ("Ball on ball (frame)", "System.InvalidOperationException", "bang", 1L),
            ],
            log.Faults.Select(f => (f.Where, f.Type, f.Message, f.Count)));
        Assert.Equal(4, log.Lines.Count);
        Assert.Equal("Exception in Ball on ball (frame): System.InvalidOperationException: boom", log.Lines[0]);
        Assert.Equal(4, log.Written(LogLevel.Error));
    }

    [Fact]
    public void Faults_of_ever_new_kinds_stay_bounded()
    {
        var log = new EngineLog();
        // Each message differs, so each fault is a new kind. Once KeptFaults kinds are held, the
        // rest share one last entry, which is why the total still comes to 10,000.
        for (int i = 0; i < 10_000; i++) log.Fault("Counter on hud (frame)", new InvalidOperationException("frame " + i));

        var faults = log.Faults;
        Assert.Equal(EngineLog.KeptFaults + 1, faults.Count);
        Assert.Equal(10_000 - EngineLog.KeptFaults, faults[^1].Count);
        Assert.Equal(10_000, faults.Sum(f => f.Count));
        Assert.Equal(EngineLog.KeptFaults + 1, log.Lines.Count);
    }

    [Fact]
    public void Lines_and_faults_written_from_many_threads_at_once_are_all_counted()
    {
        var log = new EngineLog();
        var writers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            for (int i = 0; i < 20_000; i++)
            {
                log.Info("writer " + w);
                if (i % 10 == 0) log.Fault("worker (posted work)", new TimeoutException("late"));
                // Reading while the other threads write makes a list that changes during the copy
                // show up as an exception or a wrong count.
                if (i % 100 == 0) _ = log.Lines;
            }
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());

        Assert.Equal(80_000, log.Written(LogLevel.Info));
        // Four writers times 20,000 / 10 faults, all of one kind, so there is one entry and one
        // error line.
        Assert.Equal(8_000, Assert.Single(log.Faults).Count);
        Assert.Equal(1, log.Written(LogLevel.Error));
        Assert.Equal(EngineLog.KeptLines, log.Lines.Count);
    }
}
