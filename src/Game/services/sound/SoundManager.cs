using Data.DBCollection;
using Engine;
using Modules.Patterns;

namespace Runtime;

/// <summary>
/// Music and sound effects through a fixed set of sources: one for music, a main effect source
/// and auxiliary ones taken in turn when it is busy. An effect beyond them is dropped, so a burst
/// of gunfire never makes a voice. The player's settings apply at once: music off keeps the tune
/// going silently so it comes back where it was; sound off stops the effects and starts none;
/// the two volumes scale the game's own mix levels. While a sponsor card plays the music ducks.
/// Main thread only.
/// </summary>
public sealed class SoundManager : SceneSingleton<SoundManager>
{
    /// <summary>Effects that can sound at once: the main source and the auxiliary ones.</summary>
    public const int EffectSources = 10;

    private readonly SoundSource musicPlayer = new() { Loop = true };
    private readonly SoundSource mainEffectPlayer = new();
    private readonly List<SoundSource> auxEffectPlayers = new(EffectSources - 1);

    private readonly List<AudioClip> musicClipList = new();
    private readonly List<AudioClip> effectClipList = new();
    private readonly Dictionary<int, AudioClip> dictMusicClip = new();
    private readonly Dictionary<int, AudioClip> dictEffectClip = new();

    // Volumes, 0 to 1, whatever their names say.
    private float musicPitch = 1f;
    private float effectPitch = 1f;

    /// <summary>The share of its volume the music keeps while ducked.</summary>
    public const float DuckedShare = 0.2f;

    private bool musicOn = true;
    private bool soundOn = true;
    private float musicShare = 1f, soundShare = 1f;
    private bool ducked;

    /// <summary>Indexed by <see cref="SoundGroups"/>.</summary>
    public SoundGroup[] _SoundGroups = [];

    protected override void Awake()
    {
        for (var i = 1; i < EffectSources; i++) auxEffectPlayers.Add(new SoundSource());
        LoadClips();
        for (var i = 0; i < musicClipList.Count; i++) dictMusicClip.Add(i, musicClipList[i]);
        for (var i = 0; i < effectClipList.Count; i++) dictEffectClip.Add(i, effectClipList[i]);
        if (_SoundGroups.Length == 0)
        {
            var groups = Enum.GetValues<SoundGroups>();
            _SoundGroups = new SoundGroup[groups.Length];
            foreach (var group in groups) _SoundGroups[(int)group] = new SoundGroup([.. SoundLibrary.GroupMembers(group)]);
        }
        ReadSettings();
    }

    protected override void Update() => ApplySwitches();

    protected override void OnDestroy()
    {
        musicPlayer.Stop();
        StopEffect();
    }

    /// <summary>Follows the player's sound settings, which can change at any time.</summary>
    public void ApplySwitches()
    {
        var wasSoundOn = soundOn;
        var (music, sound) = (MusicVolume, EffectVolume);
        ReadSettings();
        if (music != MusicVolume) musicPlayer.Volume = MusicVolume;
        if (wasSoundOn && !soundOn) StopEffect();
        else if (sound != EffectVolume) SetSourceVolumes(EffectVolume);
    }

    private void ReadSettings()
    {
        musicOn = CommonDataCollection.MusicOn;
        soundOn = CommonDataCollection.SoundOn;
        musicShare = CommonDataCollection.MusicVolume / (float)CommonDataCollection.MaxVolume;
        soundShare = CommonDataCollection.SoundVolume / (float)CommonDataCollection.MaxVolume;
    }

    /// <summary>Lowers the music to <see cref="DuckedShare"/> of its volume (a sponsor card is talking), or brings it back.</summary>
    public void Duck(bool on)
    {
        ducked = on;
        musicPlayer.Volume = MusicVolume;
    }

    public bool IsDucked => ducked;

    public void AddMusic(int index, AudioClip clip) => Add(dictMusicClip, "music", index, clip);

    public void AddEffect(int index, AudioClip clip) => Add(dictEffectClip, "effect", index, clip);

    public SoundSource? PlayEffect(Effects i) => PlayEffect((int)i, false);

    public SoundSource? PlayEffect(Effects i, bool isLoop) => PlayEffect((int)i, isLoop);

