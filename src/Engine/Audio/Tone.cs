namespace Engine;

/// <summary>
/// One synthesised note: an oscillator at <see cref="Frequency"/> held for <see cref="Hold"/>
/// seconds and shaped by <see cref="Envelope"/>, with an optional pitch sweep, vibrato and
/// filters. A tone is a recipe; <see cref="SoundBuffer.Add(Tone, float)"/> renders it.
/// </summary>
public sealed record Tone(Waveform Wave, float Frequency, float Hold, Envelope Envelope)
{
    public float Gain { get; init; } = 1;

    /// <summary>End frequency over start frequency, reached after <see cref="SweepTime"/>; 1 holds the pitch.</summary>
    public float Sweep { get; init; } = 1;

    /// <summary>Seconds the sweep takes; 0 spreads it over the whole tone.</summary>
    public float SweepTime { get; init; }

    /// <summary>Vibrato depth as a fraction of the frequency, and its rate in Hz.</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5;

    /// <summary>High part of a square wave's cycle.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Cut-off of a gentle low-pass (12 dB per octave) in Hz; 0 leaves the tone open.</summary>
    public float LowPass { get; init; }

    /// <summary>Cut-off of a one-pole high-pass in Hz; 0 keeps the lows.</summary>
    public float HighPass { get; init; }

    /// <summary>Seed of the noise generator; equal seeds give equal noise.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>Seconds from the start until the release has died away.</summary>
    public float Length => Hold + Envelope.Release;

    /// <summary>The frequency of a MIDI note number (69 is A4 at 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Adds the tone into <paramref name="target"/> from sample <paramref name="start"/>, wrapping past the end when <paramref name="wrap"/>.</summary>
    internal void RenderInto(float[] target, int start, bool wrap, int sampleRate)
    {
        if (target.Length == 0) return;
        var count = (int)MathF.Ceiling(Length * sampleRate);
        var rate = (double)sampleRate;
        var sweepSamples = Math.Max(1.0, (SweepTime > 0 ? SweepTime : Length) * rate);
        var sweepStep = Sweep == 1 ? 1.0 : Math.Pow(Sweep, 1.0 / sweepSamples);
        var lowPass = LowPass > 0 ? 1 - Math.Exp(-2 * Math.PI * LowPass / rate) : 1;
        var highPass = HighPass > 0 ? 1 - Math.Exp(-2 * Math.PI * HighPass / rate) : 0;
        double frequency = Frequency, phase = 0, low1 = 0, low2 = 0, lows = 0;
        var noise = Seed == 0 ? 0x9E3779B9u : Seed;
        // Read once: the loop below runs for every sample of every note.
        var (wave, duty, gain, vibrato, envelope, hold) = (Wave, Duty, Gain, Vibrato, Envelope, Hold);
        var vibratoStep = 2 * Math.PI * VibratoRate / rate;
        var index = start;
        if (wrap) index = (int)(((long)index % target.Length + target.Length) % target.Length);
        for (var i = 0; i < count; i++, index++)
        {
            if (index >= target.Length)
            {
                if (!wrap) break;
                index = 0;
            }
            var f = vibrato == 0 ? frequency : frequency * (1 + vibrato * Math.Sin(vibratoStep * i));
            var dt = Math.Min(f / rate, 0.5);
            double x = wave switch
            {
                Waveform.Sine => Math.Sin(2 * Math.PI * phase),
                Waveform.Square => (phase < duty ? 1 : -1) + Blep(phase, dt) - Blep((phase + 1 - duty) % 1, dt),
                Waveform.Saw => 2 * phase - 1 - Blep(phase, dt),
                Waveform.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                _ => NextNoise(ref noise),
            };
            phase += dt;
            if (phase >= 1) phase -= 1;
            if (i < sweepSamples) frequency *= sweepStep;
            if (highPass > 0)
            {
                lows += highPass * (x - lows);
                x -= lows;
            }
            low1 += lowPass * (x - low1);
            low2 += lowPass * (low1 - low2);
            target[index] += (float)(low2 * gain * envelope.Level((float)(i / rate), hold));
        }
    }

    // Smooths a saw or square wave's jump over one sample so high notes do not alias into a buzz.
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }
}
