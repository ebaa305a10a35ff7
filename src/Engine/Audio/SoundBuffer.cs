namespace Engine;

/// <summary>
/// A mono mix that tones and other buffers are added into. A one-shot buffer grows to hold what
/// is added; a loop buffer has a fixed length and wraps whatever runs past its end round to the
/// start, so the finished loop joins its end to its start without a seam.
/// </summary>
public sealed class SoundBuffer
{
    public const int DefaultSampleRate = 44100;

    private float[] samples;

    private SoundBuffer(float[] samples, int sampleRate, bool loops)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        this.samples = samples;
        SampleRate = sampleRate;
        Loops = loops;
    }

    public static SoundBuffer OneShot(int sampleRate = DefaultSampleRate) => new([], sampleRate, loops: false);

    public static SoundBuffer Loop(float seconds, int sampleRate = DefaultSampleRate)
    {
        var length = (int)MathF.Round(seconds * sampleRate);
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A loop lasts at least one sample.");
        return new SoundBuffer(new float[length], sampleRate, loops: true);
    }

    public int SampleRate { get; }
    public bool Loops { get; }
    public int Length => samples.Length;
    public float Seconds => samples.Length / (float)SampleRate;

    /// <summary>The mixed samples so far (not normalised).</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Renders <paramref name="tone"/> into the mix starting <paramref name="at"/> seconds in.</summary>
    public SoundBuffer Add(Tone tone, float at = 0)
    {
        ArgumentNullException.ThrowIfNull(tone);
        var start = StartSample(at);
        if (!Loops) Reserve(start + (int)MathF.Ceiling(tone.Length * SampleRate));
        tone.RenderInto(samples, start, Loops, SampleRate);
        return this;
    }

    /// <summary>Mixes <paramref name="other"/> in, scaled by <paramref name="gain"/>, starting <paramref name="at"/> seconds in.</summary>
    public SoundBuffer Add(SoundBuffer other, float at = 0, float gain = 1)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate)
            throw new ArgumentException($"Cannot mix {other.SampleRate} Hz into {SampleRate} Hz.", nameof(other));
        var start = StartSample(at);
        if (!Loops) Reserve(start + other.Length);
        for (var i = 0; i < other.Length; i++)
        {
            var index = start + i;
            if (Loops) index %= samples.Length;
            samples[index] += other.samples[i] * gain;
        }
        return this;
    }

    /// <summary>
    /// The mix as a clip scaled so its loudest sample is <paramref name="peak"/> (in (0, 1]). A
    /// silent mix stays silent.
    /// </summary>
    public AudioClip ToClip(string name, float peak)
    {
        if (!(peak is > 0 and <= 1)) throw new ArgumentOutOfRangeException(nameof(peak), peak, "A clip's peak is in (0, 1].");
        var loudest = 0f;
        foreach (var s in samples) loudest = MathF.Max(loudest, MathF.Abs(s));
        var scale = loudest > 0 ? peak / loudest : 0;
        var result = new float[samples.Length];
        for (var i = 0; i < result.Length; i++) result[i] = samples[i] * scale;
        return new AudioClip(name, result, SampleRate);
    }

    private int StartSample(float at)
    {
        if (!(at >= 0)) throw new ArgumentOutOfRangeException(nameof(at), at, "Sounds start at zero seconds or later.");
        var start = (int)MathF.Round(at * SampleRate);
        return Loops ? start % samples.Length : start;
    }

    private void Reserve(int length)
    {
        if (length > samples.Length) Array.Resize(ref samples, length);
    }
}
