using Rollway.Platform.Audio;
using Rollway.Platform.Input;

namespace Rollway.Platform.Core;

/// <summary>What a backend gives the engine: the frame clock, input, drawing, sound and a few OS services.</summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    IAudioDevice Audio { get; }

    /// <summary>Real seconds since the previous frame; queues this frame's input into <paramref name="input"/>.</summary>
    float BeginFrame(InputState input);

    /// <summary>Draws the scene as it stands after the post-update step.</summary>
    void Render(Scene scene);

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    void ApplyFrameSettings(int targetFrameRate, int vSyncCount);

    /// <summary>Opens a link that the engine has already checked to be https.</summary>
    void OpenUrl(Uri url);
}
