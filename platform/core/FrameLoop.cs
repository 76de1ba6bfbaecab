using System.Collections.Concurrent;
using System.Reflection;

namespace Rollway.Platform.Core;

/// <summary>
/// The order of one frame, written here once, and the components that take each kind of step. Every item
/// of every phase runs under its own guard: a fault is reported and the rest of the frame goes on.
/// </summary>
internal sealed class FrameLoop
{
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    private readonly Scene scene;
    private readonly ComponentList framers = new();
    private readonly ComponentList fixedSteppers = new();
    private readonly ComponentList postFramers = new();
    private readonly List<Component> pendingStarts = new(64);
    private readonly List<SceneObject> pendingDestroy = new(16);
    private bool audioHeld;

    public FrameLoop(Scene scene) => this.scene = scene;

    /// <summary>
    /// Input events (the interface takes the pointer first), posted main-thread work, fixed steps with physics
    /// and triggers, moving bodies placed between their last two steps, frame updates, due delayed calls,
    /// tweens, post-updates, the interface's layout, audio, drawing, deferred destruction, the store's commit. A frame spent
    /// with the player away runs the same steps with no time passing.
    /// </summary>
    public void Tick(float realDelta, bool away)
    {
        scene.Clock.BeginFrame(realDelta, away);
        scene.App.MainThread.BeginFrame();
        DispatchInput();
        RunPostedWork();
        RunPendingStarts();
        RunFixedSteps();
        PresentInterpolatedPoses();
        RunPendingStarts();
        Run(framers, static c => c.RunFrame(), "frame");
        RunDelayedCalls();
        AdvanceTweens();
        Run(postFramers, static c => c.RunPostFrame(), "post-frame");
        LayOutInterface();
        UpdateAudio();
        Draw();
        FlushDestroyed();
        CommitStore();
    }

    /// <summary>Signs a component up for the steps its type overrides; once, at its creation.</summary>
    public void Register(Component c)
    {
        var type = c.GetType();
        MessageCache.Prepare(type);
        if (Overrides(type, "OnFrame")) framers.Add(c);
        if (Overrides(type, "OnFixedStep")) fixedSteppers.Add(c);
        if (Overrides(type, "OnPostFrame")) postFramers.Add(c);
    }

    public void Unregister(Component c)
    {
        framers.Remove(c);
        fixedSteppers.Remove(c);
        postFramers.Remove(c);
        // Left in the start queue, which skips destroyed components: taking it out here would shift the
        // queue under a start pass that is under way and make it miss the next component.
    }

    public void QueueStart(Component c)
    {
        if (c.IsStarted || c.StartQueued) return;
        c.StartQueued = true;
        pendingStarts.Add(c);
    }

    public void DestroyAtEndOfFrame(SceneObject obj) => pendingDestroy.Add(obj);

    private void DispatchInput()
    {
        try
        {
            // A click that brings the window back, or a key pressed as it went, is for the window, not the game.
            scene.Input.Dispatch(scene.Ui, scene, devicePresses: !scene.Clock.Paused);
        }
        catch (Exception e)
        {
            scene.Report(e, "input");
        }
    }

    private void LayOutInterface()
    {
        try
        {
            scene.Ui.Layout(scene.Backend.Window);
        }
        catch (Exception e)
        {
            scene.Report(e, "interface layout");
        }
    }

    // Each item of these phases has its own guard inside; the phase's guard is for the engine's own code.
    private void RunPostedWork()
    {
        try
        {
            scene.App.MainThread.Drain(scene);
        }
        catch (Exception e)
        {
            scene.Report(e, "posted work");
        }
    }

    private void RunDelayedCalls()
    {
        try
        {
            scene.Scheduler.RunDue(scene);
        }
        catch (Exception e)
        {
            scene.Report(e, "delayed calls");
        }
    }

    private void AdvanceTweens()
    {
        try
        {
            scene.Tweens.Advance(scene.Clock.FrameDelta, scene);
        }
        catch (Exception e)
        {
            scene.Report(e, "tweens");
        }
    }

    private void RunFixedSteps()
    {
        var clock = scene.Clock;
        int steps = clock.TakeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            clock.InFixedStep = true;
            Run(fixedSteppers, static c => c.RunFixedStep(), "fixed step");
            try
            {
                scene.Physics.Step(Time.Clock.FixedStep);
            }
            catch (Exception e)
            {
                scene.Report(e, "physics step");
            }
            clock.InFixedStep = false;
        }
    }

    /// <summary>Moving bodies show where they are between their last two steps, for everything after this.</summary>
    private void PresentInterpolatedPoses()
    {
        try
        {
            scene.Physics.PresentInterpolated(scene.Clock.StepFraction);
        }
        catch (Exception e)
        {
            scene.Report(e, "physics presentation");
        }
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.StartQueued = false;
            if (c.IsDestroyed || c.IsStarted || !c.IsEnabled) continue;
            c.IsStarted = true;
            scene.Guard(c, static x => x.RunStarted(), "started");
        }
        pendingStarts.Clear();
    }

    private void Run(ComponentList list, Action<Component> step, string phase)
    {
        list.BeginPass();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c is null || !c.IsEnabled || !c.IsStarted) continue;
                scene.Guard(c, step, phase);
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    private void UpdateAudio()
    {
        try
        {
            if (scene.Clock.Paused != audioHeld)
            {
                audioHeld = scene.Clock.Paused;
                scene.Audio.Hold(audioHeld);
            }
            scene.Audio.Update();
        }
        catch (Exception e)
        {
            scene.Report(e, "audio update");
        }
    }

    private void Draw()
    {
        try
        {
            scene.Backend.Render(scene);
        }
        catch (Exception e)
        {
            scene.Report(e, "drawing");
        }
    }

    private void FlushDestroyed()
    {
        if (pendingDestroy.Count == 0) return;
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            try
            {
                scene.DestroyImmediate(pendingDestroy[i]);
            }
            catch (Exception e)
            {
                scene.Report(e, "destruction of " + pendingDestroy[i].Name);
            }
        }
        pendingDestroy.Clear();
    }

    /// <summary>What the frame changed in the store goes to its writer as one write; the disk is never waited for.</summary>
    private void CommitStore()
    {
        try
        {
            scene.Store.Commit();
        }
        catch (Exception e)
        {
            scene.Report(e, "store commit");
        }
    }

    private static bool Overrides(Type type, string method)
        => OverrideCache.GetOrAdd((type, method), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            return m is not null && m.DeclaringType != typeof(Component);
        });
}
