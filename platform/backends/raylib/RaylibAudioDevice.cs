using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Sound through raylib: one audio stream that the game's own mixer fills from the sound card's thread, each
/// time the card asks for more. No sound is fed once a frame, so a frame that takes long, or no frame at all,
/// never leaves the card waiting; and the mixer ramps every start, stop and hold that would otherwise step.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>The mixer the card's thread fills from. raylib's callback carries no argument, so it is the process's one.</summary>
    private static AudioMixer? feeding;

    /// <summary>The most samples the card has asked for in one call: how far ahead of the speaker the mix runs.</summary>
    private static int largestCall;

    private readonly AudioMixer mixer = new(Synth.SampleRate);
    private readonly EngineLog log;
    private readonly AudioStream stream;
    private bool toldCall;

    private RaylibAudioDevice(EngineLog log)
    {
        this.log = log;
        feeding = mixer;
        stream = RL.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
    }

    /// <summary>Opens the system's audio device, or returns null when there is none.</summary>
    /// <remarks>raylib has one device per process, left open to its end (see <see cref="Dispose"/>): a later window takes it over.</remarks>
    public static RaylibAudioDevice? Open(EngineLog log)
    {
        if (!RL.IsAudioDeviceReady())
        {
            AlsaQuiet.Apply();
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady()) return null;
        }
        RL.SetMasterVolume(1);
        return new RaylibAudioDevice(log);
    }

    public bool IsOpen => true;
    public long SoundsStarted { get; private set; }

    /// <summary>The most samples the card has asked for in one call so far; 0 before its first.</summary>
    internal static int LargestCall => Volatile.Read(ref largestCall);

    public void PlayOneShot(AudioClip clip, float volume)
    {
        // Nothing new starts while the player is away; a one-shot would be over before they are back.
        if (mixer.Held) return;
        mixer.PlayOneShot(clip, volume);
        SoundsStarted++;
    }

    public int CreateVoice() => mixer.CreateVoice();

    public void ReleaseVoice(int voice) => mixer.ReleaseVoice(voice);

    public void Play(int voice, AudioClip clip, bool loop, float volume, float fadeIn = 0)
    {
        if (!mixer.Play(voice, clip, loop, volume, fadeIn)) SoundsStarted++;
    }

    public void Pause(int voice, float fadeOut = 0) => mixer.Pause(voice, fadeOut);

    public void Stop(int voice, float fadeOut = 0) => mixer.Stop(voice, fadeOut);

    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);

    public void Hold(bool value) => mixer.Hold(value);

    public void Update()
    {
        if (toldCall) return;
        int call = LargestCall;
        if (call == 0) return;
        toldCall = true;
        log.Info("Sound is mixed on the sound card's own thread, up to " + call + " samples a call");
    }

    /// <summary>The card's thread asks for the next samples. Nothing may escape into native code, so a fault gives silence.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (frames > largestCall) Volatile.Write(ref largestCall, (int)frames);
            if (feeding is { } mix) mix.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            output.Clear();
        }
    }

    /// <summary>Fades everything out at once, over the hold's few milliseconds: the game is going, and must not click as it goes.</summary>
    public void Quiet() => mixer.Hold(true);

    /// <summary>
    /// Stops this device's stream and leaves the device open: closing it waits on raylib's mixing thread, which
    /// sleeps on the sound server (about a second on PulseAudio, forever with the server gone), and the system
    /// takes the device back when the process ends. Everything the game writes at its end is written first.
    /// </summary>
    public void Dispose()
    {
        Quiet();
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        if (ReferenceEquals(feeding, mixer)) feeding = null;
        // Whatever the open device still plays is nothing at all until a later window opens it again.
        RL.SetMasterVolume(0);
    }
}
