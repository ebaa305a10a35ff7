using Modules.Patterns;

namespace Runtime;

/// <summary>
/// Music and sound effects. Stand-in: holds the music pitch that start-up sets; the sound and
/// vibration service fills in clips, groups and playback.
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>
{
    public float MusicPitch { get; private set; } = 1f;

    public void SetMusicPitch(float pitch)
    {
        MusicPitch = pitch;
        StandInCalls.Record($"SoundManager.SetMusicPitch({pitch})");
    }
}
