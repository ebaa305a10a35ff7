/*
 * Composes the looping menu and battle tunes as step patterns and renders them to clips. Build
 * picks the tune: MenuTune for BGM_MAIN, otherwise BattleTune with a row of the battles table.
 * Both lay out 64 steps, four to a beat and sixteen to a bar, and share the drum tones below.
 * Parts must fill those four bars exactly for the loop to join up.
 */
using Engine;

namespace Runtime;

public static partial class SoundLibrary
{
    /// <summary>
    /// Marks a melody slot without a note. It is a marker and not a pitch, so code that transposes
    /// must leave it alone.
    /// </summary>
    private const int R = Pattern.Rest;

    // Soft drums shared by both tunes.
    private static readonly Tone kick = Strike(Waveform.Sine, 110, 0.001f, 0.2f) with { Sweep = 0.35f, SweepTime = 0.08f, Gain = 0.9f };
    /// <summary>
    /// The menu tune uses this layer alone for a softer snare; the battle tune adds snareBody.
    /// </summary>
    private static readonly Tone snareNoise = Noise(0.001f, 0.14f, 6000, 800, 201) with { Gain = 0.5f };
    private static readonly Tone snareBody = Strike(Waveform.Triangle, 190, 0.001f, 0.07f) with { Gain = 0.4f };
    /// <summary>
    /// Only the band from 7000 to 12000 Hz for about 26 ms, which keeps it clear of the lead.
    /// </summary>
    private static readonly Tone hat = Noise(0.001f, 0.025f, 12000, 7000, 202) with { Gain = 0.15f };

    // Battle chapters share one tune, moved to another key and tempo, with two lead lines in turn.
    private static readonly (int Key, float Tempo, bool SecondLead)[] battles =
        [(0, 140, false), (3, 146, true), (-2, 136, false), (5, 152, true)];

    public static AudioClip Build(Musics music)
    {
        var name = music.ToString();
        if (music == Musics.BGM_MAIN) return MenuTune().Render().ToClip(name, 0.7f);
        // Relies on the battle values following BGM_BATTLE_1 in the order of the table: the one
        // right after it gives index 1, so key +3 at tempo 146.
        var index = music - Musics.BGM_BATTLE_1;
        // Register builds every Musics value, so a new battle tune needs its row in battles too.
        if (index < 0 || index >= battles.Length) throw new ArgumentOutOfRangeException(nameof(music), music, "No tune for this music.");
        var (key, tempo, secondLead) = battles[index];
        return BattleTune(key, tempo, secondLead).Render().ToClip(name, 0.7f);
    }

    // Four bars in C major (C, Am, F, G): a gentle lead over plucked arpeggios and a round bass.
    private static Pattern MenuTune()
    {
        // At tempo 104 a step lasts 60 / 104 / 4 = 0.144 s, and the loop about 9.2 s.
        var pattern = new Pattern(104, 4, 64);
        var lead = new Tone(Waveform.Triangle, 440, 0.1f, new Envelope(0.01f, 0.12f, 0.6f, 0.12f)) with { Gain = 0.4f, Vibrato = 0.003f };
        var leadShine = lead with { Wave = Waveform.Sine, Gain = 0.25f };
        var pluck = new Tone(Waveform.Square, 440, 0.1f, new Envelope(0.005f, 0.25f, 0, 0.05f)) with { Duty = 0.25f, LowPass = 1800, Gain = 0.18f };
        var bass = new Tone(Waveform.Triangle, 110, 0.1f, new Envelope(0.01f, 0.2f, 0.5f, 0.1f)) with { Gain = 0.5f };
        // 32 slots of two steps each fill the 64 steps; adding or removing a slot breaks the fit.
        int[] melody =
        [
            76, 79, 84, 79, 76, 74, 72, 74,
            76, 72, 69, 72, 76, 77, 76, 74,
            77, 81, 84, 81, 77, 76, 74, 72,
            74, 79, 83, 79, 74, 71, 74, R,
        ];
        pattern.Melody(lead, 0, 2, 0.9f, melody).Melody(leadShine, 0, 2, 0.9f, melody);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        // Each root is an octave below the first note of the same bar's chord.
        int[] roots = [48, 45, 41, 43];
        for (var bar = 0; bar < 4; bar++)
        {
            var c = chords[bar];
            // Eight notes of two steps, up and down the chord, fill the bar's 16 steps.
            pattern.Melody(pluck, bar * 16, 2, 0.5f, c[0], c[1], c[2], c[1], c[0], c[1], c[2], c[1]);
            // Six steps out of eight leave a short rest before the next bass note.
            pattern.Note(bass, bar * 16, 6, roots[bar]).Note(bass, bar * 16 + 8, 6, roots[bar]);
            pattern.Hit(kick, bar * 16, 0.7f).Hit(kick, bar * 16 + 8, 0.6f);
            pattern.Hit(snareNoise, bar * 16 + 4, 0.5f).Hit(snareNoise, bar * 16 + 12, 0.5f);
        }
        // Hits steps 2, 6, 10 and so on, halfway between beats.
        return pattern.Every(hat, 2, 4, 0.8f);
    }

