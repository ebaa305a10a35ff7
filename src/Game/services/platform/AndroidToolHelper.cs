namespace Runtime;

/// <summary>
/// Country codes, time zone, emulator check, vibration and sharing from the device. A desktop
/// build has no Android helper class behind it, so every query answers its fallback and the
/// device actions do nothing; <see cref="Device"/> is where a platform bridge would plug in.
/// </summary>
public static class AndroidToolHelper
{
    public const string FallbackCountry = "CN";

    /// <summary>The device bridge; null on a desktop build, where the fallbacks answer.</summary>
    public static IAndroidDevice? Device { get; set; }

    public static string GetCountry() => Country(Device?.GetLocaleCountry());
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
