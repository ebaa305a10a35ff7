/*
 * Checks sound synthesis from a single envelope up to an encoded WAV file. Tones are rendered into
 * a SoundBuffer, either a one-shot that grows or a loop of fixed length, and the samples are
 * judged by their peak, their sign changes or exact equality. Patterns place tones on a grid of
 * steps and render to such a buffer, and ToClip turns a buffer into a clip scaled to a chosen
 * peak. Positions are worked out from the shared sample rate, so seconds times Rate gives an
 * index.
 */
using Engine;

public class SynthTests
{
    private const int Rate = SoundBuffer.DefaultSampleRate;

    /// <summary>
    /// Scaled so that the loudest sample is 1, which hides the tone's own level. Tests that measure
    /// loudness use RenderRaw.
    /// </summary>
    private static float[] Render(Tone tone) => SoundBuffer.OneShot().Add(tone).ToClip("t", 1f).Samples;

    private static float[] RenderRaw(Tone tone) => SoundBuffer.OneShot().Add(tone).Samples.ToArray();

    private static float Peak(ReadOnlySpan<float> s)
    {
        var peak = 0f;
        foreach (var x in s) peak = MathF.Max(peak, MathF.Abs(x));
        return peak;
    }

    /// <summary>
    /// Counts sign changes, with zero taken as positive. A wave crosses twice per cycle, so one
    /// second at 441 Hz gives about 882.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 != s[i] < 0) n++;
        return n;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0.5f)]   // half-way up the attack
    [InlineData(0.01f, 1f)]      // top of the attack
    [InlineData(0.2f, 0.6f)]     // sustaining
    [InlineData(0.5f, 0.6f)]     // the last held moment
    [InlineData(0.55f, 0.15f)]   // half-way through the release: the curve has fallen to a quarter
    [InlineData(0.6f, 0f)]       // released
    [InlineData(5f, 0f)]
    public void EnvelopeRisesHoldsAndFallsToSilence(float t, float level)
    {
        var envelope = new Envelope(0.01f, 0.1f, 0.6f, 0.1f);
        Assert.Equal(level, envelope.Level(t, hold: 0.5f), 3);
    }

    /// <summary>
    /// Released at 0.05 s, half-way up a 0.1 s attack, the level is 0.5. At 0.15 s half of the 0.2
    /// s release has passed and the curve is down to a quarter, which gives 0.125. The sustain
    /// level is never reached.
    /// </summary>
    [Fact]
    public void EnvelopeReleasedEarlyFallsFromWhereItWas()
    {
        var envelope = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f * 0.25f, envelope.Level(0.15f, hold: 0.05f), 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Envelope(0.1f, 0.1f, 1.5f, 0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Envelope(-0.1f, 0.1f, 0.5f, 0.1f));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void OscillatorsPlayTheirFrequency(Waveform wave)
    {
        // With no release the tone lasts exactly its one-second hold, hence Rate samples.
        var samples = RenderRaw(new Tone(wave, 441, 1, new Envelope(0.001f, 0, 1, 0)));
        Assert.Equal(Rate, samples.Length);
        Assert.InRange(Crossings(samples), 2 * 441 - 4, 2 * 441 + 4);
        Assert.InRange(Peak(samples), 0.9f, 1.15f); // the smoothed edges of square and saw overshoot a little
    }

    [Fact]
    public void SweepGlidesFromOneFrequencyToAnother()
    {
        // Sweep is a ratio: 4 takes 200 Hz up to 800 Hz over the tone. A tenth of a second holds a
        // fifth as many crossings as the frequency, so 40 to 46 crossings mean 200 to 230 Hz.
        var samples = RenderRaw(new Tone(Waveform.Sine, 200, 1, new Envelope(0.001f, 0, 1, 0)) { Sweep = 4 });
        var first = Crossings(samples.AsSpan(0, Rate / 10));
        var last = Crossings(samples.AsSpan(Rate - Rate / 10));
        Assert.InRange(first, 2 * 20, 2 * 23);   // about 200-230 Hz
        Assert.InRange(last, 2 * 72, 2 * 78);    // about 720-780 Hz
    }

    [Fact]
    public void LowPassKeepsLowsAndDullsHighs()
    {
        Tone Sine(float frequency) => new(Waveform.Sine, frequency, 0.5f, new Envelope(0.001f, 0, 1, 0)) { LowPass = 500 };
        Assert.InRange(Peak(RenderRaw(Sine(50))), 0.9f, 1f);
        Assert.InRange(Peak(RenderRaw(Sine(8000))), 0f, 0.02f);
        var bright = RenderRaw(new Tone(Waveform.Sine, 50, 0.5f, new Envelope(0.001f, 0, 1, 0)) { HighPass = 2000 });
        // The first tenth of a second is skipped so that the onset does not count, just the
        // settled level.
        Assert.InRange(Peak(bright.AsSpan(Rate / 10)), 0f, 0.05f);
    }

    [Fact]
    public void NoiseIsTheSameForASeedAndDiffersAcrossSeeds()
    {
        var noise = new Tone(Waveform.Noise, 0, 0.05f, new Envelope(0.001f, 0.04f, 0, 0.01f)) { Seed = 7 };
        Assert.Equal(Render(noise), Render(noise));
        Assert.NotEqual(Render(noise), Render(noise with { Seed = 8 }));
        Assert.All(Render(noise), s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void OneShotsGrowToFitAndMixAtTheirStart()
    {
        // Hold 0.1 s plus release 0.05 s, started at 0.5 s, ends at 0.65 s. The two samples of
        // slack allow for rounding.
        var beep = new Tone(Waveform.Sine, 1000, 0.1f, new Envelope(0.001f, 0, 1, 0.05f));
        var mix = SoundBuffer.OneShot().Add(beep, 0.5f);
        Assert.InRange(mix.Length, (int)(0.65f * Rate) - 2, (int)(0.65f * Rate) + 2);
        Assert.Equal(0f, Peak(mix.Samples[..(Rate / 2)]));
        // Adding the same buffer again with gain -1 must cancel it to exact zero, which shows that
        // mixing is a plain sum without clipping or scaling.
        var doubled = SoundBuffer.OneShot().Add(mix).Add(mix, gain: -1);
        Assert.Equal(0f, Peak(doubled.Samples));
    }

    [Fact]
    public void LoopsWrapTailsRoundToTheStart()
    {
        // The note lasts 0.3 s with its release and starts at 0.9 s in a loop of 1 s, so its last
        // 0.2 s land at the start of the loop.
        var note = new Tone(Waveform.Sine, 440, 0.2f, new Envelope(0.001f, 0, 1, 0.1f));
        var loop = SoundBuffer.Loop(1).Add(note, 0.9f);
        var straight = RenderRaw(note);
        Assert.Equal(Rate, loop.Length);
        Assert.Equal(straight[0], loop.Samples[(int)(0.9f * Rate)]);
        // The part past the end sounds at the start of the loop, sample for sample.
        var tenth = Rate / 10;
        Assert.Equal(straight.AsSpan(tenth, Rate / 5).ToArray(), loop.Samples[..(Rate / 5)].ToArray());
        Assert.Equal(0f, Peak(loop.Samples[(Rate / 5 + 1)..(int)(0.9f * Rate)]));
    }

    [Fact]
    public void ClipsAreScaledToTheirPeak()
    {
        // The gain of 3 does not reach the clip, because ToClip scales by the measured peak. The
        // silent loop further down has a peak of zero and must stay silent, not turn into NaN.
        var clip = SoundBuffer.OneShot().Add(new Tone(Waveform.Saw, 300, 0.1f, Envelope.Strike(0.001f, 0.1f)) { Gain = 3 }).ToClip("saw", 0.8f);
        Assert.Equal(0.8f, Peak(clip.Samples), 4);
        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(0f, Peak(SoundBuffer.Loop(0.1f).ToClip("quiet", 0.5f).Samples));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBuffer.OneShot().ToClip("loud", 1.5f));
    }

    [Fact]
    public void PatternsPlaceNotesOnTheirStepsAndLoopExactlyOnce()
    {
        // 120 beats a minute with 4 steps a beat gives 60 / 120 / 4 = 0.125 s a step, and 16 steps
        // last 2 s.
        var pattern = new Pattern(120, 4, 16);
        Assert.Equal(0.125f, pattern.StepSeconds, 5);
        Assert.Equal(2f, pattern.Seconds, 5);

        var pluck = new Tone(Waveform.Triangle, 0, 0.1f, new Envelope(0.001f, 0.05f, 0, 0.01f));
        // The melody starts at step 8 and moves on 2 steps per entry: 72 at step 8, the rest at 10
        // and 76 at 12.
        pattern.Note(pluck, 4, 1, 69).Melody(pluck, 8, 2, 0.5f, 72, Pattern.Rest, 76);
        var mix = pattern.Render();
        Assert.Equal(2 * Rate, mix.Length);
        var step = Rate / 8;
        Assert.Equal(0f, Peak(mix.Samples[..(4 * step)]));
        Assert.True(Peak(mix.Samples[(4 * step)..(5 * step)]) > 0.5f);
        // Starts half a step late so that the release of the note before the rest has died away.
        Assert.Equal(0f, Peak(mix.Samples[(10 * step + step / 2)..(12 * step)])); // the rest
        Assert.True(Peak(mix.Samples[(12 * step)..(13 * step)]) > 0.5f);
        // Steps count from 0, so 15 is the last one of 16.
        Assert.Throws<ArgumentOutOfRangeException>(() => pattern.Hit(pluck, 16));
    }

    [Fact]
    public void WavFilesCarryTheClipAs16BitPcm()
    {
        var clip = new AudioClip("wav", [0f, 0.5f, -1f, 2f, float.NaN, -0.25f], 22050, channels: 2);
        var file = WavFile.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(file, 8, 8));
        Assert.Equal(file.Length - 8, BitConverter.ToInt32(file, 4));
        Assert.Equal(2, BitConverter.ToInt16(file, 22));
        Assert.Equal(22050, BitConverter.ToInt32(file, 24));
        Assert.Equal(22050 * 4, BitConverter.ToInt32(file, 28));
        Assert.Equal(12, BitConverter.ToInt32(file, 40));
        // Samples are clamped to -1..1, scaled by 32767 and rounded: 0.5 gives 16383.5 and so
        // 16384, 2 is cut to 32767, and NaN becomes silence. Six samples of 2 bytes make the 12
        // data bytes, which follow the 44-byte header.
        short[] pcm = [0, 16384, -32767, 32767, 0, -8192];
        for (var i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i], BitConverter.ToInt16(file, 44 + 2 * i));
    }
}
