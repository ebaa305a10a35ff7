namespace Engine;

/// <summary>
/// A looping bar of music on a step grid: notes and drum hits placed on steps at a tempo, rendered
/// into a loop buffer exactly one pattern long (tails that run past the end sound at the start).
/// </summary>
public sealed class Pattern
{
    /// <summary>A rest in a <see cref="Melody"/>.</summary>
    public const int Rest = int.MinValue;

    private readonly List<(Tone Tone, int Step)> events = new();

    public Pattern(float beatsPerMinute, int stepsPerBeat, int steps)
    {
        if (!(beatsPerMinute > 0)) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "A tempo is positive.");
        if (stepsPerBeat <= 0) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat), stepsPerBeat, "A beat has at least one step.");
        if (steps <= 0) throw new ArgumentOutOfRangeException(nameof(steps), steps, "A pattern has at least one step.");
        StepSeconds = 60f / (beatsPerMinute * stepsPerBeat);
        Steps = steps;
    }

    public float StepSeconds { get; }
    public int Steps { get; }
    public float Seconds => Steps * StepSeconds;

    /// <summary>Plays <paramref name="voice"/> at MIDI note <paramref name="midiNote"/> on <paramref name="step"/>, held for <paramref name="steps"/> steps.</summary>
    public Pattern Note(Tone voice, int step, float steps, float midiNote, float velocity = 1)
    {
        ArgumentNullException.ThrowIfNull(voice);
        return Place(voice with { Frequency = Tone.Midi(midiNote), Hold = steps * StepSeconds, Gain = voice.Gain * velocity }, step);
    }

    /// <summary>Plays <paramref name="drum"/> as it is (its own pitch and hold) on <paramref name="step"/>.</summary>
    public Pattern Hit(Tone drum, int step, float velocity = 1)
    {
        ArgumentNullException.ThrowIfNull(drum);
        return Place(drum with { Gain = drum.Gain * velocity }, step);
    }

    /// <summary>Plays <paramref name="drum"/> on every <paramref name="interval"/>-th step from <paramref name="first"/>.</summary>
    public Pattern Every(Tone drum, int first, int interval, float velocity = 1)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), interval, "An interval is at least one step.");
        for (var step = first; step < Steps; step += interval) Hit(drum, step, velocity);
        return this;
    }

    /// <summary>
    /// Plays <paramref name="notes"/> one after another from <paramref name="first"/>, each
    /// <paramref name="stepsEach"/> steps long and held for <paramref name="legato"/> of that;
    /// <see cref="Rest"/> skips a note.
    /// </summary>
    public Pattern Melody(Tone voice, int first, int stepsEach, float legato, params int[] notes)
    {
        for (var i = 0; i < notes.Length; i++)
            if (notes[i] != Rest) Note(voice, first + i * stepsEach, stepsEach * legato, notes[i]);
        return this;
    }

    public SoundBuffer Render(int sampleRate = SoundBuffer.DefaultSampleRate)
    {
        var loop = SoundBuffer.Loop(Seconds, sampleRate);
        foreach (var (tone, step) in events) loop.Add(tone, step * StepSeconds);
        return loop;
    }

    private Pattern Place(Tone tone, int step)
    {
        if (step < 0 || step >= Steps) throw new ArgumentOutOfRangeException(nameof(step), step, $"This pattern has steps 0 to {Steps - 1}.");
        events.Add((tone, step));
        return this;
    }
}
