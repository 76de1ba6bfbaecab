using System.Numerics;

namespace Rollway.Presentation;

/// <summary>
/// Where the camera stands in a run and which way it looks before it sways: its offset from the ball, and its
/// pitch and heading in degrees (the heading turns it about the vertical, from +Z towards +X).
/// </summary>
public readonly record struct CameraPose(Vector3 Offset, float Pitch, float Heading)
{
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) => new(
        Vector3.Lerp(a.Offset, b.Offset, t),
        a.Pitch + ((b.Pitch - a.Pitch) * t),
        a.Heading + ((b.Heading - a.Heading) * t));
}
