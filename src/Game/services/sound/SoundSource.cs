using Engine;

namespace Runtime;

/// <summary>
/// One voice of the sound manager: a clip, a loop flag and a volume, started on the audio
/// backend. The backend that started a voice is kept so the voice is stopped where it plays.
/// </summary>
public sealed class SoundSource
{
    private IAudioBackend? backend;
    private int voice;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Read when the source starts; a voice already sounding keeps the loop it started with.</summary>
    public bool Loop { get; set; }

    /// <summary>Applied at once to a voice that is sounding.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            if (voice != 0) backend!.SetVolume(voice, value);
        }
    }

    /// <summary>False without a device: the backend then starts no voice.</summary>
    public bool IsPlaying => voice != 0 && backend!.IsPlaying(voice);

    /// <summary>Starts the clip from the beginning, cutting off what this source was playing.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        backend = Platform.Audio;
        voice = backend.Play(Clip, volume, 1f, Loop);
    }

    public void Stop()
    {
        if (voice == 0) return;
        backend!.Stop(voice);
        voice = 0;
    }
}
