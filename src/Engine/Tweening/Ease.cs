namespace Engine;

/// <summary>How a tween's progress is spread over its duration.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    /// <summary>Back eases pull back past the start (In) or overshoot the end (Out) before settling.</summary>
    InBack, OutBack, InOutBack,
    /// <summary>
    /// Flash eases blink: the value runs to the end, back to the start and to the end again, in three
    /// equal strokes. The plain form moves each stroke linearly; In, Out and InOut shape every stroke
    /// with the matching quadratic curve.
    /// </summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

internal static class Easing
{
    private const float BackPull = 1.70158f;
    private const float BackPullInOut = BackPull * 1.525f;
    private const int FlashStrokes = 3;

    /// <summary>Progress for a fraction of the duration; exactly 0 at the start and 1 at the end.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InBack: return t * t * ((BackPull + 1f) * t - BackPull);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((BackPull + 1f) * u + BackPull); }
            case Ease.InOutBack:
                {
                    float k = BackPullInOut + 1f;
                    if (t < 0.5f) { float u = 2f * t; return u * u * (k * u - BackPullInOut) / 2f; }
                    float v = 2f * t - 2f;
                    return (v * v * (k * v + BackPullInOut) + 2f) / 2f;
                }
            case Ease.Flash: return Flash(t, Ease.Linear);
            case Ease.InFlash: return Flash(t, Ease.InQuad);
            case Ease.OutFlash: return Flash(t, Ease.OutQuad);
            case Ease.InOutFlash: return Flash(t, Ease.InOutQuad);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>The in-out power curve: accelerating to the middle, decelerating after it.</summary>
    private static float InOut(float t, int power)
    {
        if (t < 0.5f) return MathF.Pow(2f * t, power) / 2f;
        return 1f - MathF.Pow(2f - 2f * t, power) / 2f;
    }

    private static float Flash(float t, Ease strokeShape)
    {
        float u = t * FlashStrokes;
        int stroke = Math.Min((int)u, FlashStrokes - 1);
        float shaped = Evaluate(strokeShape, u - stroke);
        return stroke % 2 == 0 ? shaped : 1f - shaped;
    }
}
