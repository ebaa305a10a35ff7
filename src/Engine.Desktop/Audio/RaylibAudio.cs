using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays clips through the sound device. Each clip becomes one device sound the first time it
/// plays (its PCM converted to 16 bits), and overlapping plays of it take aliases of that sound,
/// up to <see cref="VoicesPerClip"/>; past that the oldest play of the clip is cut off. Looping
/// plays stream the clip with seamless wrap-around, up to <see cref="LoopsPerClip"/> per clip, and
/// need <see cref="Update"/> once a frame to keep their buffers filled.
/// Without a device (none found, or one that would not open) every play answers 0 and nothing
/// reaches the sound library, so a silent machine runs the game quietly. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    public const int VoicesPerClip = 4;
    public const int LoopsPerClip = 2;

    // Frames per half of a looping stream's buffer: about 90 ms, so a slow frame does not starve it.
    private const int StreamBufferFrames = 4096;

    private readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<Voice> streaming = new();
    private int lastId;
    private long lastStart;

    /// <summary>Opens the device when <see cref="AudioOutput.Present()"/> finds an output.</summary>
    public static RaylibAudio Open() => new(AudioOutput.Present());

    /// <param name="outputPresent">False keeps the device closed: the backend plays nothing.</param>
    public RaylibAudio(bool outputPresent)
    {
        if (!outputPresent) return;
        Raylib.InitAudioDevice();
        // A device that failed to open needs no closing (closing it only logs a warning).
        if (!Raylib.IsAudioDeviceReady()) return;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Ready = true;
    }

    /// <summary>Whether sound reaches a device; false from the start without one, and after <see cref="Dispose"/>.</summary>
    public bool Ready { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Ready || clip.Samples.Length == 0) return 0;
        var entry = Entry(clip);
        if (entry == null) return 0;
        var voice = loop ? TakeLoop(entry) : TakeShot(entry);
        if (voice == null) return 0;

        if (++lastId <= 0) lastId = 1;
        voice.Id = lastId;
        voice.Started = ++lastStart;
        voices[voice.Id] = voice;
        Apply(voice, volume, pitch);
        if (voice.Loops)
        {
            Raylib.PlayMusicStream(voice.Music);
            streaming.Add(voice);
        }
        else Raylib.PlaySound(voice.Sound);
        return voice.Id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) Silence(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.Loops) Raylib.SetMusicVolume(v.Music, Volume(volume));
        else Raylib.SetSoundVolume(v.Sound, Volume(volume));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.Loops) Raylib.SetMusicPitch(v.Music, Pitch(pitch));
        else Raylib.SetSoundPitch(v.Sound, Pitch(pitch));
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.Loops ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound));

    /// <summary>Refills the looping streams; call once a frame.</summary>
    public void Update()
    {
        for (var i = 0; i < streaming.Count; i++) Raylib.UpdateMusicStream(streaming[i].Music);
    }

    /// <summary>Unloads every sound and stream, then closes the device. Later plays answer 0.</summary>
    public void Dispose()
    {
        if (!Ready) return;
        Ready = false;
        foreach (var entry in clips.Values)
        {
            // Aliases go before the sound that owns their samples, streams before their WAV bytes.
            for (var i = entry.Shots.Count - 1; i >= 0; i--)
            {
                if (i == 0) Raylib.UnloadSound(entry.Shots[i].Sound);
                else Raylib.UnloadSoundAlias(entry.Shots[i].Sound);
            }
            foreach (var loop in entry.Loops) Raylib.UnloadMusicStream(loop.Music);
            if (entry.Wav != null) NativeMemory.Free(entry.Wav);
        }
        clips.Clear();
        voices.Clear();
        streaming.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>The clip's voices, made on its first play; null for a clip the device refused.</summary>
    private ClipVoices? Entry(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var entry)) return entry.Refused ? null : entry;
        entry = new ClipVoices(clip);
        clips[clip] = entry;
        var sound = LoadSound(clip);
        // An invalid sound must never be aliased (the sound library crashes on it), so the clip is dropped.
        if (!Raylib.IsSoundValid(sound))
        {
            entry.Refused = true;
            return null;
        }
        entry.Shots.Add(new Voice(loops: false) { Sound = sound });
        return entry;
    }

    private Voice? TakeShot(ClipVoices entry)
    {
        Voice? oldest = null;
        foreach (var shot in entry.Shots)
        {
            if (!Raylib.IsSoundPlaying(shot.Sound))
            {
                Release(shot);
                return shot;
            }
            if (oldest == null || shot.Started < oldest.Started) oldest = shot;
        }
        if (entry.Shots.Count < VoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(entry.Shots[0].Sound);
            if (Raylib.IsSoundValid(alias))
            {
                var voice = new Voice(loops: false) { Sound = alias };
                entry.Shots.Add(voice);
                return voice;
            }
        }
        Release(oldest!);
        return oldest;
    }

    private Voice? TakeLoop(ClipVoices entry)
    {
        Voice? oldest = null;
        foreach (var loop in entry.Loops)
        {
            if (loop.Id == 0) return loop;
            if (oldest == null || loop.Started < oldest.Started) oldest = loop;
        }
        if (entry.Loops.Count < LoopsPerClip)
        {
            if (entry.Wav == null) entry.Wav = NativeWav(entry.Clip, out entry.WavBytes);
            Music music;
            fixed (byte* fileType = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, entry.Wav, entry.WavBytes);
            if (Raylib.IsMusicValid(music))
            {
                music.Looping = true;
                var voice = new Voice(loops: true) { Music = music };
                entry.Loops.Add(voice);
                return voice;
            }
            Raylib.UnloadMusicStream(music);
        }
        if (oldest == null) return null;
        Release(oldest);
        return oldest;
    }

    // Frees a voice's id and stops it, so it can start over for a new play.
    private void Release(Voice voice)
    {
        if (voice.Id == 0) return;
        voices.Remove(voice.Id);
        Silence(voice);
    }

    private void Silence(Voice voice)
    {
        voice.Id = 0;
        if (voice.Loops)
        {
            Raylib.StopMusicStream(voice.Music);
            streaming.Remove(voice);
        }
        else Raylib.StopSound(voice.Sound);
    }

    private static void Apply(Voice voice, float volume, float pitch)
    {
        if (voice.Loops)
        {
            Raylib.SetMusicVolume(voice.Music, Volume(volume));
            Raylib.SetMusicPitch(voice.Music, Pitch(pitch));
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, Volume(volume));
            Raylib.SetSoundPitch(voice.Sound, Pitch(pitch));
        }
    }

    private static float Volume(float volume) => float.IsNaN(volume) ? 0 : Math.Clamp(volume, 0, 1);

    // The resampler needs a positive rate; a zero or negative pitch plays at the slowest one.
    private static float Pitch(float pitch) => pitch > 0.01f ? MathF.Min(pitch, 16) : 0.01f;

    private static Sound LoadSound(AudioClip clip)
    {
        // The wave's buffer comes from the sound library's allocator, so it can free it.
        var pcm = (short*)Raylib.MemAlloc((uint)(clip.Samples.Length * sizeof(short)));
        WavFile.ToPcm16(clip.Samples, new Span<short>(pcm, clip.Samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)(clip.Samples.Length / clip.Channels), // frames, not samples
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = pcm,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    // A stream reads its WAV bytes for as long as it lives, so they are kept in native memory.
    private static byte* NativeWav(AudioClip clip, out int bytes)
    {
        var file = WavFile.Encode(clip);
        bytes = file.Length;
        var data = (byte*)NativeMemory.Alloc((nuint)file.Length);
        file.CopyTo(new Span<byte>(data, file.Length));
        return data;
    }

    private sealed class ClipVoices(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        public readonly List<Voice> Shots = new(VoicesPerClip); // [0] owns the samples, the rest alias it
        public readonly List<Voice> Loops = new(LoopsPerClip);
        public bool Refused;
        public byte* Wav;
        public int WavBytes;
    }

    private sealed class Voice(bool loops)
    {
        public readonly bool Loops = loops;
        public Sound Sound;
        public Music Music;
        public int Id; // 0 while free
        public long Started;
    }
}
