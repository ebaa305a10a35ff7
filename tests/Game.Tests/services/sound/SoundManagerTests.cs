/*
 * Drives SoundManager and Vibration against recording backends and checks what would have been
 * heard or felt. The constructor installs a RecordingAudio, whose Voices list gains an entry for
 * each sound started, and tests read clip, volume, loop and playing state from it. The music,
 * sound and vibration switches are set through CommonDataCollection, as stored player settings.
 * One test replaces the recorder with the headless platform to show that the same calls work
 * without an audio device.
 */
using Data.DBCollection;
using Engine;
using Game.Tests.Persistence;
using Runtime;

namespace Game.Tests.Services.Sound;

[Collection(GlobalState.Name)]
public sealed class SoundManagerTests : HostedTest
{
    /// <summary>
    /// Created before the constructor body and released only after the base class has cleaned up,
    /// so the player records stay in place for the host's whole life.
    /// </summary>
    private readonly PlayerRecordsScope records = new();
    private readonly RecordingAudio audio = new();

    public SoundManagerTests()
    {
        // Installed before a test body first asks for SoundManager.Instance, so the manager's
        // sounds reach this recorder.
        Platform.Audio = audio;
        Vibration.ResetForTests();
    }

    public override void Dispose()
    {
        base.Dispose();
        records.Dispose();
        Vibration.ResetForTests();
    }

    /// <summary>
    /// Looked up on every use instead of being stored, so the manager is not touched before a test
    /// has set its switches.
    /// </summary>
    private static SoundManager Sound => SoundManager.Instance;

    private static AudioClip ClipOf(Effects effect) => Resources.LoadClip(SoundLibrary.PathOf(effect))!;

    [Theory]
    [InlineData(SoundGroups.MINE, new[] { Effects.MINE_1, Effects.MINE_2, Effects.MINE_3, Effects.MINE_1 })]
    [InlineData(SoundGroups.PILE_UP, new[] { Effects.BUBBLE_1, Effects.BUBBLE_2, Effects.BUBBLE_3, Effects.BUBBLE_4, Effects.BUBBLE_5, Effects.BUBBLE_1, Effects.BUBBLE_2 })]
    public void AGroupPlaysItsEffectsInTurnAndStartsOverAfterTheLast(SoundGroups group, Effects[] heard)
    {
        // Each list runs past the end of its group: MINE has three effects, so the fourth call
        // must give MINE_1 again. Finishing all voices after each call keeps a source free, so
        // none is dropped.
        foreach (var _ in heard)
        {
            Sound.PlaySoundGroup(group);
            audio.FinishAll();
        }
        Assert.Equal(heard.Select(ClipOf), audio.Voices.Select(v => v.Clip));
        Assert.All(audio.Voices, v => Assert.False(v.Loop));

        // Group numbers 2 and -1 must neither throw nor start a voice, which the unchanged voice
        // count shows.
        Sound.PlaySoundGroup((SoundGroups)2);
        Sound.PlaySoundGroup((SoundGroups)(-1));
        Assert.Equal(heard.Length, audio.Voices.Count);
    }

    [Fact]
    public void EffectsBeyondTheSourcesAreDroppedUntilOneFinishes()
    {
        var sources = new List<SoundSource>();
        // Nothing finishes during the loop, so every call has to find another source; the distinct
        // count proves that none is reused while it sounds.
        for (var i = 0; i < SoundManager.EffectSources; i++)
            sources.Add(Sound.PlayEffect(Effects.RIFLE_FIRE)!);
        Assert.Equal(SoundManager.EffectSources, sources.Distinct().Count());

        // With all sources busy the new effect is dropped and the caller gets null; no sounding
        // effect is cut off for it.
        Assert.Null(Sound.PlayEffect(Effects.TANK_BLAST));
        Assert.Equal(SoundManager.EffectSources, audio.Voices.Count);

        // Voices and sources were filled in the same order, so ending voice 3 frees sources[3],
        // the only one the next effect can take.
        audio.Voices[3].Playing = false;
        Assert.Same(sources[3], Sound.PlayEffect(Effects.TANK_BLAST, true));
        Assert.Equal((ClipOf(Effects.TANK_BLAST), true), (audio.Voices[^1].Clip, audio.Voices[^1].Loop));
    }

