using System.Runtime.InteropServices;
using Raylib_cs;
using Rollway.Platform.Audio;
using Rollway.Platform.Core;
using RL = Raylib_cs.Raylib;

namespace Rollway.Platform.Backends.Raylib;

/// <summary>
/// Sound through raylib. Each clip is uploaded once, on its first play. One-shots rotate over a few aliases
/// of the clip, so the same sound can overlap itself; long clips on a voice are streamed, short ones play
/// from memory and are started again when they loop. A hold pauses everything that sounds and resumes it
/// when let go.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int AliasesPerClip = 4;
    private const float StreamAbove = 4;

    private readonly VoiceTable<Voice> voices = new();
    // raylib has one device per process, left open to the end: what is uploaded to it stays with it.
    private static readonly List<Uploaded> uploads = [];
    private readonly List<Sound> heldSounds = new(16);
    private readonly EngineLog log;
    private bool held;

    private RaylibAudioDevice(EngineLog log) => this.log = log;

    /// <summary>Opens the system's audio device, or returns null when there is none.</summary>
    public static RaylibAudioDevice? Open(EngineLog log)
    {
        // An earlier device of this process left raylib's open (see Dispose): it is taken over as it is.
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

    public void PlayOneShot(AudioClip clip, float volume)
    {
        // Nothing new starts while the player is away; a one-shot would be over before they are back.
        if (held) return;
        var u = Upload(clip);
        // A streamed clip has no sounds in memory until it is played as a one-shot.
        if (u.Aliases.Length == 0) LoadAliases(u, clip);
        var alias = u.Aliases[u.Next];
        u.Next = (u.Next + 1) % u.Aliases.Length;
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0, 1));
        RL.PlaySound(alias);
        SoundsStarted++;
    }

    /// <summary>Uploads the clip now, so that its first play costs no more than any other.</summary>
    public void Prepare(AudioClip clip) => Upload(clip);

    public int CreateVoice() => voices.Create();

    public void ReleaseVoice(int voice)
    {
        Stop(voice);
        voices.Release(voice);
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        var v = voices[voice];
        var u = Upload(clip);
        v.Loop = loop;
        v.Volume = Math.Clamp(volume, 0, 1);
        if (v.Paused && ReferenceEquals(v.Clip, u))
        {
            v.Paused = false;
            v.Playing = true;
            if (held) HoldVoiceSound(v);
            else if (u.IsStream) RL.ResumeMusicStream(u.Music);
            else RL.ResumeSound(u.Aliases[0]);
            return;
        }
        if (v.Clip is not null && (v.Playing || v.Paused)) StopNow(v);
        v.Clip = u;
        v.Playing = true;
        v.Paused = false;
        if (u.IsStream)
        {
            var music = u.Music;
            music.Looping = loop;
            u.Music = music;
            RL.SetMusicVolume(u.Music, v.Volume);
            RL.PlayMusicStream(u.Music);
        }
        else
        {
            RL.SetSoundVolume(u.Aliases[0], v.Volume);
            RL.PlaySound(u.Aliases[0]);
        }
        if (held)
        {
            if (u.IsStream) RL.PauseMusicStream(u.Music);
            else RL.PauseSound(u.Aliases[0]);
            HoldVoiceSound(v);
        }
        SoundsStarted++;
    }

    /// <summary>A voice's sound from memory, paused under the hold, comes back with the others.</summary>
    private void HoldVoiceSound(Voice v)
    {
        if (!v.Clip!.IsStream) heldSounds.Add(v.Clip.Aliases[0]);
    }

    public void Pause(int voice)
    {
        var v = voices[voice];
        if (!IsPlaying(voice)) return;
        v.Playing = false;
        v.Paused = true;
        if (v.Clip!.IsStream) RL.PauseMusicStream(v.Clip.Music);
        else RL.PauseSound(v.Clip.Aliases[0]);
    }

    public void Stop(int voice)
    {
        var v = voices[voice];
        if (v.Clip is null) return;
        StopNow(v);
    }

    private static void StopNow(Voice v)
    {
        v.Playing = false;
        v.Paused = false;
        if (v.Clip!.IsStream) RL.StopMusicStream(v.Clip.Music);
        else RL.StopSound(v.Clip.Aliases[0]);
    }

    public bool IsPlaying(int voice)
    {
        var v = voices[voice];
        if (!v.Playing || v.Clip is null) return false;
        // Held, raylib calls everything paused; the voices that ended before the hold are marked so.
        if (held) return true;
        return v.Loop || (v.Clip.IsStream ? RL.IsMusicStreamPlaying(v.Clip.Music) : RL.IsSoundPlaying(v.Clip.Aliases[0]));
    }

    public void SetVolume(int voice, float volume)
    {
        var v = voices[voice];
        v.Volume = Math.Clamp(volume, 0, 1);
        if (v.Clip is null) return;
        if (v.Clip.IsStream) RL.SetMusicVolume(v.Clip.Music, v.Volume);
        else RL.SetSoundVolume(v.Clip.Aliases[0], v.Volume);
    }

    public void Hold(bool value)
    {
        if (value == held) return;
        if (value)
        {
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                if (v.Playing && v.Clip is not null && !IsPlaying(i)) v.Playing = false;
            }
            // Every sound from memory that plays: the voices' own and the one-shots.
            foreach (var u in uploads)
            {
                foreach (var sound in u.Aliases)
                {
                    if (!RL.IsSoundPlaying(sound)) continue;
                    RL.PauseSound(sound);
                    heldSounds.Add(sound);
                }
            }
        }
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Playing || v.Clip is not { IsStream: true } clip) continue;
            if (value) RL.PauseMusicStream(clip.Music);
            else RL.ResumeMusicStream(clip.Music);
        }
        held = value;
        if (value) return;
        foreach (var sound in heldSounds) RL.ResumeSound(sound);
        heldSounds.Clear();
    }

    public void Update()
    {
        // Held streams need no feeding, and a held loop must not start over.
        if (held) return;
        // By index: a foreach over the list's interface would allocate every frame.
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Playing || v.Clip is null) continue;
            if (v.Clip.IsStream) RL.UpdateMusicStream(v.Clip.Music);
            else if (v.Loop && !RL.IsSoundPlaying(v.Clip.Aliases[0])) RL.PlaySound(v.Clip.Aliases[0]);
        }
    }

    private Uploaded Upload(AudioClip clip)
    {
        if (clip.DeviceData is Uploaded done) return done;
        var u = new Uploaded();
        if (clip.Length > StreamAbove)
        {
            // The stream decodes from this memory while it plays, so it stays put as long as the process.
            var wav = clip.ToWav();
            u.Memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(u.Memory, wav.Length));
            fixed (byte* ext = ".wav\0"u8)
            {
                u.Music = RL.LoadMusicStreamFromMemory((sbyte*)ext, u.Memory, wav.Length);
            }
            u.IsStream = true;
        }
        else
        {
            LoadAliases(u, clip);
        }
        clip.DeviceData = u;
        uploads.Add(u);
        return u;
    }

    private static void LoadAliases(Uploaded u, AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            var sound = RL.LoadSoundFromWave(wave);
            var aliases = new Sound[AliasesPerClip];
            aliases[0] = sound;
            for (int i = 1; i < AliasesPerClip; i++) aliases[i] = RL.LoadSoundAlias(sound);
            u.Aliases = aliases;
        }
    }

    /// <summary>Nothing more is heard, at once; what still sounds goes on silently until it stops.</summary>
    public void Quiet() => RL.SetMasterVolume(0);

    /// <summary>
    /// Stops every sound and leaves the device open. Closing it waits on the sound server (about a second on
    /// PulseAudio, until raylib's mixing thread next hears from it; for ever when the server died), and nothing
    /// in it needs flushing: when the process ends the system takes the device back. A later device of this
    /// process takes it over, with the clips uploaded to it.
    /// </summary>
    public void Dispose()
    {
        Quiet();
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Clip is not null && (v.Playing || v.Paused)) StopNow(v);
        }
        foreach (var u in uploads)
        {
            foreach (var sound in u.Aliases) RL.StopSound(sound);
        }
        heldSounds.Clear();
        held = false;
    }

    private sealed class Uploaded
    {
        public bool IsStream;
        public Music Music;
        public byte* Memory;
        public Sound[] Aliases = [];
        public int Next;
    }

    private sealed class Voice
    {
        public Uploaded? Clip;
        public bool Loop;
        public bool Playing;
        public bool Paused;
        public float Volume = 1;
    }
}
