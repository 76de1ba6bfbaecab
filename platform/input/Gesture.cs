using System.Numerics;

namespace Rollway.Platform.Input;

public enum TouchSource
{
    Mouse,
    Touch,
    Key,
    Pad,
}

/// <summary>The record of one touch start, passed on untouched to whoever listens.</summary>
public readonly record struct Gesture(Vector2 Position, TouchSource Source, double Time, int FingerIndex = 0);

public delegate void TouchStartedHandler(Gesture gesture);
