using System.Numerics;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Input;

namespace Rollway.Platform.Backends.Headless;

/// <summary>
/// No window: a virtual clock that advances by <see cref="FrameSeconds"/> per frame, input scripted by the
/// caller, and a record of the sounds, links and frame settings the game asked for.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private readonly List<Uri> openedLinks = [];
    private readonly Queue<Action<InputState>> script = new();
    private double virtualTime;

    public HeadlessBackend(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Recorder = new RecordingAudioDevice(() => virtualTime);
    }

    public string Name => "headless";

    /// <summary>Real seconds that each frame pretends to take.</summary>
    public float FrameSeconds { get; set; }

    public double VirtualTime => virtualTime;
    public RecordingAudioDevice Recorder { get; }
    public IAudioDevice Audio => Recorder;
    public bool CloseRequested { get; set; }
    public IReadOnlyList<Uri> OpenedLinks => openedLinks;
    public int TargetFrameRate { get; private set; } = -1;
    public int VSyncCount { get; private set; } = 1;
    public long FramesRendered { get; private set; }

    /// <summary>A touch start at the next frame, as a left mouse press at <paramref name="position"/>.</summary>
    public void Tap(Vector2 position = default)
        => script.Enqueue(input => input.QueueTouch(new Gesture(position, TouchSource.Mouse, virtualTime)));

    /// <summary>The back key at the next frame.</summary>
    public void PressBack() => script.Enqueue(static input => input.QueueBackKey());

    public float BeginFrame(InputState input)
    {
        virtualTime += FrameSeconds;
        while (script.TryDequeue(out var step)) step(input);
        return FrameSeconds;
    }

    public void Render(Scene scene) => FramesRendered++;

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
        TargetFrameRate = targetFrameRate;
        VSyncCount = vSyncCount;
    }

    public void OpenUrl(Uri url) => openedLinks.Add(url);

    public void Dispose() { }
}
