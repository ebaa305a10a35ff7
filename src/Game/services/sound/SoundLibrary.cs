using System.Collections.Concurrent;
using Engine;
using Modules.ResourcePool;

namespace Runtime;

/// <summary>
/// The game's sounds, synthesised by code: one clip per <see cref="Effects"/> and
/// <see cref="Musics"/> value, registered under "Audio/" and the value's name (where
/// <see cref="ResourcePool.GetAudioClip"/> finds them). The same samples come out on every run.
/// Effects start and end at silence; music clips loop without a seam.
/// </summary>
public static partial class SoundLibrary
{
    /// <summary>Each group's effects in the order they are played.</summary>
    public static IReadOnlyList<Effects> GroupMembers(SoundGroups group) => group switch
    {
        SoundGroups.MINE => [Effects.MINE_1, Effects.MINE_2, Effects.MINE_3],
        SoundGroups.PILE_UP => [Effects.BUBBLE_1, Effects.BUBBLE_2, Effects.BUBBLE_3, Effects.BUBBLE_4, Effects.BUBBLE_5],
        _ => throw new ArgumentOutOfRangeException(nameof(group), group, "No such sound group."),
    };

    public static string PathOf(Effects effect) => ResourcePool.AUDIO_DIR + effect;
    public static string PathOf(Musics music) => ResourcePool.AUDIO_DIR + music;

    /// <summary>
    /// Synthesises every effect and music clip and registers it (replacing what was there). The
    /// clips are independent, so they are synthesised side by side, one task each, the long
    /// music first; registering stays on the calling thread.
    /// </summary>
    public static void Register()
    {
        var musics = Enum.GetValues<Musics>();
        var effects = Enum.GetValues<Effects>();
        var paths = new string[musics.Length + effects.Length];
        var clips = new AudioClip[paths.Length];
        Parallel.ForEach(Partitioner.Create(0, paths.Length, 1), range =>
        {
            var i = range.Item1;
            (paths[i], clips[i]) = i < musics.Length
                ? (PathOf(musics[i]), Build(musics[i]))
                : (PathOf(effects[i - musics.Length]), Build(effects[i - musics.Length]));
        });
        for (var i = 0; i < paths.Length; i++) Resources.RegisterClip(paths[i], clips[i]);
    }

    private static Tone Strike(Waveform wave, float frequency, float attack, float decay) =>
        new(wave, frequency, attack + decay, Envelope.Strike(attack, decay));

    private static Tone Noise(float attack, float decay, float lowPass, float highPass = 0, uint seed = 1) =>
        Strike(Waveform.Noise, 0, attack, decay) with { LowPass = lowPass, HighPass = highPass, Seed = seed };

    private static float Midi(float note) => Tone.Midi(note);
}
