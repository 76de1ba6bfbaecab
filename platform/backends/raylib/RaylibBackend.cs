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
///
/// A frame draws only what changed since the window last showed one: a frame that would show the same picture
/// shows none, and one where a few things changed draws just their areas (<see cref="FrameCache"/>). Between frames
/// the loop sleeps on the window's events until the next frame is due; with the player away it sleeps until an
/// event, work posted to it, or a while has gone by, since no time passes for the game then.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IWindowSurface, IClipboard
{
    private const int MaxTouches = 10;
    private const int MaxGamepads = 4;

    /// <summary>
    /// The longest the loop sleeps while the player is away: their return, the close button and posted work end the
    /// sleep at once, so this only bounds how long anything else can go unnoticed.
    /// </summary>
    private const double AwaySleep = 0.5;

    /// <summary>Time enough before a picture is due to upload one of the interface's pictures meanwhile.</summary>
    private static readonly long PrepareRoom = Stopwatch.Frequency * 10 / 1000;

    private readonly WindowOptions options;
    private readonly EngineLog log;
    private readonly SceneRenderer renderer;
    private readonly RaylibAudioDevice? audioDevice;
    private readonly IAudioDevice audio;
    private long lastFrame;
    private readonly FramePacing pacing = new();
    private readonly int[] keptKeys = new int[16];
    private int keysKept;
    private readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    private readonly RaylibScreen2D screen2D = new();
    private int touchesHeld;
    private string? screenshotPath;
    private readonly bool screenshotKey;
    private bool lastCaptureSaved;
    private RenderTexture2D? offscreen;
    private bool fullscreen;
    private bool everFocused;
    private bool lastFramePaused;

    // What the window shows, and what this frame would show: each frame is told apart from the one shown.
    private readonly FrameCache cache = new();
    private readonly bool cacheAvailable;

    /// <summary>Draws every frame whole, changed or not: what a frame costs, for measuring it against others.</summary>
    public bool DrawEveryFrame { get; set; }
    private InterfaceRecord interfaceShown = new();
    private InterfaceRecord interfaceNow = new();
    private ScenePicture sceneShown = new();
    private ScenePicture sceneNow = new();
    private InterfaceCover coverShown;
    private int shownWidth;
    private int shownHeight;
    private bool shownValid;

    /// <summary>The window's back buffer holds the picture shown, where it is never swapped away (<see cref="SubBufferCopy"/>).</summary>
    private bool backValid;
    private readonly Damage damage = new();
    private readonly Damage sceneDamage = new();
    private readonly Damage sceneFound = new();
    private readonly Damage scenePasses = new();

    /// <summary>Where the scene picture was left as it was, the scene changing there under an opaque part of the interface.</summary>
    private readonly Damage sceneStale = new();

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
        // No multisampling: the renderer smooths edges itself (see EdgeSmoothing), at a fraction of the cost. Running
        // while minimised: raylib would otherwise wait there for an event without end, posted work and quitting included.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened");
        RL.SetWindowMinSize(180, 320);
        WindowIcon.Apply(options.Icons);
        buttonEvents = MouseButtonEvents.Listen();
        if (!buttonEvents) log.Info("Mouse buttons are read once a frame: a click shorter than a frame may be missed");
        screenshotKey = ScreenshotKey.Listen();
        if (!screenshotKey) log.Info("F12 also reaches raylib, which saves a picture of its own in the working folder");
        WindowEvents.Listen();
        SubBufferCopy.Listen();
        if (!WindowEvents.WaitsOnEvents) log.Info("Between frames the game sleeps without the window's events: input waits for the next frame");
        cacheAvailable = FrameCache.Available;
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
    internal void CapFrameRate(int framesPerSecond) => pacing.Rate = Math.Max(0, framesPerSecond);

    /// <summary>Off, frames are not drawn (a benchmark warming the game up as fast as it can).</summary>
    internal bool Drawing { get; set; } = true;

    /// <summary>Answers the window's pending events, as every drawn frame does; clipboard requests from other programs among them.</summary>
    internal void PollEvents() => RL.PollInputEvents();

    /// <summary>The next frame counts its time from now and draws the whole picture (after the window was used for something else).</summary>
    internal void ResetFrameTimer()
    {
        lastFrame = Stopwatch.GetTimestamp();
        pacing.Restart();
        shownValid = false;
    }

    /// <summary>Frames that put a new picture in the window; the others showed nothing new and drew nothing.</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>Of those, the frames that drew and showed only the areas that changed.</summary>
    internal long FramesDrawnInPart { get; private set; }

    /// <summary>Wakes the frame loop where it sleeps between frames; from any thread.</summary>
    public void WakeUp() => WindowEvents.Wake();

    public float BeginFrame(InputState input)
    {
        long shownAt = AwaitFrame();
        float dt = (float)((shownAt - lastFrame) / (double)Stopwatch.Frequency);
        lastFrame = shownAt;
        if (RL.WindowShouldClose()) CloseRequested = true;
        PollInput(input, Stopwatch.GetTimestamp());
        return dt;
    }

    private void RequestF12Screenshot()
        => screenshotPath ??= Path.Combine(options.ScreenshotFolder,
            "rollway-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");

    /// <summary>
    /// Sleeps until this frame should begin (see <see cref="FramePacing"/>), the window's events handled as they come
    /// (a click held for no time at all is still heard), and returns the time its picture will be shown, which the game
    /// moves to. The player away, it sleeps until something happens: the frames before it have stood still.
    /// </summary>
    private long AwaitFrame()
    {
        if (!Drawing) return Stopwatch.GetTimestamp();
        bool focused = RL.IsWindowFocused();
        everFocused |= focused;
        // As the clock judges it; the frame that noticed the player leave has held the sound already.
        if (lastFramePaused && (RL.IsWindowMinimized() || (everFocused && !focused)))
        {
            WindowEvents.Wait(AwaySleep);
            pacing.Restart();
            return Stopwatch.GetTimestamp();
        }
        if (!pacing.On) return Stopwatch.GetTimestamp();
        WaitUntil(pacing.PlanNext(Stopwatch.GetTimestamp()));
        return pacing.Due;
    }

    /// <summary>The picture is drawn: it is finished and held back until it is due, so that pictures come at even intervals.</summary>
    private void ShowWhenDue()
    {
        if (!pacing.On) return;
        Rlgl.DrawRenderBatchActive();
        SystemGl.WaitForDrawing();
        HoldUntilDue();
    }

    /// <summary>
    /// Waits for the time the frame's picture is due, shown or not, so that every frame ends on the grid. The keys
    /// pressed meanwhile are kept for the next frame: raylib forgets them as it reads the window's events.
    /// </summary>
    private void HoldUntilDue()
    {
        if (!pacing.On) return;
        // Spare time goes to a picture of the interface not yet uploaded: at 1080 x 1920 one costs up to a few milliseconds.
        if (pacing.Due - Stopwatch.GetTimestamp() > PrepareRoom && screen2D.PrepareNext()) SystemGl.WaitForDrawing();
        WaitUntil(pacing.Due);
        for (int key = RL.GetKeyPressed(); key != 0 && keysKept < keptKeys.Length; key = RL.GetKeyPressed()) keptKeys[keysKept++] = key;
    }

    private static void WaitUntil(long time)
    {
        for (long now = Stopwatch.GetTimestamp(); now < time; now = Stopwatch.GetTimestamp()) WindowEvents.Wait((time - now) / (double)Stopwatch.Frequency);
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
        bool shift = false;
        if (screenshotKey && ScreenshotKey.TakePress()) RequestF12Screenshot();
        for (int i = 0, key = NextKeyPressed(i); key != 0; key = NextKeyPressed(++i))
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Space:
                    input.QueueKeyDown(InputKey.Tap, time);
                    break;
                case KeyboardKey.Escape:
                    input.QueueKeyDown(InputKey.Back, time);
                    break;
                case KeyboardKey.LeftShift or KeyboardKey.RightShift:
                    // The queue holds the modifier's press too: a tool's Shift+Tab can come and go within one poll.
                    shift = true;
                    break;
                case KeyboardKey.Tab:
                    shift |= RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
                    input.QueueKeyDown(shift ? InputKey.Previous : InputKey.Next, time);
                    break;
                case KeyboardKey.Up:
                    input.QueueKeyDown(InputKey.Up, time);
                    break;
                case KeyboardKey.Down:
                    input.QueueKeyDown(InputKey.Down, time);
                    break;
                case KeyboardKey.Left:
                    input.QueueKeyDown(InputKey.Left, time);
                    break;
                case KeyboardKey.Right:
                    input.QueueKeyDown(InputKey.Right, time);
                    break;
                case KeyboardKey.P:
                    input.QueueKeyDown(InputKey.Pause, time);
                    break;
                case KeyboardKey.F12:
                    RequestF12Screenshot();
                    break;
                case KeyboardKey.F11:
                    toggle = !toggle;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt):
                    toggle = !toggle;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    input.QueueKeyDown(InputKey.Confirm, time);
                    break;
            }
        }
        PollGamepads(input, time);
        if (toggle) ToggleFullscreen();
    }

    /// <summary>The keys pressed while the last picture waited to be shown, then raylib's queue of them.</summary>
    private int NextKeyPressed(int i)
    {
        if (i < keysKept) return keptKeys[i];
        keysKept = 0;
        return RL.GetKeyPressed();
    }

    /// <summary>Each pad button the game reads, by raylib's name for it.</summary>
    private static readonly (GamepadButton Raylib, PadButton Pad)[] PadButtonsRead =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Select),
    ];

    /// <summary>Past this the left stick counts as pushed that way, and it must come back under the other before it counts again.</summary>
    private const float StickPushed = 0.6f;
    private const float StickBack = 0.3f;

    /// <summary>Which way each pad's left stick was last pushed (-1, 0, 1 on each axis).</summary>
    private readonly (int X, int Y)[] sticks = new (int, int)[MaxGamepads];

    /// <summary>
    /// Every pad's buttons go to the input as the pad's (<see cref="PadButtons"/> says what each means), and a
    /// push of the left stick as the D-pad's. Pads are read as they stand each frame, so every pad and button is
    /// asked each time: raylib keeps only the last button pressed of all.
    /// </summary>
    private void PollGamepads(InputState input, double time)
    {
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!RL.IsGamepadAvailable(pad))
            {
                sticks[pad] = default;
                continue;
            }
            foreach (var (button, padButton) in PadButtonsRead)
            {
                if (RL.IsGamepadButtonPressed(pad, button)) input.QueuePadButton(padButton, time);
            }
            var (x, y) = sticks[pad];
            x = Stick(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), x, PadButton.Left, PadButton.Right, input, time);
            y = Stick(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), y, PadButton.Up, PadButton.Down, input, time);
            sticks[pad] = (x, y);
        }
    }

    private static int Stick(float value, int was, PadButton less, PadButton more, InputState input, double time)
    {
        if (was != 0) return MathF.Abs(value) < StickBack ? 0 : was;
        if (value <= -StickPushed)
        {
            input.QueuePadButton(less, time);
            return -1;
        }
        if (value >= StickPushed)
        {
            input.QueuePadButton(more, time);
            return 1;
        }
        return 0;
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
        lastFramePaused = scene.Clock.Paused;
        if (offscreen is { } target)
        {
            RL.BeginDrawing();
            RL.BeginTextureMode(target);
            DrawFrame(scene, target.Texture.Width, target.Texture.Height);
            RL.EndTextureMode();
            EndFrame();
            return;
        }
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        scene.Ui.Draw(interfaceNow);
        var cover = PlanCover(width, height);
        sceneNow.Capture(scene, width, height, renderer.SmoothEdges, cover.Shade, cover.HidesScene);
        bool exposed = WindowEvents.TakeExposed();
        FindDamage(cover, width, height);
        if (damage.IsEmpty && !exposed && screenshotPath is null && !DrawEveryFrame)
        {
            // Nothing new to show: the window keeps its picture, and only its events are read when it would have been shown.
            HoldUntilDue();
            RL.PollInputEvents();
            return;
        }
        // The window's first picture keeps the scene's picture too, so that the frames after it start from there.
        if (DrawEveryFrame || !cacheAvailable || (sceneDamage.All && !cover.HidesScene && DrawnFrames > 0) || !cache.Fit(width, height))
        {
            DrawWhole(scene, cover, width, height);
        }
        else
        {
            DrawChanges(scene, cover, width, height, exposed);
        }
        (interfaceShown, interfaceNow) = (interfaceNow, interfaceShown);
        (sceneShown, sceneNow) = (sceneNow, sceneShown);
        interfaceNow.Forget();
        sceneNow.Forget();
        coverShown = cover;
        shownWidth = width;
        shownHeight = height;
        shownValid = true;
    }

    /// <summary>The interface recorded for this frame, handed to the 2D layer, and what it does to the scene.</summary>
    private InterfaceCover PlanCover(int width, int height)
    {
        screen2D.DeferNext();
        interfaceNow.PlayInto(screen2D);
        screen2D.PrepareGlyphs();
        return screen2D.PlanCover(width, height);
    }

    /// <summary>
    /// Where this frame's picture differs from the one the window shows: all of it, the scene's part, and that of the
    /// two. A change of the scene under an opaque part of the interface changes no pixel: the scene picture is left
    /// as it was there until that part of the window is drawn again (<see cref="sceneStale"/>).
    /// </summary>
    private void FindDamage(in InterfaceCover cover, int width, int height)
    {
        damage.Clear();
        sceneDamage.Clear();
        if (!shownValid || width != shownWidth || height != shownHeight)
        {
            damage.AddAll();
            sceneDamage.AddAll();
            return;
        }
        // The scene's own picture takes the veil in; the interface's plan changes how all of it is drawn.
        if (cover != coverShown) damage.AddAll();
        interfaceNow.Differences(interfaceShown, damage, width, height);
        sceneFound.Clear();
        sceneNow.Differences(sceneShown, sceneFound);
        if (sceneFound.All)
        {
            sceneDamage.AddAll();
            damage.AddAll();
            return;
        }
        for (int i = 0; i < sceneFound.Count; i++)
        {
            if (interfaceNow.Hides(sceneFound[i], cover)) sceneStale.Add(sceneFound[i], width, height);
            else sceneDamage.Add(sceneFound[i], width, height);
        }
        damage.Add(sceneDamage, width, height);
    }

    /// <summary>The scene moves all over: it is drawn straight into the window, as it changes again next frame.</summary>
    private void DrawWhole(Scene scene, in InterfaceCover cover, int width, int height)
    {
        RL.BeginDrawing();
        if (!cover.HidesScene) renderer.Draw(scene, width, height, cover.Shade);
        screen2D.Replay(cover);
        EndFrame();
        // A swapped back buffer holds nothing to build on.
        backValid = false;
        cache.SceneValid = false;
    }

    /// <summary>
    /// Draws into the window what changed: the scene where it changed (kept in the scene picture as well), the scene
    /// from that picture where only the interface changed, and the interface over both, each area on its own. Where
    /// the back buffer outlives the frame (<see cref="SubBufferCopy"/>) only those areas are drawn and shown; elsewhere
    /// every frame shown is drawn whole, its scene from the picture.
    /// </summary>
    private void DrawChanges(Scene scene, in InterfaceCover cover, int width, int height, bool exposed)
    {
        bool keepsBack = SubBufferCopy.Available;
        if (!keepsBack || !backValid) damage.AddAll();
        RL.BeginDrawing();
        if (cover.HidesScene)
        {
            // Not drawn under the interface, so no longer what the scene looks like.
            cache.SceneValid = false;
        }
        else
        {
            if (!cache.SceneValid)
            {
                sceneDamage.Clear();
                sceneDamage.AddAll();
            }
            else if (damage.Touches(sceneStale))
            {
                // What the interface hid comes into view, or is drawn over again: the scene there is brought up to date first.
                sceneDamage.Add(sceneStale, width, height);
                sceneStale.Clear();
            }
            DrawScene(scene, cover, width, height);
            for (int i = 0, n = damage.All ? 1 : damage.Count; i < n; i++)
            {
                var area = damage.All ? new PixelRect(0, 0, width, height) : damage[i];
                if (!DrawnWith(area)) cache.IntoWindow(area);
            }
        }
        for (int i = 0, n = damage.All ? 1 : damage.Count; i < n; i++)
        {
            var area = damage.All ? new PixelRect(0, 0, width, height) : damage[i];
            Scissor(area);
            // Only the draws that reach into the area: the others would leave all of its pixels as they are.
            screen2D.DeferNext();
            screen2D.Replay(interfaceNow.PlayInto(screen2D, area, cover));
            Scissor(null);
        }
        if (!keepsBack)
        {
            EndFrame();
            return;
        }
        if (screenshotPath is not null)
        {
            lastCaptureSaved = Capture(screenshotPath);
            screenshotPath = null;
        }
        ShowWhenDue();
        if (exposed || damage.All) SubBufferCopy.Show(new PixelRect(0, 0, width, height), height);
        else for (int i = 0; i < damage.Count; i++) SubBufferCopy.Show(damage[i], height);
        backValid = true;
        DrawnFrames++;
        if (!damage.All) FramesDrawnInPart++;
        RL.PollInputEvents();
    }

    /// <summary>
    /// The scene into the window where it changed, area by area, each with only the renderers that reach into it (a
    /// few small areas far apart draw a few renderers each rather than all that lie between them), and from there into
    /// the scene picture.
    /// </summary>
    private void DrawScene(Scene scene, in InterfaceCover cover, int width, int height)
    {
        scenePasses.Clear();
        scenePasses.Add(sceneDamage, width, height);
        scenePasses.MergeNear();
        if (scenePasses.IsEmpty) return;
        if (scenePasses.All) sceneStale.Clear();
        for (int i = 0, n = scenePasses.All ? 1 : scenePasses.Count; i < n; i++)
        {
            var area = scenePasses.All ? new PixelRect(0, 0, width, height) : scenePasses[i];
            Scissor(area);
            renderer.Clip = scenePasses.All ? null : area;
            renderer.Draw(scene, width, height, cover.Shade);
            renderer.Clip = null;
            Scissor(null);
            cache.FromWindow(area);
        }
        cache.SceneValid = true;
    }

    /// <summary>The area was drawn with the scene in this frame, all of it.</summary>
    private bool DrawnWith(PixelRect area)
    {
        if (scenePasses.All) return true;
        for (int i = 0; i < scenePasses.Count; i++)
        {
            if (scenePasses[i].Holds(area)) return true;
        }
        return false;
    }

    private static void Scissor(PixelRect? area)
    {
        if (area is { } a) RL.BeginScissorMode(a.X0, a.Y0, a.Width, a.Height);
        else RL.EndScissorMode();
    }

    /// <summary>The picture is complete: saved when asked for, then shown.</summary>
    private void EndFrame()
    {
        if (screenshotPath is not null)
        {
            lastCaptureSaved = Capture(screenshotPath);
            screenshotPath = null;
        }
        ShowWhenDue();
        RL.EndDrawing();
        DrawnFrames++;
    }

    /// <summary>The scene and the interface over it; what the interface hides of the scene is not drawn.</summary>
    private void DrawFrame(Scene scene, int width, int height)
    {
        screen2D.DeferNext();
        scene.Ui.Draw(screen2D);
        screen2D.PrepareGlyphs();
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

    /// <summary>The window's X id, for tests that read what the X server shows; 0 where there is none.</summary>
    internal static ulong X11Window => SubBufferCopy.Window;

    /// <summary>Whether frames show only the areas that changed, the back buffer kept between them (<see cref="SubBufferCopy"/>).</summary>
    internal static bool ShowsChangesOnly => SubBufferCopy.Available;

    /// <summary>Waits until the X server shows everything the window has drawn (tests).</summary>
    internal static void SyncWithDisplay() => SubBufferCopy.Sync();

    /// <summary>
    /// The picture that drawing the frame whole gives, the scene as it stands (RGB, top row first), for tests that hold
    /// what the window shows against it. Drawn in the back buffer, which is put back as it was: the frames after it
    /// go on from what they showed.
    /// </summary>
    internal byte[] RedrawnPicture(Scene scene)
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        var whole = new PixelRect(0, 0, width, height);
        using var kept = new FrameCache();
        if (!kept.Fit(width, height)) throw new InvalidOperationException("no picture of the back buffer could be made");
        kept.FromWindow(whole);
        RL.BeginDrawing();
        DrawFrame(scene, width, height);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var rgb = new byte[width * height * 3];
        unsafe
        {
            new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb);
        }
        RL.UnloadImage(image);
        kept.IntoWindow(whole);
        Rlgl.DrawRenderBatchActive();
        return rgb;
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
        // The frames are paced here (see FramePacing), never by raylib: its wait spins through the end of every frame.
        pacing.Rate = options.Uncapped || targetFrameRate <= 0 ? 0 : targetFrameRate;
        RL.SetTargetFPS(0);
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
        cache.Dispose();
        screen2D.Dispose();
        renderer.Dispose();
        WindowEvents.Close();
        WindowsMessages.Close();
        SubBufferCopy.Close();
        RL.CloseWindow();
        // The sounds stop; the device itself is left to the end of the process (see RaylibAudioDevice.Dispose).
        audioDevice?.Dispose();
    }
}

/// <summary>No window can be shown: no display, or the window would not open.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
