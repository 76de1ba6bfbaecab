using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rollway.Platform.App;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using Rollway.Platform.Input;
using Rollway.Platform.Storage;
using Rollway.Platform.Text;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>What the window is opened with.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Rollway";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }

    /// <summary>Where the window's drawing area goes on the desktop; used only when the window can be seen there, else it is centred.</summary>
    public (int X, int Y)? Place { get; init; }

    /// <summary>Smooth edges; off, the picture is drawn as it comes (a floor to measure the look against).</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Ignore the game's frame rate cap (for measuring the cost of a frame).</summary>
    public bool Uncapped { get; init; }

    /// <summary>The game's icon for the window at a few sizes (width = height, RGBA with straight alpha), the system taking the best fit.</summary>
    public IReadOnlyList<(int Size, byte[] Rgba)> Icons { get; init; } = [];

    /// <summary>Where F12 saves its pictures.</summary>
    public string ScreenshotFolder { get; init; } = ".";

    /// <summary>
    /// Off, the window opens no audio device and plays silent: for tests of the window alone, since the sound
    /// server's client library does not survive its device being opened and closed again in one process.
    /// </summary>
    internal bool Sound { get; init; } = true;
}

/// <summary>
/// The real window: a resizable portrait window with smoothed edges (see <see cref="EdgeSmoothing"/>), drawn
/// through raylib, with the mouse, touch, keyboard and gamepads as input and raylib's audio device for sound.
/// F11 and Alt+Enter switch between the window and the full screen.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IWindowSurface, IClipboard
{
    private const int MaxTouches = 10;
    private const int MaxGamepads = 4;

    /// <summary>Frames per second while the player is away: enough to notice their return, cheap otherwise.</summary>
    private const int AwayFrameRate = 10;

    private readonly WindowOptions options;
    private readonly EngineLog log;
    private readonly SceneRenderer renderer;
    private readonly RaylibAudioDevice? audioDevice;
    private readonly IAudioDevice audio;
    private long lastFrame;
    private readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    private readonly RaylibScreen2D screen2D = new();
    private int touchesHeld;
    private string? screenshotPath;
    private bool lastCaptureSaved;
    private RenderTexture2D? offscreen;
    private int frameRateCap;
    private int appliedFrameRate = -1;
    private bool fullscreen;

    /// <summary>Every press and release comes through <see cref="MouseButtonEvents"/>, not from the state once a frame.</summary>
    private readonly bool buttonEvents;

    /// <summary>The window's size and place on the desktop before it went full screen, to go back to.</summary>
    private (int X, int Y, int Width, int Height) windowed;

    private RaylibBackend(WindowOptions options, EngineLog log)
    {
        this.options = options;
        this.log = log;
        Links = new SystemLinkOpener(log);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the renderer smooths edges itself (see EdgeSmoothing), at a fraction of the cost.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened");
        RL.SetWindowMinSize(180, 320);
        WindowIcon.Apply(options.Icons);
        buttonEvents = MouseButtonEvents.Listen();
        if (!buttonEvents) log.Info("Mouse buttons are read once a frame: a click shorter than a frame may be missed");
        windowed = WindowedNow();
        if (options.Place is { } place)
        {
            var at = new WindowSettings(options.Width, options.Height, place.X, place.Y, options.Fullscreen);
            if (at.IsOnScreen(Monitors()))
            {
                RL.SetWindowPosition(place.X, place.Y);
                // A window manager may take its time to move it; this is where it goes.
                windowed = (place.X, place.Y, options.Width, options.Height);
            }
            else
            {
                log.Info("The window's last place is on no screen now; it opens in the middle");
            }
        }
        if (options.Fullscreen) EnterFullscreen();
        // Escape is the game's back key, never a way out; the close button is.
        RL.SetExitKey(KeyboardKey.Null);
        renderer = new SceneRenderer();
        if (!renderer.ShaderValid) log.Info("The lit shader did not compile; surfaces are drawn flat");
        if (!renderer.EdgeShaderValid) log.Info("The edge shader did not compile; edges are drawn unsmoothed");
        renderer.SmoothEdges = options.Antialiasing && renderer.EdgeShaderValid;
        if (!renderer.FontLoaded) log.Info("The shipped bold face could not be loaded; the texts over the track use raylib's built-in font");

        audioDevice = options.Sound ? RaylibAudioDevice.Open(log) : null;
        if (audioDevice is null && options.Sound) log.Info("No audio device could be opened; the game runs silent");
        audio = (IAudioDevice?)audioDevice ?? new SilentAudioDevice();
        lastFrame = Stopwatch.GetTimestamp();
    }

    /// <summary>Opens the window, or explains in one line why there is none.</summary>
    public static RaylibBackend Open(WindowOptions options, EngineLog log)
    {
        if (OperatingSystem.IsLinux() && X11Display.WhyUnavailable() is { } reason) throw new DisplayUnavailableException(reason + "; try --headless or xvfb-run");
        return new RaylibBackend(options, log);
    }

    /// <summary>Whether a window can be opened: raylib crashes the process when it cannot, so ask first.</summary>
    public static bool HasDisplay() => !OperatingSystem.IsLinux() || X11Display.WhyUnavailable() is null;

    public string Name => "raylib";
    public IAudioDevice Audio => audio;
    public bool AudioDeviceOpened => audioDevice is not null;
    public bool CloseRequested { get; private set; }
    public int Width => offscreen?.Texture.Width ?? RL.GetScreenWidth();
    public int Height => offscreen?.Texture.Height ?? RL.GetScreenHeight();
    public bool HasFocus => RL.IsWindowFocused();
    public bool IsMinimised => RL.IsWindowMinimized();
    public bool IsFullscreen => fullscreen;

    /// <summary>What the next run opens with: the window's size and place (as it was before it went full screen), and whether it fills the screen.</summary>
    public WindowSettings Settings
    {
        get
        {
            var w = fullscreen ? windowed : WindowedNow();
            return new WindowSettings(w.Width, w.Height, w.X, w.Y, fullscreen);
        }
    }
    public IWindowSurface Window => this;
    public IClipboard Clipboard => this;
    public ILinkOpener Links { get; }
    public IScreen2D Screen2D => screen2D;
    public ITextMeasure Text => TextEngine.Shared;

    internal SceneRenderer Renderer => renderer;

    /// <summary>Caps a window opened uncapped at so many frames per second (0: none), for a benchmark of a capped run.</summary>
    internal void CapFrameRate(int framesPerSecond) => frameRateCap = Math.Max(0, framesPerSecond);

    /// <summary>Off, frames are not drawn (a benchmark warming the game up as fast as it can).</summary>
    internal bool Drawing { get; set; } = true;

    /// <summary>Answers the window's pending events, as every drawn frame does; clipboard requests from other programs among them.</summary>
    internal void PollEvents() => RL.PollInputEvents();

    /// <summary>The next frame counts its time from now (after the window was used for something else).</summary>
    internal void ResetFrameTimer() => lastFrame = Stopwatch.GetTimestamp();

    public float BeginFrame(InputState input)
    {
        long now = Stopwatch.GetTimestamp();
        float dt = (float)((now - lastFrame) / (double)Stopwatch.Frequency);
        lastFrame = now;
        if (RL.WindowShouldClose()) CloseRequested = true;
        PollInput(input, now);
        return dt;
    }

    private void PollInput(InputState input, long now)
    {
        double time = now / (double)Stopwatch.Frequency;
        var mouse = RL.GetMousePosition();
        if (buttonEvents)
        {
            MouseButtonEvents.Drain(input, time);
        }
        else
        {
            if (RL.IsMouseButtonPressed(MouseButton.Left)) input.QueuePointerDown(0, mouse, TouchSource.Mouse, time);
            if (RL.IsMouseButtonReleased(MouseButton.Left)) input.QueuePointerUp(0, mouse, TouchSource.Mouse, time);
        }
        input.SetPointerPosition(mouse);

        // Touches by index: new ones went down, the ones beyond the count went up where they were last seen.
        int touches = Math.Min(RL.GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < touches; i++)
        {
            touchPositions[i] = RL.GetTouchPosition(i);
            if (i >= touchesHeld) input.QueuePointerDown(i, touchPositions[i], TouchSource.Touch, time);
        }
        for (int i = touches; i < touchesHeld; i++) input.QueuePointerUp(i, touchPositions[i], TouchSource.Touch, time);
        touchesHeld = touches;

        // The key queue holds every press since the last frame, even one too short for IsKeyPressed.
        bool toggle = false;
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Space:
                    input.QueueKeyDown(InputKey.Tap, time);
                    break;
                case KeyboardKey.Escape:
                    input.QueueKeyDown(InputKey.Back, time);
                    break;
                case KeyboardKey.P:
                    input.QueueKeyDown(InputKey.Pause, time);
                    break;
                case KeyboardKey.F12:
                    screenshotPath ??= Path.Combine(options.ScreenshotFolder,
                        "rollway-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
                    break;
                case KeyboardKey.F11:
                    toggle = !toggle;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt):
                    toggle = !toggle;
                    break;
            }
        }
        PollGamepads(input, time);
        if (toggle) ToggleFullscreen();
    }

    /// <summary>
    /// A on any gamepad taps, as Space does, and B is the back key. Pads are read as they stand each frame, so
    /// every pad and both buttons are asked each time: raylib keeps only the last button pressed of all.
    /// </summary>
    private static void PollGamepads(InputState input, double time)
    {
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!RL.IsGamepadAvailable(pad)) continue;
            if (RL.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown)) input.QueueKeyDown(InputKey.Tap, time);
            if (RL.IsGamepadButtonPressed(pad, GamepadButton.RightFaceRight)) input.QueueKeyDown(InputKey.Back, time);
            if (RL.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight)) input.QueueKeyDown(InputKey.Pause, time);
        }
    }

    private void ToggleFullscreen()
    {
        if (fullscreen) LeaveFullscreen();
        else
        {
            windowed = WindowedNow();
            EnterFullscreen();
        }
    }

    /// <summary>The whole of the monitor the window is on, at the monitor's own resolution.</summary>
    private void EnterFullscreen()
    {
        int monitor = RL.GetCurrentMonitor();
        RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        RL.ToggleFullscreen();
        fullscreen = true;
    }

    /// <summary>Back to the window's size and place from before.</summary>
    private void LeaveFullscreen()
    {
        RL.ToggleFullscreen();
        RL.SetWindowSize(windowed.Width, windowed.Height);
        RL.SetWindowPosition(windowed.X, windowed.Y);
        fullscreen = false;
    }

    private static (int X, int Y, int Width, int Height) WindowedNow()
    {
        var at = RL.GetWindowPosition();
        return ((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private static List<Rect2D> Monitors()
    {
        int count = RL.GetMonitorCount();
        var monitors = new List<Rect2D>(count);
        for (int m = 0; m < count; m++)
        {
            var at = RL.GetMonitorPosition(m);
            monitors.Add(new Rect2D(at.X, at.Y, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m)));
        }
        return monitors;
    }

    public void Render(Scene scene)
    {
        if (!Drawing) return;
        // While the player is away the window still draws and reads its input, a few times a second.
        int rate = scene.Clock.Paused ? AwayFrameRate : frameRateCap;
        if (rate != appliedFrameRate)
        {
            appliedFrameRate = rate;
            RL.SetTargetFPS(rate);
        }
        RL.BeginDrawing();
        if (offscreen is { } target)
        {
            RL.BeginTextureMode(target);
            DrawFrame(scene, target.Texture.Width, target.Texture.Height);
            RL.EndTextureMode();
        }
        else
        {
            DrawFrame(scene, RL.GetScreenWidth(), RL.GetScreenHeight());
        }
        if (screenshotPath is not null)
        {
            lastCaptureSaved = Capture(screenshotPath);
            screenshotPath = null;
        }
        RL.EndDrawing();
    }

    /// <summary>The scene and the interface over it; what the interface hides of the scene is not drawn.</summary>
    private void DrawFrame(Scene scene, int width, int height)
    {
        screen2D.DeferNext();
        scene.Ui.Draw(screen2D);
        var cover = screen2D.PlanCover(width, height);
        if (!cover.HidesScene) renderer.Draw(scene, width, height, cover.Shade);
        screen2D.Replay(cover);
    }

    /// <summary>
    /// Draws the scene as it stands once more and saves that picture to exactly <paramref name="path"/>; false, with
    /// a log line, when it could not be saved.
    /// </summary>
    public bool SaveScreenshot(Scene scene, string path)
    {
        screenshotPath = path;
        lastCaptureSaved = false;
        Render(scene);
        return lastCaptureSaved;
    }

    /// <summary>
    /// From now on frames are drawn into a picture of this size instead of the window, and the interface is laid out
    /// for it: a picture larger than any screen (the interface sheet). Screenshots save that picture.
    /// </summary>
    public void DrawOffscreen(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (offscreen is { } old) RL.UnloadRenderTexture(old);
        offscreen = null;
        var target = RL.LoadRenderTexture(width, height);
        if (!RL.IsRenderTextureValid(target))
        {
            RL.UnloadRenderTexture(target);
            // Larger than the graphics driver's textures can be, most likely.
            throw new InvalidOperationException("no off-screen picture of " + width + " x " + height + " pixels could be made");
        }
        offscreen = target;
    }

    private bool Capture(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info("Screenshot folder cannot be made: " + e.Message);
            return false;
        }
        Image image;
        if (offscreen is { } target)
        {
            // A texture is read bottom row first.
            image = RL.LoadImageFromTexture(target.Texture);
            RL.ImageFlipVertical(ref image);
        }
        else
        {
            // Texts wait in raylib's batch until the frame ends: draw them before reading the picture back.
            Rlgl.DrawRenderBatchActive();
            image = RL.LoadImageFromScreen();
        }
        // The frame's alpha says how see-through the last surface drawn was, not how the window looks.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        // Into a fresh file first, then put in place by name: a link or a second name of another file that
        // stands at the path is replaced, never written through.
        var fresh = OutputFile.TemporaryBeside(path);
        bool ok = RL.ExportImage(image, fresh);
        RL.UnloadImage(image);
        string? failure = ok ? OutputFile.PutInPlace(fresh, path) : null;
        if (!ok) AtomicFile.TryDelete(fresh);
        ok = ok && failure is null;
        log.Info(ok ? "Screenshot saved: " + path : "Screenshot could not be saved: " + path + (failure is null ? "" : " (" + failure + ")"));
        return ok;
    }

    public void ApplyFrameSettings(int targetFrameRate, int vSyncCount)
    {
        frameRateCap = options.Uncapped || targetFrameRate <= 0 ? 0 : targetFrameRate;
        appliedFrameRate = frameRateCap;
        RL.SetTargetFPS(frameRateCap);
        // raylib's SetWindowState leaves the full screen unless it is asked for again in the same call.
        if (vSyncCount > 0 && !options.Uncapped) RL.SetWindowState(ConfigFlags.VSyncHint | (fullscreen ? ConfigFlags.FullscreenMode : 0));
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
    }

    void IClipboard.SetText(string text) => RL.SetClipboardText(text);

    string IClipboard.GetText() => RL.GetClipboardText_() ?? "";

    /// <summary>
    /// The game is over for the player: the window goes from the screen and the sound falls quiet now, while
    /// what is left to write (the report, the progress, the window's place) is written out of sight.
    /// </summary>
    public void Withdraw()
    {
        // raylib's SetWindowState leaves the full screen unless it is asked for again in the same call.
        RL.SetWindowState(ConfigFlags.HiddenWindow | (fullscreen ? ConfigFlags.FullscreenMode : 0));
        audioDevice?.Quiet();
    }

    public void Dispose()
    {
        if (offscreen is { } target) RL.UnloadRenderTexture(target);
        offscreen = null;
        screen2D.Dispose();
        renderer.Dispose();
        RL.CloseWindow();
        // The sounds stop; the device itself is left to the end of the process (see RaylibAudioDevice.Dispose).
        audioDevice?.Dispose();
    }
}

/// <summary>No window can be shown: no display, or the window would not open.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
