namespace Rollway.Autoplay;

/// <summary>
/// What the built-in player means to do in one run: how keen it is on the pickups (the share of them it goes
/// for; the others it passes by where it can), and at which corner of the run, counting from 1, its attention
/// slips and it misses the turn (0: never).
/// </summary>
public readonly record struct RunPlan(float Appetite, int SlipAtCorner)
{
    /// <summary>Every pickup, every turn: the player of the benchmarks and of the track's tests.</summary>
    public static readonly RunPlan Steady = new(1, 0);
}
