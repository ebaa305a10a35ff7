/*
 * Synthesises the clip for each effect by layering tones and filtered noise in a SoundBuffer.
 * Build picks a recipe, the recipe adds its layers at times in seconds, and ToClip turns the sum
 * into a named clip. Helpers that take a mix, such as Coin, Chime, Explosion and Horn, write into
 * the caller's buffer and return it, so their result may be chained or ignored.
 * SoundLibrary.Register calls Build from several threads at once, so a recipe must keep to its own
 * buffer and only read the static tones, varying them through with copies.
 */
using Engine;

namespace Runtime;

public static partial class SoundLibrary
{
    // A brassy voice for fanfares: a filtered saw over a triangle an octave down.
    private static readonly Tone brass = new Tone(Waveform.Saw, 440, 0.1f, new Envelope(0.012f, 0.08f, 0.7f, 0.14f)) with { LowPass = 2200, Gain = 0.5f };
    /// <summary>
    /// Has the same envelope as brass, so the two layers of a note swell and fade together; change
    /// both or neither. Horn sets Frequency and Hold for each note.
    /// </summary>
    private static readonly Tone brassBody = new Tone(Waveform.Triangle, 220, 0.1f, new Envelope(0.012f, 0.08f, 0.7f, 0.14f)) with { Gain = 0.35f };

