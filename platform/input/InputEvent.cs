using System.Numerics;

namespace Rollway.Platform.Input;

/// <summary>
/// One thing the player did, in the order it happened: a pointer going down or up at a position in window
/// pixels (mouse = pointer 0, touches by index), or a key going down.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int PointerId, TouchSource Source, InputKey Key, double Time);
