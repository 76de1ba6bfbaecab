/*
 * Carries the parsed flags from CommandLine to the rest of the program, immutable, with null for a
 * value not given.
 */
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
    public bool Help { get; init; }
}
