using System.Numerics;

namespace Rollway.Platform.Input;

/// <summary>
/// This frame's input: touch starts (left mouse presses, touches, Space), the back key (Escape), and the
/// pointer for the interface. Backends queue what they saw; the frame dispatches it at its start.
/// </summary>
public sealed class InputState
{
    private readonly Queue<Gesture> pendingTouches = new(16);
    private int pendingBackPresses;

    /// <summary>Raised once per touch start, at the start of the frame, whatever the state of the game.</summary>
    public event TouchStartedHandler? TouchStarted;

    /// <summary>The back key went down in this frame.</summary>
    public bool BackKeyDown { get; private set; }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    public long TouchesDispatched { get; private set; }

    public void QueueTouch(Gesture gesture) => pendingTouches.Enqueue(gesture);

    public void QueueBackKey() => pendingBackPresses++;

    public void SetPointer(Vector2 position, bool held, bool pressed, bool released)
    {
        PointerPosition = position;
        PointerHeld = held;
        PointerPressedThisFrame |= pressed;
        PointerReleasedThisFrame |= released;
    }

    internal void Dispatch()
    {
        BackKeyDown = pendingBackPresses > 0;
        pendingBackPresses = 0;
        while (pendingTouches.TryDequeue(out var gesture))
        {
            TouchesDispatched++;
            TouchStarted?.Invoke(gesture);
        }
    }

    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
    }
}
