using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Raylib_cs;

namespace Gridline.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through Raylib. Looping sources stream their clip so they
/// loop without a gap; one-off sounds come from a few aliases of one loaded sound so they can
/// overlap. Volumes follow the listener, the category sliders and, for spatial sources, the
/// distance from the camera.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 4;

    private readonly Dictionary<AudioClip, Sound[]> sounds = new();
    private readonly Dictionary<AudioClip, int> nextAlias = new();
    private readonly Dictionary<AudioClip, byte[]> wavs = new();
    private readonly List<Voice> voices = new();
    private Vector3 listener;

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public bool Streamed;
        public Music Music;
        public Sound Sound;
    }

    private RaylibAudio()
    {
    }

    /// <summary>
    /// Starts opening the audio device on a worker thread, so it overlaps the window's set-up
    /// (a real sound server can take a while to answer); <see cref="Finish"/> takes the result.
    /// The worker makes no other Raylib call and writes nothing to the log.
    /// </summary>
    public static Task<RaylibAudio?> BeginOpen(Action? opened = null) => Task.Run(() =>
    {
        var audio = Open();
        opened?.Invoke();
        return audio;
    });

    /// <summary>
    /// The device <paramref name="opening"/> opened; null when the machine has none, with one
    /// warning in the log and one line on <paramref name="console"/>.
    /// </summary>
    public static RaylibAudio? Finish(Task<RaylibAudio?> opening, DebugLog log, TextWriter? console = null)
    {
        ArgumentNullException.ThrowIfNull(opening);
        ArgumentNullException.ThrowIfNull(log);
        var audio = opening.GetAwaiter().GetResult();
        if (audio is null)
        {
            log.Warning("No audio device: the game runs silently");
            console?.WriteLine("gridline: no audio device; the game runs silently");
        }

        return audio;
    }

    // The native libraries' own complaints about a missing device are kept quiet: the game says it once.
    private static RaylibAudio? Open()
    {
        AlsaErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady() ? new RaylibAudio() : null;
    }

    public void Play(AudioSource source)
    {
        var clip = source.clip;
        if (clip is null) return;
        StopVoice(source);
        var v = new Voice { Source = source, Streamed = source.loop };
        if (v.Streamed)
        {
            var wav = Wav(clip);
            // The stream reads from this memory while it plays: the array is pinned for good.
            fixed (byte* p = wav)
            fixed (byte* ext = ".wav\0"u8)
            {
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, p, wav.Length);
            }

            v.Music.Looping = true;
            Apply(v);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            v.Sound = NextAlias(clip);
            Apply(v);
            Raylib.PlaySound(v.Sound);
        }

        voices.Add(v);
    }

    public void Stop(AudioSource source) => StopVoice(source);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var s = NextAlias(clip);
        Raylib.SetSoundVolume(s, Math.Clamp(source.volume * volumeScale, 0f, 1f) * AudioListener.Gain(clip.Category) * Distance(source));
        Raylib.SetSoundPitch(s, 1f);
        Raylib.PlaySound(s);
    }

    /// <summary>Once a frame: feeds the streams and follows volume, pitch and position changes.</summary>
    public void Update(Vector3 listenerPosition)
    {
        listener = listenerPosition;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source.IsDestroyed || !v.Source.isPlaying)
            {
                Release(v);
                voices.RemoveAt(i);
                continue;
            }

            Apply(v);
            if (v.Streamed) Raylib.UpdateMusicStream(v.Music);
        }
    }

    private void Apply(Voice v)
    {
        var s = v.Source;
        var clip = s.clip!;
        float gain = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * AudioListener.Gain(clip.Category) * Distance(s);
        float pitch = Math.Clamp(s.pitch, 0.05f, 4f);
        if (v.Streamed)
        {
            Raylib.SetMusicVolume(v.Music, gain);
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, gain);
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    private float Distance(AudioSource s)
    {
        if (!s.spatial) return 1f;
        float d = Vector3.Distance(s.Transform.Position, listener);
        if (d <= s.minDistance) return 1f;
        if (d >= s.maxDistance) return 0f;
        return 1f - ((d - s.minDistance) / Math.Max(s.maxDistance - s.minDistance, 0.001f));
    }

    private void StopVoice(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Source != source) continue;
            Release(voices[i]);
            voices.RemoveAt(i);
        }
    }

    private static void Release(Voice v)
    {
        if (v.Streamed)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
        }
    }

    private byte[] Wav(AudioClip clip)
    {
        if (!wavs.TryGetValue(clip, out var wav))
        {
            var bytes = SoundSynth.ToWav(SoundSynth.Render(clip));
            wav = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
            bytes.CopyTo(wav, 0);
            wavs[clip] = wav;
        }

        return wav;
    }

    private Sound NextAlias(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var set))
        {
            var pcm = SoundSynth.Render(clip);
            Sound main;
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                main = Raylib.LoadSoundFromWave(wave);
            }

            set = new Sound[AliasesPerClip];
            set[0] = main;
            for (int i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(main);
            sounds[clip] = set;
        }

        int k = nextAlias.GetValueOrDefault(clip);
        nextAlias[clip] = (k + 1) % set.Length;
        return set[k];
    }

    public void Dispose()
    {
        foreach (var v in voices) Release(v);
        voices.Clear();
        foreach (var set in sounds.Values)
        {
            for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }

        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
