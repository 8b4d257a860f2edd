using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;
using Raylib_cs;

namespace Gridline.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through Raylib. Looping sources stream their clip so they
/// loop without a gap; one-off sounds come from a few aliases of one loaded sound so they can
/// overlap. The listener's volume and the master slider (silence while paused) set the device's
/// volume; each voice follows its category's slider and, for a spatial source, its distance from
/// the camera (fading as one over the distance), its side (panned) and how fast it closes or
/// opens the distance (a little Doppler). A limiter on the whole mix keeps it under full scale.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 4;

    private readonly Dictionary<AudioClip, Sound[]> sounds = new();
    private readonly Dictionary<AudioClip, int> nextAlias = new();
    private readonly Dictionary<AudioClip, byte[]> wavs = new();
    private readonly Dictionary<AudioClip, short[]> pcm = new();
    private readonly List<Voice> voices = new();
    private Vector3 listener;
    private Vector3 listenerRight = Vector3.UnitX;

    // The sound device calls the limiter from its own thread; only that thread touches it.
    private static readonly Limiter MixLimiter = new();

    /// <summary>Speed of sound, m/s, and how much of its Doppler shift is kept: a little, as in a game.</summary>
    private const float SoundSpeed = 343f;

    private const float DopplerShare = 0.5f;

    /// <summary>The fastest two cars close on each other, m/s.</summary>
    private const float MaxClosing = 150f;

    private sealed class Voice
    {
        public AudioSource Source = null!;
        public bool Streamed;
        public Music Music;
        public Sound Sound;
        public bool Paused;
        public float LastDistance = float.NaN;
        public float Doppler = 1f;
    }

    // Every clip made once, on the worker that opens the device, so no race frame spends time
    // on them; the loops also as WAV files in pinned memory, which their streams read as they play.
    private RaylibAudio()
    {
        var clips = AudioClip.Names.Select(AudioClip.Named).ToArray();
        var made = new (short[] Pcm, byte[] Wav)[clips.Length];
        Parallel.For(0, clips.Length, k =>
        {
            var samples = SoundSynth.Render(clips[k]);
            var bytes = SoundSynth.ToWav(samples);
            var wav = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
            bytes.CopyTo(wav, 0);
            made[k] = (samples, wav);
        });
        for (int k = 0; k < clips.Length; k++) (pcm[clips[k]], wavs[clips[k]]) = made[k];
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
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        return new RaylibAudio();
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
        Raylib.SetSoundVolume(s, Math.Clamp(source.volume * volumeScale, 0f, 1f) * AudioListener.CategoryVolume(clip.Category) * Distance(source));
        Raylib.SetSoundPan(s, Pan(source));
        Raylib.SetSoundPitch(s, 1f);
        Raylib.PlaySound(s);
    }

    /// <summary>
    /// Once a frame: sets the device's volume, feeds the streams and follows volume, pitch and
    /// position changes; <paramref name="dt"/> is the frame's real length, for the Doppler shift.
    /// </summary>
    public void Update(Vector3 listenerPosition, Vector3 listenerRightward, float dt)
    {
        listener = listenerPosition;
        listenerRight = listenerRightward.LengthSquared() > 1e-6f ? Vector3.Normalize(listenerRightward) : Vector3.UnitX;
        Raylib.SetMasterVolume(DeviceVolume());
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source.IsDestroyed || !v.Source.isPlaying)
            {
                Release(v);
                voices.RemoveAt(i);
                continue;
            }

            Apply(v, dt);
            if (v.Streamed && !v.Paused) Raylib.UpdateMusicStream(v.Music);
        }
    }

    private void Apply(Voice v, float dt = 0f)
    {
        var s = v.Source;
        var clip = s.clip!;
        float gain = s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f) * AudioListener.CategoryVolume(clip.Category) * Distance(s);
        float pitch = Math.Clamp(s.pitch * Doppler(v, dt), 0.05f, 4f);
        float pan = Pan(s);
        if (v.Streamed)
        {
            // A loop nobody can hear is held where it is, so it costs the mixer nothing.
            bool silent = gain <= 0.0005f;
            if (silent != v.Paused)
            {
                if (silent) Raylib.PauseMusicStream(v.Music);
                else Raylib.ResumeMusicStream(v.Music);
                v.Paused = silent;
            }

            Raylib.SetMusicVolume(v.Music, gain);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.SetMusicPan(v.Music, pan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, gain);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.SetSoundPan(v.Sound, pan);
        }
    }

    /// <summary>
    /// The whole mix's volume: the game's listener volume (0 in a paused race) times the master
    /// slider; nothing while the listener is paused or muted for a window out of focus.
    /// </summary>
    internal static float DeviceVolume() => AudioListener.pause || AudioListener.Unfocused ? 0f : AudioListener.volume * AudioListener.MasterVolume;

    /// <summary>Gain for a source's distance: whole up to its near distance, then falling as one over the distance, to nothing at its far distance.</summary>
    internal static float Rolloff(float distance, float near, float far)
    {
        near = Math.Max(near, 0.01f);
        if (distance <= near) return 1f;
        if (distance >= far) return 0f;
        float fade = Math.Clamp((far - distance) / Math.Max(far * 0.25f, 0.01f), 0f, 1f);
        return near / distance * fade;
    }

    /// <summary>Raylib's pan for a source: 0.5 in the middle, towards 1 on the listener's left and 0 on the right.</summary>
    internal static float PanFor(Vector3 toSource, Vector3 right)
    {
        float d = toSource.Length();
        if (d < 0.5f) return 0.5f;
        float side = Vector3.Dot(toSource / d, right) * Math.Clamp(d / 4f, 0f, 1f);
        return 0.5f - (0.35f * side);
    }

    /// <summary>The pitch factor of a source moving at <paramref name="closing"/> m/s towards the listener (negative: away).</summary>
    internal static float DopplerFor(float closing) => SoundSpeed / (SoundSpeed - (DopplerShare * Math.Clamp(closing, -MaxClosing, MaxClosing)));

    private float Distance(AudioSource s) => s.spatial ? Rolloff(Vector3.Distance(s.Transform.Position, listener), s.minDistance, s.maxDistance) : 1f;

    private float Pan(AudioSource s) => s.spatial ? PanFor(s.Transform.Position - listener, listenerRight) : 0.5f;

    // Smoothed over a few frames: the distance changes in steps of whole frames and physics steps.
    private float Doppler(Voice v, float dt)
    {
        if (!v.Source.spatial) return 1f;
        float d = Vector3.Distance(v.Source.Transform.Position, listener);
        // Faster than anything on the track is a camera cut, not motion: no shift for it.
        if (dt > 0f && !float.IsNaN(v.LastDistance) && MathF.Abs(v.LastDistance - d) <= MaxClosing * dt)
        {
            float target = DopplerFor((v.LastDistance - d) / dt);
            v.Doppler += (target - v.Doppler) * Math.Clamp(dt * 10f, 0f, 1f);
        }

        if (dt > 0f) v.LastDistance = d;
        return v.Doppler;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) => MixLimiter.Process(new Span<float>(buffer, (int)frames * 2), 2);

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

    private byte[] Wav(AudioClip clip) => wavs[clip];

    private Sound NextAlias(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var set))
        {
            var samples = pcm[clip];
            Sound main;
            fixed (short* p = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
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
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
    }
}
