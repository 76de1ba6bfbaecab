using System.Numerics;

namespace Rollway.Platform.Core;

/// <summary>An axis-aligned rectangle with y pointing down: in canvas units or window pixels, as its user says.</summary>
public readonly record struct Rect2D(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    /// <summary>Inside or on the left or top edge; a rectangle without area contains nothing.</summary>
    public bool Contains(Vector2 point)
        => point.X >= X && point.Y >= Y && point.X < X + Width && point.Y < Y + Height;
}
