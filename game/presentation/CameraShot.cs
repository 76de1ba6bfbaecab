namespace Rollway.Presentation;

/// <summary>How the camera frames a run in a window of one shape (width over height): its pose and its lens.</summary>
public readonly record struct CameraShot(float Aspect, CameraPose Pose, CameraFraming.Framing Lens)
{
    /// <summary>
    /// The shot for a window of <paramref name="aspect"/>, from shots ordered narrowest first: a blend of the two
    /// it lies between, by the ratio of shapes (9:16 lies as far from 1:1 as 16:9 does), the nearest beyond them.
    /// </summary>
    public static CameraShot For(ReadOnlySpan<CameraShot> shots, float aspect)
    {
        if (shots.IsEmpty) return default;
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1;
        if (aspect <= shots[0].Aspect) return shots[0];
        for (int i = 1; i < shots.Length; i++)
        {
            if (aspect > shots[i].Aspect) continue;
            if (aspect == shots[i].Aspect) return shots[i];
            var a = shots[i - 1];
            var b = shots[i];
            float t = MathF.Log(aspect / a.Aspect) / MathF.Log(b.Aspect / a.Aspect);
            return new CameraShot(aspect, CameraPose.Lerp(a.Pose, b.Pose, t), CameraFraming.Framing.Lerp(a.Lens, b.Lens, t));
        }
        return shots[^1];
    }
}