    // Four driving bars in a minor key (i, VI, III, VII): kick on the beat, snare on two and four,
    // eighth-note bass, a square lead and a quiet pad.
    private static Pattern BattleTune(int key, float tempo, bool secondLead)
    {
        var pattern = new Pattern(tempo, 4, 64);
        var lead = new Tone(Waveform.Square, 440, 0.1f, new Envelope(0.008f, 0.1f, 0.6f, 0.08f)) with { Duty = 0.3f, LowPass = 2500, Gain = 0.3f, Vibrato = 0.004f, VibratoRate = 5.5f };
        var bass = new Tone(Waveform.Saw, 110, 0.1f, new Envelope(0.004f, 0.1f, 0.5f, 0.05f)) with { LowPass = 700, Gain = 0.45f };
        var pad = new Tone(Waveform.Triangle, 220, 0.1f, new Envelope(0.2f, 0.3f, 0.7f, 0.3f)) with { Gain = 0.12f };
        int[] melody = secondLead
            ?
            [
                76, R, 76, 74, 72, R, 71, 72,
                77, R, 77, 76, 74, R, 72, 74,
                79, R, 79, 77, 76, R, 74, 76,
                74, R, 71, R, 74, 76, 74, 71,
            ]
            :
            [
                69, 72, 76, 72, 74, 72, 71, 69,
                65, 69, 72, 69, 77, 76, 74, 72,
                72, 76, 79, 76, 74, 72, 74, 76,
                74, 71, 67, 71, 74, R, 76, R,
            ];
        // Shifts the notes in place, which is fine only because the array is made anew on each
        // call; a shared one would drift by key every time.
        for (var i = 0; i < melody.Length; i++)
            if (melody[i] != R) melody[i] += key;
        pattern.Melody(lead, 0, 2, 0.8f, melody);
        // A, F, C and G, the roots in A minor before key is added.
        int[] roots = [45, 41, 48, 43];
        for (var bar = 0; bar < 4; bar++)
        {
            var root = roots[bar] + key;
            // Eighths 2 and 6 jump up an octave, landing on steps 4 and 12 together with the
            // snare.
            for (var eighth = 0; eighth < 8; eighth++)
                pattern.Note(bass, bar * 16 + eighth * 2, 1.6f, eighth % 4 == 2 ? root + 12 : root);
            // Octave and fifth without a third, so the same pad fits minor and major chords alike.
            pattern.Note(pad, bar * 16, 14, root + 12).Note(pad, bar * 16, 14, root + 19);
            pattern.Hit(snareNoise, bar * 16 + 4).Hit(snareBody, bar * 16 + 4).Hit(snareNoise, bar * 16 + 12).Hit(snareBody, bar * 16 + 12);
        }
        // The second hat pass doubles hits already placed on steps 2, 6, 10 and so on, which
        // accents the off-beats.
        return pattern.Every(kick, 0, 4).Every(hat, 0, 2).Every(hat, 2, 4, 0.6f);
    }
}
