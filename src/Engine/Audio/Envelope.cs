namespace Engine;

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level in [0, 1]). Decay and release
/// fall along a curve that reaches its target with zero slope, so no tone ends in a click.
/// </summary>
public readonly record struct Envelope
{
    public Envelope(float attack, float decay, float sustain, float release)
    {
        if (!(attack >= 0) || !(decay >= 0) || !(release >= 0))
            throw new ArgumentOutOfRangeException(nameof(attack), "Envelope times are seconds, zero or more.");
        if (!(sustain is >= 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(sustain), sustain, "Sustain is a level in [0, 1].");
        Attack = attack;
        Decay = decay;
        Sustain = sustain;
        Release = release;
    }

    public float Attack { get; }
    public float Decay { get; }
    public float Sustain { get; }
    public float Release { get; }

    /// <summary>A struck sound: rises in <paramref name="attack"/>, dies away over <paramref name="decay"/>.</summary>
    public static Envelope Strike(float attack, float decay) => new(attack, decay, 0, 0);

    /// <summary>Seconds a struck sound lasts; hold a tone this long to hear the whole strike.</summary>
    public float StrikeLength => Attack + Decay;

    /// <summary>The gain at <paramref name="t"/> seconds into a note held for <paramref name="hold"/> seconds.</summary>
    public float Level(float t, float hold)
    {
        if (t <= hold) return Held(t);
        var r = t - hold;
        if (r >= Release) return 0;
        var x = 1 - r / Release;
        return Held(hold) * x * x;
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        var d = t - Attack;
        if (d >= Decay) return Sustain;
        var x = 1 - d / Decay;
        return Sustain + (1 - Sustain) * x * x;
    }
}
