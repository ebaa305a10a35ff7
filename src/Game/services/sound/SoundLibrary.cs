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
    /// Registers a clip for every effect and music (replacing what was there), each synthesised
    /// the first time it is played: a headless run, which plays nothing, synthesises nothing.
    /// With <see cref="SynthesiseAhead"/> on, workers synthesise them all at once, the long music
    /// first, so a clip is ready before it is first played.
    /// </summary>
    public static void Register()
    {
        var clips = new List<AudioClip>();
        foreach (var music in Enum.GetValues<Musics>()) Add(PathOf(music), AudioClip.Deferred(music.ToString(), () => Build(music)), clips);
        foreach (var effect in Enum.GetValues<Effects>()) Add(PathOf(effect), AudioClip.Deferred(effect.ToString(), () => Build(effect)), clips);
        if (SynthesiseAhead)
            Task.Run(() => Parallel.ForEach(Partitioner.Create(clips, EnumerablePartitionerOptions.NoBuffering), clip => _ = clip.Samples));
    }

    /// <summary>When on, <see cref="Register"/> has the clips synthesised on workers straight away (a game with speakers).</summary>
    public static bool SynthesiseAhead { get; set; }

    private static void Add(string path, AudioClip clip, List<AudioClip> clips)
    {
        Resources.RegisterClip(path, clip);
        clips.Add(clip);
    }

    private static Tone Strike(Waveform wave, float frequency, float attack, float decay) =>
        new(wave, frequency, attack + decay, Envelope.Strike(attack, decay));

    private static Tone Noise(float attack, float decay, float lowPass, float highPass = 0, uint seed = 1) =>
        Strike(Waveform.Noise, 0, attack, decay) with { LowPass = lowPass, HighPass = highPass, Seed = seed };

    private static float Midi(float note) => Tone.Midi(note);
}
