using System.Numerics;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.Platform.Backends.Headless;

/// <summary>
/// No window: a virtual clock that advances by <see cref="FrameSeconds"/> per frame, input scripted by the
/// caller, a window size to lay the interface out in, and a record of the sounds, links, clipboard, frame
/// settings and interface drawing the game asked for.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend, IWindowSurface, IClipboard, ILinkOpener
{
    private readonly List<Uri> openedLinks = [];
    private readonly List<Scripted> script = [];
    private readonly List<ScriptedPad> pads = [];
    private readonly RecordingScreen2D screen = new();
    private double virtualTime;
    private long frame;
    private string clipboard = "";
    private int wakeUps;

    public HeadlessBackend(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Recorder = new RecordingAudioDevice(() => virtualTime);
    }

    public string Name => "headless";

    /// <summary>Real seconds that each frame pretends to take.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>The size of the window it pretends to have, in pixels.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>The pretended window has the focus; a test takes it away to play a player who went elsewhere.</summary>
    public bool HasFocus { get; set; } = true;

    public bool IsMinimised { get; set; }

    public double VirtualTime => virtualTime;
    public RecordingAudioDevice Recorder { get; }
    public IAudioDevice Audio => Recorder;
    public IWindowSurface Window => this;
    public IClipboard Clipboard => this;
    public ILinkOpener Links => this;
    public IScreen2D Screen2D => screen;

    /// <summary>The real text engine, so that layout and fitting are the same as in the window; tests may watch it.</summary>
    public ITextMeasure Text { get; set; } = TextEngine.Shared;

    /// <summary>What the interface drew in the last frame.</summary>
    public RecordingScreen2D Screen => screen;

    public bool CloseRequested { get; set; }
    public IReadOnlyList<Uri> OpenedLinks => openedLinks;
    public int TargetFrameRate { get; private set; } = -1;
    public int VSyncCount { get; private set; } = 1;
    public long FramesRendered { get; private set; }

    /// <summary>How the canvas sits in the pretended window.</summary>
    public CanvasFit Fit => CanvasFit.For(Width, Height);

    /// <summary>A touch start at the next frame that presses no control, as Space does.</summary>
    public void Tap(Vector2 position = default)
        => Add(0, new InputEvent(InputEventKind.Touch, position, 0, TouchSource.Mouse, default, 0));

    /// <summary>The back key at the next frame.</summary>
    public void PressBack() => PressKey(InputKey.Back);

    /// <summary>A key at the next frame, as the window's keyboard gives it.</summary>
    public void PressKey(InputKey key) => Add(0, new InputEvent(InputEventKind.KeyDown, default, 0, TouchSource.Key, key, 0));

    /// <summary>A pad's button at the next frame, as the window reads a pad.</summary>
    public void PressPad(PadButton button) => pads.Add(new ScriptedPad(frame + 1, button));

    /// <summary>A pointer goes down at the next frame, at a position in window pixels.</summary>
    public void PointerDown(Vector2 windowPx, int pointerId = 0)
        => Add(0, new InputEvent(InputEventKind.PointerDown, windowPx, pointerId, Source(pointerId), default, 0));

    public void PointerUp(Vector2 windowPx, int pointerId = 0)
        => Add(0, new InputEvent(InputEventKind.PointerUp, windowPx, pointerId, Source(pointerId), default, 0));

    /// <summary>The mouse goes down at the next frame and up at the one after, at a position in window pixels.</summary>
    public void Click(Vector2 windowPx)
    {
        Add(0, new InputEvent(InputEventKind.PointerDown, windowPx, 0, TouchSource.Mouse, default, 0));
        Add(1, new InputEvent(InputEventKind.PointerUp, windowPx, 0, TouchSource.Mouse, default, 0));
    }

    /// <summary>A click at a point of the canvas (canvas units, y down from the reference area's top-left).</summary>
    public void ClickCanvas(Vector2 canvasPoint) => Click(Fit.ToWindow(canvasPoint));

    public float BeginFrame(InputState input)
    {
        virtualTime += FrameSeconds;
        frame++;
        int kept = 0;
        for (int i = 0; i < script.Count; i++)
        {
            var s = script[i];
            if (s.Frame > frame)
            {
                script[kept++] = s;
                continue;
            }
            var e = s.Event;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    input.QueuePointerDown(e.PointerId, e.Position, e.Source, virtualTime);
                    break;
                case InputEventKind.PointerUp:
                    input.QueuePointerUp(e.PointerId, e.Position, e.Source, virtualTime);
                    break;
                case InputEventKind.KeyDown:
                    input.QueueKeyDown(e.Key, virtualTime);
                    break;
                case InputEventKind.Touch:
                    input.QueueTouch(new Gesture(e.Position, e.Source, virtualTime, e.PointerId));
                    break;
            }
        }
        script.RemoveRange(kept, script.Count - kept);
        kept = 0;
        for (int i = 0; i < pads.Count; i++)
        {
            if (pads[i].Frame > frame) pads[kept++] = pads[i];
            else input.QueuePadButton(pads[i].Button, virtualTime);
        }
        pads.RemoveRange(kept, pads.Count - kept);
        return FrameSeconds;
    }

    public void Render(Scene scene)
    {
        FramesRendered++;
        scene.Ui.Draw(screen);
    }

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
        TargetFrameRate = targetFrameRate;
        VSyncCount = vSyncCount;
    }

    /// <summary>Times the loop was asked to wake; it never sleeps, so that is all there is to it.</summary>
    public int WakeUps => wakeUps;

    public void WakeUp() => Interlocked.Increment(ref wakeUps);

    void ILinkOpener.Open(Uri url) => openedLinks.Add(url);

    void IClipboard.SetText(string text) => clipboard = text;

    string IClipboard.GetText() => clipboard;

    public void Dispose() { }

    private void Add(int framesLater, InputEvent e) => script.Add(new Scripted(frame + 1 + framesLater, e));

    private static TouchSource Source(int pointerId) => pointerId == 0 ? TouchSource.Mouse : TouchSource.Touch;

    private readonly record struct Scripted(long Frame, InputEvent Event);

    private readonly record struct ScriptedPad(long Frame, PadButton Button);
}
