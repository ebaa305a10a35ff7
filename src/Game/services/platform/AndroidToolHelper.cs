using System.Globalization;

namespace Runtime;

/// <summary>
/// Country codes, time zone, emulator check, vibration and sharing from the device. A desktop
/// build has no Android helper class behind it: the country is the operating system's region
/// (<see cref="SystemRegion"/>), every other query answers its fallback and the device actions do
/// nothing; <see cref="Device"/> is where a platform bridge would plug in.
/// </summary>
public static class AndroidToolHelper
{
    public const string FallbackCountry = "CN";

    /// <summary>The device bridge; null on a desktop build, where the fallbacks answer.</summary>
    public static IAndroidDevice? Device { get; set; }

    /// <summary>
    /// The operating system's region setting as a two-letter code, or null when it names none;
    /// the country asked for when no device bridge is plugged in.
    /// </summary>
    public static Func<string?> SystemRegion
    {
        get => systemRegion;
        set => systemRegion = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static Func<string?> systemRegion = CurrentRegion;

    /// <summary>The device's locale country; off the device the system's region, "CN" when it names none.</summary>
    public static string GetCountry() => Country(Device != null ? Device.GetLocaleCountry() : RegionCode(SystemRegion()));
    public static string GetNetworkCountry() => Country(Device?.GetNetworkCountry());
    public static string GetSimCountry() => Country(Device?.GetSimCountry());

    /// <summary>The device's time zone as it reports it; 0 off the device.</summary>
    public static int GetTimezone() => Device?.GetTimezone() ?? 0;

    public static bool IsEmulator() => Device?.IsEmulator() ?? false;

    /// <summary>Vibrates for <paramref name="time"/> milliseconds.</summary>
    public static void OpenShake(int time) => Device?.OpenShake(time);

    public static void CloseShake() => Device?.CloseShake();

    /// <summary>Offers <paramref name="shareText"/> to the device's share targets under <paramref name="subject"/>.</summary>
    public static void Share(string shareText, string subject) => Device?.Share(shareText, subject);

    private static string Country(string? reported) => reported?.ToUpperInvariant() ?? FallbackCountry;

    /// <summary>A two-letter region code, or null for anything else (empty, "001" for the world).</summary>
    private static string? RegionCode(string? region) =>
        region is { Length: 2 } && char.IsAsciiLetter(region[0]) && char.IsAsciiLetter(region[1]) ? region : null;

    /// <summary>
    /// The region of the user's settings. A "C" locale gives the invariant culture's region "IV"
    /// and a language alone ("fr") gives none: both name no country.
    /// </summary>
    private static string? CurrentRegion()
    {
        var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
        return region == "IV" ? null : region;
    }
}

/// <summary>The calls the game makes into the device's helper class and system.</summary>
public interface IAndroidDevice
{
    string GetLocaleCountry();
    string GetNetworkCountry();
    string GetSimCountry();
    int GetTimezone();
    bool IsEmulator();
    void OpenShake(int time);
    void CloseShake();
    void Share(string shareText, string subject);
}
