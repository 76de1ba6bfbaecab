using Rollway.Platform.Core;

namespace Rollway.Platform.App;

/// <summary>What the game asks of the application: frame settings, platform, quitting, links and language.</summary>
public sealed class AppServices
{
    private readonly IPlatformBackend backend;
    private readonly EngineLog log;

    internal AppServices(IPlatformBackend backend, EngineLog log, RuntimePlatform platform, IReadOnlyList<SystemLanguage> systemLanguages)
    {
        this.backend = backend;
        this.log = log;
        Platform = platform;
        SystemLanguages = systemLanguages.Count > 0 ? systemLanguages : [SystemLanguage.Unknown];
        MainThread = new MainThreadQueue(backend.WakeUp);
    }

    public RuntimePlatform Platform { get; }

    /// <summary>The device language, the first of <see cref="SystemLanguages"/>.</summary>
    public SystemLanguage SystemLanguage => SystemLanguages[0];

    /// <summary>
    /// The device languages, the preferred first: the one of --lang, else LANGUAGE's (on Linux), else the one of
    /// LC_ALL, LC_MESSAGES, LANG, else of the process culture.
    /// </summary>
    public IReadOnlyList<SystemLanguage> SystemLanguages { get; }

    public MainThreadQueue MainThread { get; }

    /// <summary>Frames per second to aim for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            backend.ApplyFrameSettings(targetFrameRate, vSyncCount);
        }
    }

    /// <summary>0: frames are not held back to the display's refresh; 1: every frame waits for it.</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set
        {
            vSyncCount = Math.Max(0, value);
            backend.ApplyFrameSettings(targetFrameRate, vSyncCount);
        }
    }

    private int targetFrameRate = -1;
    private int vSyncCount = 1;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Opens a secure web link with the system's opener. Anything but an absolute https link is refused.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host))
        {
            log.Info("Refused to open link: " + url);
            return false;
        }
        backend.Links.Open(uri);
        return true;
    }
}