    /// <summary>
    /// Register calls this for every Effects value, so a new value without an arm below makes the
    /// whole registration throw, not just its own sound.
    /// </summary>
    public static AudioClip Build(Effects effect)
    {
        // Matches the end of the path that PathOf builds from the same value.
        var name = effect.ToString();
        // The MINE arms differ in pitch and noise seed, so repeated strokes don't sound identical:
        // the thud starts at 180, 160 and 202 Hz in turn.
        return effect switch
        {
            Effects.CLAIM => Coin(SoundBuffer.OneShot(), 0, Midi(83), Midi(88)).ToClip(name, 0.6f),
            Effects.UPGRADE => PowerUp().ToClip(name, 0.6f),
            Effects.MINE_1 => RockHit(1f, 11).ToClip(name, 0.6f),
            Effects.MINE_2 => RockHit(0.89f, 12).ToClip(name, 0.6f),
            Effects.MINE_3 => RockHit(1.12f, 13).ToClip(name, 0.6f),
            // The pile climbs a pentatonic scale as the bars are played in turn.
            Effects.BUBBLE_1 => GoldBar(Midi(72)).ToClip(name, 0.55f),
            Effects.BUBBLE_2 => GoldBar(Midi(74)).ToClip(name, 0.55f),
            Effects.BUBBLE_3 => GoldBar(Midi(76)).ToClip(name, 0.55f),
            Effects.BUBBLE_4 => GoldBar(Midi(79)).ToClip(name, 0.55f),
            Effects.BUBBLE_5 => GoldBar(Midi(81)).ToClip(name, 0.55f),
            Effects.RIFLE_FIRE => RifleShot().ToClip(name, 0.55f),
            Effects.RIFLE_BLAST => BulletHit().ToClip(name, 0.45f),
            Effects.VICTORY => Fanfare([67, 72, 76], [72, 76, 79, 84], 0.1f, 0.55f).ToClip(name, 0.7f),
            Effects.SOLDIER_SALUTE => Salute().ToClip(name, 0.65f),
            Effects.BOX_CLAIM => BoxOpen().ToClip(name, 0.6f),
            Effects.STAMP => Stamp().ToClip(name, 0.75f),
            Effects.TANK_FIRE => CannonShot().ToClip(name, 0.75f),
            Effects.TANK_BLAST => Explosion(SoundBuffer.OneShot(), 0, 1f, 7).ToClip(name, 0.8f),
            Effects.COLLECT => CoinRun().ToClip(name, 0.6f),
            Effects.TAB_SWITCH => Click(1800).ToClip(name, 0.45f),
            Effects.ROLLING => Click(1500).ToClip(name, 0.4f),
            Effects.ROLLING_OVER => Chime(SoundBuffer.OneShot(), 0, Midi(88)).ToClip(name, 0.6f),
            Effects.SPINNING => SpinTicks().ToClip(name, 0.45f),
            Effects.SPINNING_OVER => Chime(Chime(SoundBuffer.OneShot(), 0, Midi(84)), 0.09f, Midi(91)).ToClip(name, 0.6f),
            Effects.PLAYER_UPGRADE => Fanfare([72, 76, 79, 84], [76, 79, 84, 88], 0.07f, 0.5f).ToClip(name, 0.7f),
            Effects.INTERFACE_CLAIM => WhooshPop().ToClip(name, 0.55f),
            Effects.BTN_MECHANIC => ButtonPop().ToClip(name, 0.55f),
            Effects.AIRBOMBING => BombingRun().ToClip(name, 0.8f),
            Effects.NUCLEAR_WARNING => Siren().ToClip(name, 0.45f),
            Effects.NUCLEAR_BLAST => NuclearBlast().ToClip(name, 0.85f),
            Effects.CHARGE => Charge().ToClip(name, 0.65f),
            Effects.RANK_UPGRADE => Fanfare([72, 72, 72], [72, 76, 79, 84], 0.13f, 0.65f, drum: true).ToClip(name, 0.75f),
            _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, "No sound for this effect."),
        };
    }

    // "Ba-ding": a short note and a longer one a fourth up, square softened by a sine.
    private static SoundBuffer Coin(SoundBuffer mix, float at, float first, float second)
    {
        // Lasts 0.073 s, so it is still fading when the second note enters at 0.06 s and no gap is
        // heard between them.
        var ring = Strike(Waveform.Square, first, 0.003f, 0.07f) with { LowPass = 4000, Gain = 0.45f };
        var sine = Strike(Waveform.Sine, first, 0.003f, 0.07f) with { Gain = 0.6f };
        mix.Add(ring, at).Add(sine, at);
        // Sustain and release are zero: the second note is only a 3 ms attack and a 0.3 s decay.
        var tail = new Envelope(0.003f, 0.3f, 0, 0);
        // Hold has to change along with Envelope, since the copies would otherwise keep the first
        // note's 0.073 s hold under a much longer decay.
        return mix.Add(ring with { Frequency = second, Hold = tail.StrikeLength, Envelope = tail }, at + 0.06f)
            .Add(sine with { Frequency = second, Hold = tail.StrikeLength, Envelope = tail }, at + 0.06f);
    }

    /// <summary>
    /// Four chimes 50 ms apart up a C major chord (C, E, G, C). Each decays in 0.25 s instead of
    /// the default 0.6 s, which keeps the run from blurring.
    /// </summary>
    private static SoundBuffer CoinRun()
    {
        var mix = SoundBuffer.OneShot();
        int[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
            Chime(mix, i * 0.05f, Midi(notes[i]), 0.25f);
        return mix;
    }

    /// <summary>
    /// A short falling thump for the lid, then five coins. Each coin's first note lies five
    /// semitones under its listed note, the same fourth as in the CLAIM sound. Coins start every
    /// 0.055 s and their upper notes come 0.06 s later, so each upper note lands 5 ms after the
    /// next coin's start.
    /// </summary>
    private static SoundBuffer BoxOpen()
    {
        var mix = SoundBuffer.OneShot();
        mix.Add(Strike(Waveform.Sine, 300, 0.002f, 0.09f) with { Sweep = 0.6f, Gain = 0.8f });
        int[] notes = [88, 91, 93, 96, 91];
        for (var i = 0; i < notes.Length; i++) Coin(mix, 0.05f + i * 0.055f, Midi(notes[i] - 5), Midi(notes[i]));
        return mix;
    }

    // A bell: the fundamental and a quieter inharmonic partial that dies first.
    private static SoundBuffer Chime(SoundBuffer mix, float at, float frequency, float decay = 0.6f) =>
        mix.Add(Strike(Waveform.Sine, frequency, 0.003f, decay), at)
            .Add(Strike(Waveform.Sine, frequency * 2.76f, 0.002f, decay / 3) with { Gain = 0.25f }, at)
            .Add(Strike(Waveform.Triangle, frequency / 2, 0.004f, decay / 2) with { Gain = 0.3f }, at);

    /// <summary>
    /// A rising C major arpeggio, one note every 50 ms, over a sine that glides from 600 to 1200 Hz
    /// (Sweep is the ratio of end to start frequency).
    /// </summary>
    private static SoundBuffer PowerUp()
    {
        var mix = SoundBuffer.OneShot();
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            // The 0.2 s decay outlasts the 50 ms spacing, so the notes pile up into a chord.
            mix.Add(Strike(Waveform.Triangle, Midi(notes[i]), 0.004f, 0.2f), i * 0.05f);
            // Adds the octave above, quieter and shorter, which brightens only the start of each
            // note.
            mix.Add(Strike(Waveform.Sine, Midi(notes[i] + 12), 0.004f, 0.12f) with { Gain = 0.3f }, i * 0.05f);
        }
        return mix.Add(new Tone(Waveform.Sine, 600, 0.25f, new Envelope(0.05f, 0.2f, 0.3f, 0.1f)) with { Sweep = 2, Gain = 0.25f });
    }

    // A pick on rock: a falling thud, a gritty burst and a stony tick.
    private static SoundBuffer RockHit(float pitch, uint seed) => SoundBuffer.OneShot()
        .Add(Strike(Waveform.Sine, 180 * pitch, 0.002f, 0.12f) with { Sweep = 0.5f, SweepTime = 0.08f })
        .Add(Noise(0.001f, 0.06f, 2500 * pitch, 300, seed) with { Gain = 0.6f })
        .Add(Strike(Waveform.Triangle, 1400 * pitch, 0.001f, 0.03f) with { Gain = 0.25f }, 0.002f);

    // A bubbly pop that rises an octave, with a small metallic clink of gold.
    private static SoundBuffer GoldBar(float frequency) => SoundBuffer.OneShot()
        .Add(Strike(Waveform.Sine, frequency, 0.003f, 0.09f) with { Sweep = 2, SweepTime = 0.06f })
        .Add(Strike(Waveform.Sine, frequency * 3.1f, 0.002f, 0.05f) with { Gain = 0.2f }, 0.01f);

    /// <summary>
    /// Three layers: a bright 50 ms crack between 1500 and 7000 Hz, a longer body below 900 Hz, and
    /// a thump falling from 140 to 56 Hz. The noise seeds are fixed so that each run gives the same
    /// samples.
    /// </summary>
    private static SoundBuffer RifleShot() => SoundBuffer.OneShot()
        .Add(Noise(0.0008f, 0.05f, 7000, 1500, 21))
        .Add(Noise(0.001f, 0.12f, 900, 0, 22) with { Gain = 0.7f })
        .Add(Strike(Waveform.Sine, 140, 0.001f, 0.08f) with { Sweep = 0.4f, Gain = 0.6f });

    /// <summary>
    /// Duller and shorter than the shot: noise cut at 1800 Hz without a crack layer, over a knock
    /// falling from 220 to 110 Hz.
    /// </summary>
    private static SoundBuffer BulletHit() => SoundBuffer.OneShot()
        .Add(Noise(0.001f, 0.07f, 1800, 0, 31))
        .Add(Strike(Waveform.Sine, 220, 0.001f, 0.06f) with { Sweep = 0.5f, Gain = 0.5f });

    /// <summary>
    /// The boom drops from 110 to 38.5 Hz within 0.25 s, while its decay takes 0.45 s, so the tail
    /// rumbles on at the low end. The short bright noise supplies the muzzle crack.
    /// </summary>
    private static SoundBuffer CannonShot() => SoundBuffer.OneShot()
        .Add(Strike(Waveform.Sine, 110, 0.002f, 0.45f) with { Sweep = 0.35f, SweepTime = 0.25f })
        .Add(Noise(0.002f, 0.3f, 1500, 0, 41) with { Gain = 0.8f })
        .Add(Noise(0.001f, 0.05f, 5000, 1200, 42) with { Gain = 0.5f });

    /// <summary>
    /// Size stretches the rumble and the low boom but neither the 0.18 s crack nor the gains: 0.8
    /// gives 0.48 s instead of 0.6 s. It uses seed and seed + 1, so blasts in one mix need seeds at
    /// least two apart to get different noise.
    /// </summary>
    private static SoundBuffer Explosion(SoundBuffer mix, float at, float size, uint seed) => mix
        .Add(Noise(0.005f, 0.6f * size, 900, 0, seed), at)
        .Add(Noise(0.002f, 0.18f, 3000, 0, seed + 1) with { Gain = 0.6f }, at)
        .Add(Strike(Waveform.Sine, 70, 0.004f, 0.6f * size) with { Sweep = 0.5f, Gain = 0.9f }, at);

    /// <summary>
    /// Longer and lower than Explosion. The last layer takes 0.3 s to swell and 2.2 s to die, so a
    /// deep rumble below 150 Hz follows the first burst and outlasts the other layers.
    /// </summary>
    private static SoundBuffer NuclearBlast() => SoundBuffer.OneShot()
        .Add(Noise(0.02f, 2f, 500, 0, 51))
        .Add(Noise(0.005f, 0.5f, 2000, 0, 52) with { Gain = 0.7f })
        .Add(Strike(Waveform.Sine, 50, 0.01f, 1.8f) with { Sweep = 0.6f })
        .Add(Noise(0.3f, 2.2f, 150, 0, 53) with { Gain = 0.8f });

    // A falling whistle, then a string of bombs.
    private static SoundBuffer BombingRun()
    {
        // Falls from 1600 to 720 Hz during its 1 s hold.
        var whistle = new Tone(Waveform.Sine, 1600, 1f, new Envelope(0.1f, 0, 1, 0.1f)) with { Sweep = 0.45f, Vibrato = 0.01f, Gain = 0.35f };
        // The whistle's 0.1 s release starts as the first bomb lands at 1 s, so it fades out under
        // the blast.
        var mix = SoundBuffer.OneShot().Add(whistle);
        // Seeds 61, 63 and 65 leave room for the second seed each explosion takes.
        Explosion(mix, 1f, 0.8f, 61);
        Explosion(mix, 1.2f, 0.7f, 63);
        return Explosion(mix, 1.45f, 0.9f, 65);
    }

    // Two wails up and down; the legs overlap a little so the turn is smooth.
    private static SoundBuffer Siren()
    {
        // Each leg holds for 0.6 s and then releases for 0.05 s, just as long as the next leg's
        // attack, so one fades in while the other fades out.
        var leg = new Envelope(0.05f, 0, 1, 0.05f);
        var up = new Tone(Waveform.Saw, 500, 0.6f, leg) with { Sweep = 1.8f, LowPass = 1500, Gain = 0.5f };
        // The legs must meet in pitch: up ends at 500 × 1.8 = 900 Hz, where down starts, and down
        // returns to 500 Hz. Changing one number means changing the others.
        var down = up with { Frequency = 900, Sweep = 1 / 1.8f };
        var mix = SoundBuffer.OneShot();
        for (var i = 0; i < 2; i++)
        {
            // One wail is two legs of 0.6 s. The sine copies double the saw at the same pitch to
            // fill out its tone.
            var at = i * 1.2f;
            mix.Add(up, at).Add(up with { Wave = Waveform.Sine }, at);
            mix.Add(down, at + 0.6f).Add(down with { Wave = Waveform.Sine }, at + 0.6f);
        }
        return mix;
    }

    /// <summary>
    /// A saw climbs two octaves, from 200 to 800 Hz, while noise swells beneath it. The ping at
    /// 0.45 s marks the end of both holds and rings over their release.
    /// </summary>
    private static SoundBuffer Charge() => SoundBuffer.OneShot()
        .Add(new Tone(Waveform.Saw, 200, 0.45f, new Envelope(0.02f, 0, 1, 0.15f)) with { Sweep = 4, LowPass = 2500, Gain = 0.4f })
        .Add(new Tone(Waveform.Noise, 0, 0.45f, new Envelope(0.3f, 0, 1, 0.15f)) with { LowPass = 5000, HighPass = 1000, Gain = 0.25f, Seed = 71 })
        .Add(Strike(Waveform.Sine, 1000, 0.002f, 0.15f) with { Gain = 0.6f }, 0.45f);

    /// <summary>
    /// All layers end within about 26 ms, which lets SpinTicks repeat it every 80 ms with silence
    /// between. The square sits an octave below the given frequency.
    /// </summary>
    private static SoundBuffer Click(float frequency) => SoundBuffer.OneShot()
        .Add(Strike(Waveform.Sine, frequency, 0.001f, 0.025f))
        .Add(Noise(0.0005f, 0.008f, 6000, 2000, 81) with { Gain = 0.3f })
        .Add(Strike(Waveform.Square, frequency / 2, 0.001f, 0.02f) with { LowPass = 3000, Gain = 0.2f });

    // "Ka-chunk": a light click, then a heavier low one.
    private static SoundBuffer ButtonPop() => SoundBuffer.OneShot()
        .Add(Strike(Waveform.Sine, 900, 0.001f, 0.03f))
        .Add(Noise(0.001f, 0.02f, 3000, 0, 91) with { Gain = 0.5f })
        .Add(Strike(Waveform.Sine, 300, 0.002f, 0.07f) with { Sweep = 0.7f }, 0.05f);

    /// <summary>
    /// The noise's hold equals its 0.08 s attack, so it starts to fade the moment it peaks. The
    /// pop, rising from 400 to 800 Hz, enters at 0.12 s during that fade.
    /// </summary>
    private static SoundBuffer WhooshPop() => SoundBuffer.OneShot()
        .Add(new Tone(Waveform.Noise, 0, 0.08f, new Envelope(0.08f, 0, 1, 0.15f)) with { LowPass = 3000, HighPass = 600, Gain = 0.6f, Seed = 95 })
        .Add(Strike(Waveform.Sine, 400, 0.002f, 0.08f) with { Sweep = 2 }, 0.12f);

    /// <summary>
    /// A heavy thud falling from 90 to 45 Hz, with dull noise for the body and a brief bright one
    /// for the slap of contact.
    /// </summary>
    private static SoundBuffer Stamp() => SoundBuffer.OneShot()
        .Add(Strike(Waveform.Sine, 90, 0.002f, 0.25f) with { Sweep = 0.5f })
        .Add(Noise(0.001f, 0.08f, 1200, 0, 101) with { Gain = 0.7f })
        .Add(Noise(0.001f, 0.03f, 8000, 2000, 102) with { Gain = 0.3f });

    // A snare tap under a two-note bugle call.
    private static SoundBuffer Salute()
    {
        // The tap comes 20 ms ahead of the first horn note.
        var mix = SoundBuffer.OneShot().Add(Noise(0.001f, 0.12f, 6000, 800, 111) with { Gain = 0.5f });
        // G, then the C a fourth above; only the second is held long enough for Horn to give it
        // vibrato.
        Horn(mix, 0.02f, 67, 0.07f);
        return Horn(mix, 0.12f, 72, 0.3f);
    }

    // Quick pick-up notes, then a held chord; a drum under each pick-up note when asked.
    private static SoundBuffer Fanfare(int[] pickUp, int[] chord, float spacing, float hold, bool drum = false)
    {
        // Times follow from spacing: with three pick-up notes at 0.1 s, as for VICTORY, they start
        // at 0, 0.1 and 0.2 s and the chord at 0.3 s.
        var mix = SoundBuffer.OneShot();
        for (var i = 0; i < pickUp.Length; i++)
        {
            // Holding 80% of the spacing leaves each repeated note its own attack, which matters
            // for RANK_UPGRADE, where all three have the same pitch.
            Horn(mix, i * spacing, pickUp[i], spacing * 0.8f);
            if (drum) mix.Add(Strike(Waveform.Sine, 90, 0.002f, 0.2f) with { Sweep = 0.6f, Gain = 0.6f }, i * spacing);
        }
        // With no pick-up notes this is 0 and the chord opens the sound.
        var at = pickUp.Length * spacing;
        // The chord needs at least one note, with its highest last: the sparkle reads chord[^1]
        // and plays 12, 19 and 12 semitones above it.
        foreach (var note in chord) Horn(mix, at, note, hold);
        // A sparkle on top of the chord.
        for (var i = 0; i < 3; i++)
            mix.Add(Strike(Waveform.Sine, Midi(chord[^1] + 12 + 7 * (i % 2)), 0.002f, 0.15f) with { Gain = 0.15f }, at + 0.05f + i * 0.08f);
        return mix;
    }

    /// <summary>
    /// Layers the saw with a triangle an octave (12 semitones) down. Vibrato comes in only for
    /// holds over 0.2 s, so pick-up notes stay steady and held chords waver.
    /// </summary>
    private static SoundBuffer Horn(SoundBuffer mix, float at, int note, float hold) => mix
        .Add(brass with { Frequency = Midi(note), Hold = hold, Vibrato = hold > 0.2f ? 0.004f : 0 }, at)
        .Add(brassBody with { Frequency = Midi(note - 12), Hold = hold }, at);

    // The lucky spin's ratchet: a loop of ticks, every sixth one a little higher.
    private static SoundBuffer SpinTicks()
    {
        // The length must stay six ticks × 0.08 s = 0.48 s, so that the gap across the loop's seam
        // equals the gaps inside it.
        var loop = SoundBuffer.Loop(0.48f);
        for (var i = 0; i < 6; i++)
            loop.Add(Click(i == 0 ? 2000 : 1600), i * 0.08f);
        // The accented tick is the one at 0 s, so it returns once per turn of the loop.
        return loop;
    }
}
