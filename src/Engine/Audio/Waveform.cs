namespace Engine;

/// <summary>The oscillator shapes a <see cref="Tone"/> can use.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    /// <summary>White noise from a seeded generator, so a tone sounds the same every run.</summary>
    Noise,
}
