using System.Numerics;
using Rollway.Platform.Core;

namespace Rollway.Platform.Input;

/// <summary>
/// This frame's input, in the order it happened: pointer downs and ups with their positions, key downs (from
/// the keyboard or a pad), and touches from the built-in player. Backends queue what they saw; at the start of
/// the frame the interface takes the pointer events and the keys that move or press its focus, and every
/// pointer down, queued touch, and Space or A that pressed no control becomes a touch start for the game,
/// whatever control lies under it (unless a modal layer holds the input).
/// </summary>
public sealed class InputState
{
    private InputEvent[] pending = new InputEvent[32];
    private InputEvent[] frame = new InputEvent[32];
    private int pendingCount;
    private int frameCount;

    /// <summary>Raised once per touch start, at the start of the frame, whatever the state of the game.</summary>
    public event TouchStartedHandler? TouchStarted;

    /// <summary>The back key went down in this frame and no modal layer holds it.</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Where the mouse was last seen, in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    public long TouchesDispatched { get; private set; }

    /// <summary>This frame's events, in order.</summary>
    public ReadOnlySpan<InputEvent> Events => frame.AsSpan(0, frameCount);

    /// <summary>The key went down in this frame, even while a modal layer holds the input (for that layer's owner).</summary>
    public bool KeyWentDown(InputKey key)
    {
        for (int i = 0; i < frameCount; i++)
        {
            if (frame[i].Kind == InputEventKind.KeyDown && frame[i].Key == key) return true;
        }
        return false;
    }

    public void QueuePointerDown(int pointerId, Vector2 position, TouchSource source, double time)
    {
        if (pointerId == 0) PointerPosition = position;
        Queue(new InputEvent(InputEventKind.PointerDown, position, pointerId, source, default, time));
    }

    public void QueuePointerUp(int pointerId, Vector2 position, TouchSource source, double time)
    {
        if (pointerId == 0) PointerPosition = position;
        Queue(new InputEvent(InputEventKind.PointerUp, position, pointerId, source, default, time));
    }

    /// <summary>A key went down; Space that presses no control touches where the mouse is.</summary>
    public void QueueKeyDown(InputKey key, double time)
        => Queue(new InputEvent(InputEventKind.KeyDown, PointerPosition, 0, TouchSource.Key, key, time));

    /// <summary>A pad's button went down: the key it means to the game, from the pad; a button that means nothing is dropped.</summary>
    public void QueuePadButton(PadButton button, double time)
    {
        if (PadButtons.TryKey(button, out var key)) Queue(new InputEvent(InputEventKind.KeyDown, PointerPosition, 0, TouchSource.Pad, key, time));
    }

    /// <summary>A touch start for the game alone, pressing no control.</summary>
    public void QueueTouch(Gesture gesture)
        => Queue(new InputEvent(InputEventKind.Touch, gesture.Position, gesture.FingerIndex, gesture.Source, default, gesture.Time));

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    private void Queue(in InputEvent e)
    {
        if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
        pending[pendingCount++] = e;
    }

    /// <summary>
    /// Makes the queued events this frame's and hands them out in order; each under its own guard. Without
    /// <paramref name="devicePresses"/> the player's pointer and key events are dropped; the built-in
    /// player's touches, the game's own, still pass.
    /// </summary>
    internal void Dispatch(IPointerRouter? router, Scene scene, bool devicePresses = true)
    {
        (frame, pending) = (pending, frame);
        frameCount = pendingCount;
        pendingCount = 0;
        BackKeyDown = false;
        if (!devicePresses) KeepOnlyTouches();
        for (int i = 0; i < frameCount; i++)
        {
            try
            {
                Dispatch(in frame[i], router);
            }
            catch (Exception e)
            {
                scene.Report(e, "input");
            }
        }
    }

    private void KeepOnlyTouches()
    {
        int kept = 0;
        for (int i = 0; i < frameCount; i++)
        {
            if (frame[i].Kind == InputEventKind.Touch) frame[kept++] = frame[i];
        }
        frameCount = kept;
    }

    private void Dispatch(in InputEvent e, IPointerRouter? router)
    {
        // Asked per event: a click that closes a modal layer frees the events after it.
        bool held = router?.HoldsInput ?? false;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                router?.PointerDown(in e);
                if (!held) Touch(e);
                break;
            case InputEventKind.PointerUp:
                router?.PointerUp(in e);
                break;
            case InputEventKind.KeyDown:
                // The interface's focus first: a key that moved or pressed it is no one else's.
                if (router?.KeyDown(in e) == true || held) break;
                if (e.Key == InputKey.Back) BackKeyDown = true;
                else if (e.Key == InputKey.Tap) Touch(e);
                break;
            case InputEventKind.Touch when !held:
                Touch(e);
                break;
        }
    }

    private void Touch(in InputEvent e)
    {
        TouchesDispatched++;
        TouchStarted?.Invoke(new Gesture(e.Position, e.Source, e.Time, e.PointerId));
    }
}
