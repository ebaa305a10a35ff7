using System.Globalization;

namespace Runtime;

public enum AdFillMode
{
    /// <summary>Every load succeeds.</summary>
    Always,
    /// <summary>Every load fails with no fill.</summary>
    Never,
    /// <summary>Loads fail until the network has been started for <see cref="AdFill.Seconds"/>.</summary>
    AfterSeconds,
    /// <summary>Loads succeed but every show fails to display.</summary>
    FailDisplay,
}

/// <summary>How the local ad network fills requests; the build setting "AdsFill" reads "Always", "Never", "FailDisplay" or "AfterSeconds:N".</summary>
public readonly record struct AdFill(AdFillMode Mode, float Seconds = 0)
{
    public const string Setting = "AdsFill";

    public static AdFill Parse(string text)
    {
        var parts = text.Split(':');
        if (Enum.TryParse<AdFillMode>(parts[0].Trim(), out var mode) && Enum.IsDefined(mode))
        {
            if (mode != AdFillMode.AfterSeconds && parts.Length == 1) return new AdFill(mode);
            if (mode == AdFillMode.AfterSeconds && parts.Length == 2
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                && seconds >= 0 && float.IsFinite(seconds))
                return new AdFill(mode, seconds);
        }
        throw new FormatException(
            $"Ad fill \"{text}\" is not one of \"Always\", \"Never\", \"FailDisplay\" or \"AfterSeconds:N\".");
    }
}
