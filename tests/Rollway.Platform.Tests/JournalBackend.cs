/*
 * Stands in for a whole platform with one object: the backend returns itself as its audio device,
 * window, clipboard, link opener and 2D screen. Render and Update are the calls with an effect.
 * They append "draw" and "audio" to Probe.Journal, the static list that probe components write to
 * as well, so a test can compare their order with component steps. The remaining calls do nothing
 * or return fixed values.
 */
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.Text;
using Rollway.Platform.UI;

namespace Rollway.Platform.Tests;

/// <summary>
/// A backend with one fixed step in every frame, without sound or picture, that writes its audio update and its
/// drawing into the probes' journal, and can be told to fail in either.
/// </summary>
internal sealed class JournalBackend : IPlatformBackend, IAudioDevice, IWindowSurface, IClipboard, ILinkOpener, IScreen2D
{
    public bool ThrowInAudio { get; set; }
    public bool ThrowInDraw { get; set; }

    public string Name => "journal";
    public IAudioDevice Audio => this;
    public IWindowSurface Window => this;
    public IClipboard Clipboard => this;
    public ILinkOpener Links => this;
    public IScreen2D Screen2D => this;
    public ITextMeasure Text => TextEngine.Shared;
    public int Width => 540;
    public int Height => 960;
    /// <summary>
    /// A close is not requested at any time, so a loop that waits for one would not end; the test
    /// has to bound its frames.
    /// </summary>
    public bool CloseRequested => false;
    public bool IsOpen => false;
    public long SoundsStarted => 0;

    /// <summary>
    /// At 0.02 seconds a frame, 50 frames add up to one second.
    /// </summary>
    public float BeginFrame(InputState input) => 0.02f;

    public void Render(Scene scene)
    {
        // The entry is written before the throw, so a failed drawing still shows in the journal.
        Probe.Journal.Add("draw");
        if (ThrowInDraw) throw new InvalidOperationException("no picture");
    }

    public void Update()
    {
        // As in Render, the entry comes first and survives the failure.
        Probe.Journal.Add("audio");
        if (ThrowInAudio) throw new InvalidOperationException("no sound");
    }

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount) { }

    public void Open(Uri url) { }

    public void SetText(string text) { }

    public string GetText() => "";

    public void Begin() { }

    public void FillRect(Rect2D rect, Color color) { }

    public void DrawSprite(Sprite sprite, Rect2D rect, Color tint, float borderScale) { }

    public void DrawText(TextLayout layout, ReadOnlySpan<char> text, Rect2D box, float scale, Color color) { }

    public void End() { }

    public void PlayOneShot(AudioClip clip, float volume) { }

    /// <summary>
    /// Voices share the handle 0, so they can't be told apart here.
    /// </summary>
    public int CreateVoice() => 0;

    public void ReleaseVoice(int voice) { }

    public void Play(int voice, AudioClip clip, bool loop, float volume, float fadeIn = 0) { }

    public void Pause(int voice, float fadeOut = 0) { }

    public void Stop(int voice, float fadeOut = 0) { }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume) { }

    public void Dispose() { }
}
