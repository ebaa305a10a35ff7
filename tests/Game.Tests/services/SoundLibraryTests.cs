/*
 * Checks the synthesised effects and music by their samples: that they are found by name and made
 * late, stay within level and length limits, repeat exactly, loop smoothly and differ within a
 * group. The tests that inspect samples share one lazily built table, which lists the effects in
 * enum order and then the music.
 */
using Engine;
using Modules.ResourcePool;
using Runtime;

namespace Game.Tests.Services;

[Collection(GlobalState.Name)]
public class SoundLibraryTests
{
    /// <summary>
    /// Built once, on first use, because synthesis is repeated work.
    /// TheSoundsOfAGroupDifferFromEachOther indexes it with the effect's enum value, so the effects
    /// must come first and their values must run from 0 without gaps. SPINNING is the only effect
    /// treated as a loop.
    /// </summary>
    private static readonly Lazy<(string Name, AudioClip Clip, bool Loops)[]> clips = new(() =>
    [
        .. Enum.GetValues<Effects>().Select(e => (e.ToString(), SoundLibrary.Build(e), e == Effects.SPINNING)),
        .. Enum.GetValues<Musics>().Select(m => (m.ToString(), SoundLibrary.Build(m), true)),
    ]);

    [Fact]
    public void EveryEffectAndMusicIsFoundByItsNameAndSynthesisedOnlyWhenPlayed()
    {
        // Registration has to come before the pool is asked, as it makes the names known.
        SoundLibrary.Register();
        var pool = new ResourcePool();
        foreach (var name in Enum.GetNames<Effects>().Concat(Enum.GetNames<Musics>()))
        {
            var clip = pool.GetAudioClip(name);
            Assert.True(clip != null, $"No clip for {name}.");
            Assert.Equal(name, clip.Name);
            Assert.False(clip.IsMade, $"{name} was synthesised before anything played it.");
        }
        var music = pool.GetAudioClip(nameof(Musics.BGM_MAIN))!;
        // Reading Samples is what makes the clip, so IsMade may be true only from here on.
        Assert.Equal(SoundLibrary.Build(Musics.BGM_MAIN).Samples, music.Samples);
        Assert.True(music.IsMade);
    }

    [Fact]
    public void ClipsAreModestCleanAndSoundLikeThemselvesEveryRun()
    {
        foreach (var (name, clip, loops) in clips.Value)
        {
            var s = clip.Samples;
            Assert.True(s.All(float.IsFinite), $"{name} has a sample that is not a number.");
            var peak = s.Max(MathF.Abs);
            Assert.True(peak is > 0.3f and <= 0.9f, $"{name} peaks at {peak}.");
            Assert.Equal((SoundBuffer.DefaultSampleRate, 1), (clip.SampleRate, clip.Channels));
            if (!loops)
            {
                Assert.True(clip.Length is > 0.01f and <= 3f, $"{name} lasts {clip.Length} s.");
                // Starting and ending at silence: no click when the sound starts or stops.
                Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts at {s[0]} and ends at {s[^1]}.");
            }
        }

        // Builds the first effect and the last music a second time and compares every sample, so
        // synthesis that varied between runs, say through an unseeded random source, would fail.
        var effect = Enum.GetValues<Effects>()[0];
        Assert.Equal(SoundLibrary.Build(effect).Samples, clips.Value[0].Clip.Samples);
        var music = Enum.GetValues<Musics>()[^1];
        Assert.Equal(SoundLibrary.Build(music).Samples, clips.Value[^1].Clip.Samples);
    }

    [Fact]
    public void LoopsJoinTheirEndToTheirStartWithoutAJump()
    {
        foreach (var (name, clip, _) in clips.Value.Where(c => c.Loops))
        {
            var s = clip.Samples;
            if (name.StartsWith("BGM")) Assert.True(clip.Length is >= 4f and <= 12f, $"{name} loops every {clip.Length} s.");
            // The step from the last sample back to the first is like the steps just beside it.
            var around = 0f;
            // Measures four steps at each end: s[1] - s[0] up to s[4] - s[3], and the last four
            // likewise. The largest is the yardstick for the seam.
            for (var i = 1; i <= 4; i++)
                around = MathF.Max(around, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
            var seam = MathF.Abs(s[0] - s[^1]);
            // The seam may be twice the largest step nearby. With 0.01 nearby, up to 0.0201
            // passes; the small constant keeps near-silent ends from failing on rounding.
            Assert.True(seam <= 2 * around + 1e-4f, $"{name} jumps by {seam} at its seam, against {around} nearby.");
        }
    }

    [Fact]
    public void TheSoundsOfAGroupDifferFromEachOther()
    {
        foreach (var group in Enum.GetValues<SoundGroups>())
        {
            var members = SoundLibrary.GroupMembers(group).Select(e => clips.Value[(int)e].Clip).ToArray();
            Assert.True(members.Length >= 3, $"{group} has {members.Length} sounds.");
            // Starting j after i compares each pair once and never a clip with itself.
            for (var i = 0; i < members.Length; i++)
                for (var j = i + 1; j < members.Length; j++)
                    Assert.False(members[i].Samples.AsSpan().SequenceEqual(members[j].Samples), $"{members[i].Name} sounds like {members[j].Name}.");
        }
    }
}
