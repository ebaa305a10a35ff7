/*
 * Stands in for the audio device in sound tests by storing a `Voice` for each `Play` call. Voices
 * stay in the list after they stop, so tests can check the full history as well as what is
 * sounding now.
 */
using Engine;

namespace Game.Tests.Services.Sound;

/// <summary>An audio device that plays nothing aloud but remembers every voice it was asked for.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public sealed record Voice(int Id, AudioClip Clip, bool Loop)
    {
        public float Volume { get; set; }
        public bool Playing { get; set; } = true;
    }

    public List<Voice> Voices { get; } = new();

    /// <summary>
    /// Evaluated anew on each enumeration, so it follows later changes to `Playing`.
    /// </summary>
    public IEnumerable<Voice> Sounding => Voices.Where(v => v.Playing);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = new Voice(Voices.Count + 1, clip, loop) { Volume = volume };
        Voices.Add(voice);
        return voice.Id;
    }

    public void Stop(int voice) => Find(voice)?.Playing = false;

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch) { }

    public bool IsPlaying(int voice) => Find(voice)?.Playing ?? false;

    /// <summary>Lets every voice run to its end.</summary>
    public void FinishAll()
    {
        foreach (var v in Voices) v.Playing = false;
    }

    /// <summary>
    /// Ids start at 1 and match list positions: id 1 is index 0. An unknown id gives null, which
    /// callers treat as nothing to do or not playing.
    /// </summary>
    private Voice? Find(int id) => id >= 1 && id <= Voices.Count ? Voices[id - 1] : null;
}
