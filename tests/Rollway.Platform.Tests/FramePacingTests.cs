using System.Diagnostics;
using Rollway.Platform.Backends.Raylib;

namespace Rollway.Platform.Tests;

/// <summary>Pictures on a steady grid: each frame begins when the one before was due, and one that missed a whole period starts again.</summary>
public sealed class FramePacingTests
{
    private static readonly long Period = Stopwatch.Frequency / 60;

    [Fact]
    public void FramesBeginWhenThePictureBeforeWasDueAndArePlannedOnTheGrid()
    {
        var pacing = new FramePacing { Rate = 60 };
        long now = 1_000_000;
        long start = pacing.PlanNext(now);
        Assert.Equal(now, start);
        long first = pacing.Due;
        Assert.Equal(now + Period, first);
        // However early or late within a period the frame before ended, the grid holds.
        foreach (long endedAfterDue in new[] { 0L, Period / 3, -Period / 4, Period - 1 })
        {
            long due = pacing.Due;
            Assert.Equal(due, pacing.PlanNext(due + endedAfterDue));
            Assert.Equal(due + Period, pacing.Due);
        }
        Assert.Equal(first + (4 * Period), pacing.Due);
    }

    [Fact]
    public void AFrameThatMissedItsWholePeriodStartsANewGrid()
    {
        var pacing = new FramePacing { Rate = 60 };
        pacing.PlanNext(0);
        long late = pacing.Due + Period + 1;
        Assert.Equal(late, pacing.PlanNext(late));
        Assert.Equal(late + Period, pacing.Due);

        pacing.Restart();
        Assert.Equal(5 * Period, pacing.PlanNext(5 * Period));
        Assert.Equal(6 * Period, pacing.Due);
    }
}