    /// <summary>The source that plays the effect, or null: no clip, sound switched off, or every source busy.</summary>
    public SoundSource? PlayEffect(int index, bool isLoop)
    {
        if (!dictEffectClip.TryGetValue(index, out var clip)) return null;
        ApplySwitches();
        if (!soundOn) return null;
        var source = FreeEffectSource();
        if (source == null) return null;
        source.Volume = EffectVolume;
        source.Clip = clip;
        source.Loop = isLoop;
        source.Play();
        return source;
    }

    public void PlayMusic(Musics i) => PlayMusic((int)i);

    /// <summary>Starts the tune from its beginning, also when it was already playing.</summary>
    public void PlayMusic(int index)
    {
        if (!dictMusicClip.TryGetValue(index, out var clip)) return;
        ApplySwitches();
        musicPlayer.Volume = MusicVolume;
        musicPlayer.Clip = clip;
        musicPlayer.Play();
    }

    /// <summary>Whether the music source holds the tune, sounding or not.</summary>
    public bool IsMusicPlaying(int index) =>
        dictMusicClip.TryGetValue(index, out var clip) && musicPlayer.Clip == clip;

    public void StopEffect()
    {
        mainEffectPlayer.Stop();
        foreach (var source in auxEffectPlayers) source.Stop();
    }

    public void StopEffect(Effects i) => StopEffect((int)i);

    public void StopEffect(int index)
    {
        if (!dictEffectClip.TryGetValue(index, out var clip)) return;
        if (mainEffectPlayer.IsPlaying && mainEffectPlayer.Clip == clip) mainEffectPlayer.Stop();
        foreach (var source in auxEffectPlayers)
            if (source.Clip == clip) source.Stop();
    }

    public void StopMusic() => musicPlayer.Stop();

    public void SetMusicPitch(float f)
    {
        musicPitch = f;
        musicPlayer.Volume = MusicVolume;
    }

    public float GetMusicPitch() => musicPitch;

    public void SetEffectPicth(float f)
    {
        effectPitch = f;
        SetSourceVolumes(EffectVolume);
    }

    private void SetSourceVolumes(float volume)
    {
        mainEffectPlayer.Volume = volume;
        foreach (var source in auxEffectPlayers) source.Volume = volume;
    }

    public float GetEffectPitch() => effectPitch;

    /// <summary>Plays the group's next effect and moves its counter on, cycling.</summary>
    public void PlaySoundGroup(SoundGroups sg)
    {
        var index = (int)sg;
        if (index < 0 || index >= _SoundGroups.Length) return;
        var group = _SoundGroups[index];
        if (group.EffectList.Length == 0) return;
        PlayEffect(group.EffectList[group.Counter], false);
        _SoundGroups[index] = group with { Counter = (group.Counter + 1) % group.EffectList.Length };
    }

    private float MusicVolume => musicOn ? musicPitch * musicShare * (ducked ? DuckedShare : 1f) : 0f;

    private float EffectVolume => effectPitch * soundShare;

    private SoundSource? FreeEffectSource()
    {
        if (!mainEffectPlayer.IsPlaying) return mainEffectPlayer;
        foreach (var source in auxEffectPlayers)
            if (!source.IsPlaying) return source;
        return null;
    }

    /// <summary>The game's clips by position; synthesised and registered first when they are not there yet.</summary>
    private void LoadClips()
    {
        if (!TryLoadClips())
        {
            SoundLibrary.Register();
            TryLoadClips();
        }
    }

    private bool TryLoadClips()
    {
        musicClipList.Clear();
        effectClipList.Clear();
        foreach (var music in Enum.GetValues<Musics>())
        {
            var clip = Resources.LoadClip(SoundLibrary.PathOf(music));
            if (clip == null) return false;
            musicClipList.Add(clip);
        }
        foreach (var effect in Enum.GetValues<Effects>())
        {
            var clip = Resources.LoadClip(SoundLibrary.PathOf(effect));
            if (clip == null) return false;
            effectClipList.Add(clip);
        }
        return true;
    }

    private static void Add(Dictionary<int, AudioClip> clips, string kind, int index, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clips.TryAdd(index, clip))
            throw new ArgumentException($"The {kind} number {index} already has the clip \"{clips[index].Name}\".", nameof(index));
    }
}