    [Fact]
    public void AnEffectWithoutAClipPlaysNothingUntilOneIsAdded()
    {
        // Number 32 has no clip at the start, so playing it returns null until AddEffect supplies
        // one.
        const int extra = 32;
        Assert.Null(Sound.PlayEffect(extra, false));
        Assert.Empty(audio.Voices);

        var clip = new AudioClip("extra", new float[100], 22050);
        Sound.AddEffect(extra, clip);
        Assert.NotNull(Sound.PlayEffect(extra, false));
        Assert.Same(clip, audio.Voices.Single().Clip);

        // A number that already has a clip cannot be given another, and the message names the
        // effect so the clash can be found.
        var taken = Assert.Throws<ArgumentException>(() => Sound.AddEffect((int)Effects.CLAIM, clip));
        Assert.Contains("\"CLAIM\"", taken.Message);
        Assert.Throws<ArgumentException>(() => Sound.AddMusic((int)Musics.BGM_MAIN, clip));
    }

    [Fact]
    public void TheEffectVolumeReachesSoundingAndLaterEffects()
    {
        Sound.PlayEffect(Effects.SPINNING, true);
        // The value given here shows up as Volume on the voices, both on the one already looping
        // and on the one started next.
        Sound.SetEffectPicth(0.3f);
        Sound.PlayEffect(Effects.COLLECT);

        Assert.Equal([0.3f, 0.3f], audio.Voices.Select(v => v.Volume));
        Assert.Equal(0.3f, Sound.GetEffectPitch());
    }

    [Fact]
    public void StoppingAnEffectStopsItWhereverItPlays()
    {
        Sound.PlayEffect(Effects.SPINNING, true);
        Sound.PlayEffect(Effects.CLAIM);
        Sound.PlayEffect(Effects.SPINNING, true);

        // Voices 0 and 2 play SPINNING and voice 1 plays CLAIM, so only the outer two may stop.
        Sound.StopEffect(Effects.SPINNING);
        Assert.Equal([false, true, false], audio.Voices.Select(v => v.Playing));

        // Without an argument the call stops whatever is left, here CLAIM.
        Sound.StopEffect();
        Assert.Empty(audio.Sounding);
    }

    [Fact]
    public void MusicRestartsOnRequestAndIsRememberedAfterItStops()
    {
        Sound.SetMusicPitch(0.5f);
        Sound.PlayMusic(Musics.BGM_MAIN);
        // Asking for the tune that is already playing ends its voice and starts a second one,
        // hence one stopped and one playing voice.
        Sound.PlayMusic(Musics.BGM_MAIN);

        Assert.Equal([false, true], audio.Voices.Select(v => v.Playing));
        Assert.All(audio.Voices, v => Assert.True(v.Loop));
        Assert.Equal(0.5f, audio.Voices[^1].Volume);

        Sound.SetMusicPitch(0.8f);
        Assert.Equal(0.8f, audio.Voices[^1].Volume);

        Sound.StopMusic();
        Assert.Empty(audio.Sounding);
        // The answer follows the last tune requested, not the sound itself: it stays true after
        // StopMusic has silenced everything.
        Assert.True(Sound.IsMusicPlaying((int)Musics.BGM_MAIN));
        Assert.False(Sound.IsMusicPlaying((int)Musics.BGM_BATTLE_1));
        Assert.False(Sound.IsMusicPlaying(99));

        // An unknown tune number starts nothing, so the count stays at the two voices from before.
        Sound.PlayMusic(99);
        Assert.Equal(2, audio.Voices.Count);
    }

    [Fact]
    public void TheMusicSwitchSilencesTheTuneAndTurningItOnResumesIt()
    {
        Sound.SetMusicPitch(0.5f);
        Sound.PlayMusic(Musics.BGM_BATTLE_2);
        var tune = audio.Voices.Single();

        CommonDataCollection.MusicOn = false;
        Host.Step();
        Assert.Equal(0f, tune.Volume);
        // A volume set while the switch is off is remembered but not applied: the tune stays at 0
        // and comes back at 0.7, not at the earlier 0.5.
        Sound.SetMusicPitch(0.7f);
        Assert.Equal(0f, tune.Volume);

        CommonDataCollection.MusicOn = true;
        Host.Step();
        Assert.Equal((0.7f, true), (tune.Volume, tune.Playing));
        // Still one voice, so the tune was muted and raised again, not stopped and restarted.
        Assert.Single(audio.Voices);
    }

