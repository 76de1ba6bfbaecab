namespace Rollway.Platform.Tweens;

/// <summary>
/// A handle on a started tween, for setting it up and stopping it. A handle of a finished tween is inert:
/// it never touches the tween that later reuses the same slot.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int id;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        id = tween.Id;
    }

    /// <summary>The tween has neither finished nor been stopped.</summary>
    public bool IsActive => tween is not null && tween.Id == id && tween.Active;

    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive) tween!.Ease = ease;
        return this;
    }

    /// <summary>Plays the tween <paramref name="plays"/> times in all (-1 without end).</summary>
    public TweenHandle SetLoops(LoopMode mode, int plays = -1)
    {
        if (IsActive)
        {
            tween!.Loop = mode;
            tween.PlaysLeft = mode == LoopMode.None ? 1 : plays;
        }
        return this;
    }

    /// <summary>
    /// Holds the tween <paramref name="seconds"/> of game time before its first play: it stands at its start until
    /// then, and its plays and completion come that much later. Only before it has advanced.
    /// </summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive && tween!.Elapsed <= 0) tween.Elapsed = seconds > 0 ? -seconds : 0;
        return this;
    }

    /// <summary>Runs once the last play has ended; never for an endless tween or a stopped one.</summary>
    public TweenHandle OnComplete(Action completed)
    {
        if (IsActive) tween!.Completed = completed;
        return this;
    }

    /// <summary>Stops the tween where it stands, without its completion step.</summary>
    public void Stop()
    {
        if (IsActive) tween!.Active = false;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && id == other.id;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(tween, id);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
