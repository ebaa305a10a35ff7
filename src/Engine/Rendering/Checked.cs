namespace Engine;

/// <summary>
/// Guards of render settings: the value back when it is allowed, otherwise an error naming the
/// owner and the rule (the message is built only then, so a tweened setting costs nothing).
/// </summary>
internal static class Checked
{
    public static float Positive(float value, object owner, string rule) =>
        value > 0 && !float.IsInfinity(value) ? value : throw Refused(value, owner, rule);

    public static float NonNegative(float value, object owner, string rule) =>
        value >= 0 && !float.IsInfinity(value) ? value : throw Refused(value, owner, rule);

    /// <summary>Within <paramref name="min"/> and <paramref name="max"/>, the ends included when <paramref name="inclusive"/>.</summary>
    public static float Within(float value, float min, float max, bool inclusive, object owner, string rule) =>
        (inclusive ? value >= min && value <= max : value > min && value < max) ? value : throw Refused(value, owner, rule);

    private static ArgumentOutOfRangeException Refused(float value, object owner, string rule) => new("value", value, $"{owner}: {rule}.");
}
