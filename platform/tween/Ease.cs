namespace Rollway.Platform.Tweens;

public enum Ease
{
    Linear,
    OutQuad,
    OutElastic,

    /// <summary>
    /// Out to one side, over to the other and back: 0 at the start, 1 at a quarter, -1 at three quarters, 0 at the
    /// end, each exactly, so that a shake ends bit for bit where it began.
    /// </summary>
    Shake,
}

public static class Easing
{
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => 1 - ((1 - t) * (1 - t)),
        Ease.OutElastic => OutElastic(t),
        // Not sin(2 pi t): 2 pi rounded to a float leaves sin at the end a little off nought.
        Ease.Shake => float.SinPi(2 * t),
        _ => t,
    };

    private static float OutElastic(float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        const float period = 2 * MathF.PI / 3;
        return (MathF.Pow(2, -10 * t) * MathF.Sin(((t * 10) - 0.75f) * period)) + 1;
    }
}
