namespace Rollway.Platform.Tweens;

public enum LoopMode
{
    /// <summary>Play once.</summary>
    None,

    /// <summary>Every play starts again from the beginning.</summary>
    Restart,

    /// <summary>Every other play runs backwards.</summary>
    PingPong,
}
