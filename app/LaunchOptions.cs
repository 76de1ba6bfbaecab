using Rollway.Platform.App;

namespace Rollway;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? DataDir { get; init; }
    public ulong? Seed { get; init; }
    public string? ReportPath { get; init; }

    /// <summary>The report's probes measure every frame: with --report, and for benchmarks and tests that read them.</summary>
    public bool Probes { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Save a picture of every sprite, control look and string of every language here, and quit.</summary>
    public string? UiSheetPath { get; init; }

    /// <summary>Go through every screen by itself, save a picture of each into this folder, and quit.</summary>
    public string? TourDir { get; init; }

    /// <summary>The frame-rate readout in the window's corner.</summary>
    public bool Fps { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>--window was given: its size wins over the one the last run left.</summary>
    public bool WindowSizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public string? Language { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Other;

    /// <summary>Press the start button, through the pointer at its place, as soon as the home screen lets it answer.</summary>
    public bool Start { get; init; }

    /// <summary>A built-in player plays whole sessions: it presses the buttons, steers, and now and then falls.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The built-in player's hand alone: it keeps the ball on the track and takes every pickup (benchmarks and tests).</summary>
    public bool SteerOnly { get; init; }

    /// <summary>A small marker one tile along +X from the start, to check which way the world is drawn.</summary>
    public bool DebugMarker { get; init; }

    /// <summary>Milliseconds by which one frame a second is held up on the main thread, to hear that the sound does not wait for frames; 0 for none.</summary>
    public int DebugStallMs { get; init; }

    /// <summary>False: the ad network fills no request, so no ad is ever shown.</summary>
    public bool Ads { get; init; } = true;

    public bool Help { get; init; }

    /// <summary>Print the name and version, and quit.</summary>
    public bool Version { get; init; }
}
