namespace Engine;

/// <summary>A sound as PCM samples in [-1, 1], channels interleaved.</summary>
public sealed class AudioClip
{
    private readonly float[]? samples;
    private readonly int sampleRate, channels;
    private readonly Lazy<AudioClip>? deferred;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip \"{name}\" needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip \"{name}\" is mono or stereo.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip \"{name}\" has {samples.Length} samples, not a whole number of {channels}-channel frames.", nameof(samples));
        Name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        this.channels = channels;
    }

    private AudioClip(string name, Func<AudioClip> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        deferred = new Lazy<AudioClip>(render, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// A clip made the first time anything reads its samples, rate or channels: once, on whichever
    /// thread asks first (another asking meanwhile waits for it). A run that never plays the clip,
    /// as a headless one, never pays for making it.
    /// </summary>
    public static AudioClip Deferred(string name, Func<AudioClip> render) => new(name, render);

    public string Name { get; }
    public float[] Samples => deferred?.Value.Samples ?? samples!;
    public int SampleRate => deferred?.Value.SampleRate ?? sampleRate;
    public int Channels => deferred?.Value.Channels ?? channels;

    /// <summary>Whether the samples exist yet (always, for a clip made from samples).</summary>
    public bool IsMade => deferred?.IsValueCreated ?? true;

    /// <summary>Duration in seconds.</summary>
    public float Length => Samples.Length / (float)(Channels * SampleRate);

    public override string ToString() => Name;
}