    [Fact]
    public void TheSoundSwitchStopsTheEffectsAndStartsNone()
    {
        Sound.PlayEffect(Effects.SPINNING, true);

        CommonDataCollection.SoundOn = false;
        Assert.Null(Sound.PlayEffect(Effects.CLAIM));
        Sound.PlaySoundGroup(SoundGroups.MINE);
        // Switching sound off ends the looping effect at once, with no host step in between; the
        // single voice then shows that neither later call opened another.
        Assert.Empty(audio.Sounding);
        Assert.Single(audio.Voices);

        CommonDataCollection.SoundOn = true;
        Assert.NotNull(Sound.PlayEffect(Effects.CLAIM));
        // Only the new CLAIM sounds: unlike music, the looping effect does not come back with the
        // switch.
        Assert.Single(audio.Sounding);
    }

    [Fact]
    public void SwitchesStoredOffFromAnEarlierRunAreHonouredFromTheStart()
    {
        // Both switches are set before the manager is first used, so it has to read the stored
        // values and cannot rely on seeing a change.
        CommonDataCollection.MusicOn = false;
        CommonDataCollection.SoundOn = false;

        Sound.PlayMusic(Musics.BGM_MAIN);
        Assert.Null(Sound.PlayEffect(Effects.CLAIM));

        // The one voice is the music, started at volume 0 so that it can be raised later; the
        // effect opened none.
        Assert.Equal(0f, audio.Voices.Single().Volume);
    }

    /// <summary>An input backend with or without a gamepad, noting the rumbles asked of it.</summary>
    private sealed class PadInput(bool padConnected) : IInputBackend
    {
        public readonly List<(float Strength, float Seconds)> Rumbles = new();

        public void Poll(InputState state) { }

        public bool Rumble(float strength, float seconds)
        {
            // The result tells the caller whether a pad took the rumble, and only then is it
            // noted.
            if (padConnected) Rumbles.Add((strength, seconds));
            return padConnected;
        }
    }

    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(true, false, 1, 0)] // no pad: counted only
    [InlineData(false, true, 0, 0)]
    public void AVibrationRumblesAConnectedPadForItsDurationAndIsCountedOnlyWhileTheSwitchIsOn(bool on, bool pad, int requests, int rumbles)
    {
        var input = new PadInput(pad);
        Platform.InputSource = input;
        CommonDataCollection.VibrationOn = on;
        Vibration.Vibrate(Vibration.MEDIUM);
        Assert.Equal((requests, on ? Vibration.MEDIUM : 0), (Vibration.Requests, Vibration.LastMilliseconds));
        // Vibration counts in milliseconds and the pad takes seconds, so MEDIUM must arrive as
        // 0.2.
        Assert.Equal(Enumerable.Repeat((Vibration.RumbleStrength, 0.2f), rumbles), input.Rumbles);
        // This must hold in all three cases, so a zero duration is rejected even while the switch
        // is off.
        Assert.Throws<ArgumentOutOfRangeException>(() => Vibration.Vibrate(0));
    }

    [Fact]
    public void WithoutAnAudioDeviceEverySoundIsSilentAndNothingFails()
    {
        // Replaces the recorder from the constructor before the manager is fetched, so the manager
        // works on the silent backend.
        Platform.UseHeadless();
        using var log = Log.Capture();
        var sound = SoundManager.Instance;

        foreach (var music in Enum.GetValues<Musics>()) sound.PlayMusic(music);
        // Nothing ever sounds, so every effect finds the main source free.
        foreach (var effect in Enum.GetValues<Effects>())
        {
            var source = sound.PlayEffect(effect, effect == Effects.SPINNING);
            Assert.NotNull(source);
            Assert.False(source.IsPlaying);
        }
        // Twenty calls take the five PILE_UP effects round four times, covering the wrap to the
        // first without a device.
        for (var i = 0; i < 20; i++) sound.PlaySoundGroup(SoundGroups.PILE_UP);
        Host.Step(3);
        sound.StopEffect(Effects.SPINNING);
        sound.StopEffect();
        sound.StopMusic();

        // The last tune of the loop is still the remembered one, although nothing sounded and
        // StopMusic was called.
        Assert.True(sound.IsMusicPlaying((int)Musics.BGM_BATTLE_4));
        Assert.Empty(log.Lines);
    }
}
