using Rollway.Platform.Audio;
using Rollway.Platform.Input;
using Rollway.Platform.Text;

namespace Rollway.Platform.Core;

/// <summary>
/// What a backend gives the engine: the frame clock, input, drawing and sound, and its capabilities as small
/// interfaces of their own.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    IAudioDevice Audio { get; }

    IWindowSurface Window { get; }

    IClipboard Clipboard { get; }

    ILinkOpener Links { get; }

    /// <summary>The interface's drawing, over the scene.</summary>
    IScreen2D Screen2D { get; }

    /// <summary>How texts are shaped and measured, so that labels lay out the same with a window or without.</summary>
    ITextMeasure Text { get; }

    /// <summary>Real seconds since the previous frame; queues this frame's input into <paramref name="input"/>.</summary>
    float BeginFrame(InputState input);

    /// <summary>Draws the scene as it stands after the interface's layout.</summary>
    void Render(Scene scene);

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    void ApplyFrameSettings(int targetFrameRate, int vSyncCount);

    /// <summary>Ends the sleep of a frame loop that waits between frames, at once; from any thread. A loop that never sleeps ignores it.</summary>
    void WakeUp() { }
}
