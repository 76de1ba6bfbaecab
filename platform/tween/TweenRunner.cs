using System.Numerics;
using Rollway.Platform.Core;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tweens;

/// <summary>
/// Starts and advances tweens on game time. Tweens are pooled: once the pool has grown to the number that
/// run at once, starting and running tweens allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> running = new(64);
    private readonly Stack<Tween> free = new(64);
    private int nextId = 1;

    /// <summary>About as many as a busy screen runs at once, made up front so that a run never grows the pool.</summary>
    private const int Prepared = 48;

    internal TweenRunner()
    {
        for (int i = 0; i < Prepared; i++) free.Push(new Tween());
    }

    public int RunningCount
    {
        get
        {
            int count = 0;
            foreach (var t in running)
            {
                if (t.Active) count++;
            }
            return count;
        }
    }

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public TweenHandle Move(SceneObject target, Vector3 to, float duration)
    {
        var from = target.Transform.Position;
        return new TweenHandle(Start(TweenKind.Position, target, new Vector4(from, 0), new Vector4(to, 0), duration));
    }

    /// <summary>Moves the object's world height (y) to <paramref name="to"/>, leaving x and z to others.</summary>
    public TweenHandle MoveHeight(SceneObject target, float to, float duration)
        => new(Start(TweenKind.Height, target, new Vector4(target.Transform.Position.Y, 0, 0, 0), new Vector4(to, 0, 0, 0), duration));

    public TweenHandle Scale(SceneObject target, Vector3 to, float duration)
        => new(Start(TweenKind.Scale, target, new Vector4(target.Transform.LocalScale, 0), new Vector4(to, 0), duration));

    public TweenHandle AnchoredPosition(UiRect rect, Vector2 to, float duration)
    {
        var from = rect.AnchoredPosition;
        var t = Start(TweenKind.AnchoredPosition, rect.SceneObject, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration);
        t.Rect = rect;
        return new TweenHandle(t);
    }

    public TweenHandle Alpha(IColorTarget target, float to, float duration)
    {
        var t = Start(TweenKind.Alpha, target.SceneObject, new Vector4(target.Color.A, 0, 0, 0), new Vector4(to, 0, 0, 0), duration);
        t.ColorTarget = target;
        return new TweenHandle(t);
    }

    public TweenHandle Color(IColorTarget target, Color to, float duration)
    {
        var c = target.Color;
        var t = Start(TweenKind.Color, target.SceneObject, new Vector4(c.R, c.G, c.B, c.A), new Vector4(to.R, to.G, to.B, to.A), duration);
        t.ColorTarget = target;
        return new TweenHandle(t);
    }

    /// <summary>Turns the object about its own <paramref name="localAxis"/> by <paramref name="degrees"/>, from its rotation now.</summary>
    public TweenHandle RotateAroundLocalAxis(SceneObject target, Vector3 localAxis, float degrees, float duration)
    {
        var t = Start(TweenKind.RotateAroundLocalAxis, target, Vector4.Zero, new Vector4(degrees, 0, 0, 0), duration);
        t.Axis = Vector3.Normalize(localAxis);
        t.BaseRotation = target.Transform.LocalRotation;
        return new TweenHandle(t);
    }

    /// <summary>Stops every tween of the object (including those of its renderers and interface parts), without completion steps.</summary>
    public void StopAll(SceneObject target)
    {
        foreach (var t in running)
        {
            if (ReferenceEquals(t.Owner, target)) t.Active = false;
        }
    }

    public bool IsTweening(SceneObject target)
    {
        foreach (var t in running)
        {
            if (t.Active && ReferenceEquals(t.Owner, target)) return true;
        }
        return false;
    }

    private Tween Start(TweenKind kind, SceneObject owner, Vector4 from, Vector4 to, float duration)
    {
        var t = free.Count > 0 ? free.Pop() : new Tween();
        t.Id = nextId++;
        t.Active = true;
        t.Kind = kind;
        t.Owner = owner;
        t.ColorTarget = null;
        t.Rect = null;
        t.From = from;
        t.To = to;
        t.Duration = duration > 0 ? duration : 0;
        t.Elapsed = 0;
        t.Ease = Ease.Linear;
        t.Loop = LoopMode.None;
        t.PlaysLeft = 1;
        t.Backwards = false;
        t.Completed = null;
        running.Add(t);
        return t;
    }

    /// <summary>Advances every running tween, each under its own guard: a tween that faults is stopped and reported.</summary>
    internal void Advance(float dt, Scene scene)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.Active) continue;
            if (t.Owner.IsDestroyed)
            {
                t.Active = false;
                continue;
            }
            try
            {
                Step(t, dt);
            }
            catch (Exception e)
            {
                t.Active = false;
                scene.Report(e, "tween on " + t.Owner.Name);
            }
        }
        Compact();
    }

    private static void Step(Tween t, float dt)
    {
        t.Elapsed += dt;
        // Still in its delay: it has not begun.
        if (t.Elapsed < 0) return;
        if (t.Elapsed < t.Duration)
        {
            t.Apply(t.Elapsed / t.Duration);
            return;
        }
        // Plays that ended in this step, counted rather than looped through, so that a very short tween
        // costs no more than a long one; a tween without duration ends all its plays at once.
        double ended = t.Duration > 0 ? Math.Floor((double)t.Elapsed / t.Duration) : double.PositiveInfinity;
        if (t.PlaysLeft >= 0 && ended >= Math.Max(t.PlaysLeft, 1))
        {
            // It ends where its last play ends; of ping-pong plays every other one runs backwards.
            if (t.Loop == LoopMode.PingPong && (t.PlaysLeft - 1) % 2 == 1) t.Backwards = !t.Backwards;
            t.Apply(1);
            t.PlaysLeft = 0;
            Complete(t);
            return;
        }
        if (double.IsPositiveInfinity(ended))
        {
            // Endless and without duration: it stands at its end value.
            t.Elapsed = 0;
            t.Backwards = false;
            t.Apply(1);
            return;
        }
        if (t.PlaysLeft > 0) t.PlaysLeft -= (int)ended;
        if (t.Loop == LoopMode.PingPong && ended % 2 == 1) t.Backwards = !t.Backwards;
        t.Elapsed = (float)Math.Clamp(t.Elapsed - (ended * t.Duration), 0, t.Duration);
        t.Apply(t.Elapsed / t.Duration);
    }

    private static void Complete(Tween t)
    {
        t.Active = false;
        t.Completed?.Invoke();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            var t = running[read];
            if (t.Active)
            {
                running[write++] = t;
            }
            else
            {
                t.Completed = null;
                t.ColorTarget = null;
                t.Rect = null;
                t.Owner = null!;
                t.Id = 0;
                free.Push(t);
            }
        }
        running.RemoveRange(write, running.Count - write);
    }
}
