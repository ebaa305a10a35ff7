using System.Reflection;
using System.Runtime.InteropServices;
using Modules.Config;
using Modules.Localization;
using Modules.Patterns;
using Modules.Utilities;
using Runtime;

namespace Data.DBCollection;

// Facts about the build and the machine, computed on every call and never stored.
public static partial class CommonDataCollection
{
    private static AssemblyName? App => Assembly.GetEntryAssembly()?.GetName();

    /// <summary>The running application's identifier: the name of its executable assembly.</summary>
    public static string AppPkg => App?.Name ?? "";

    /// <summary>Application id of the back-end settings.</summary>
    public static string AppId => Singleton<NetworkConfigLoader>.Instance.ApplicationId;

    public static string AppVersion => App?.Version?.ToString() ?? "";

    /// <summary>The attribution SDK's id of this device; empty before the SDK has started.</summary>
    public static string IDFA => Singleton<AttributionHelper>.Instance.Sdk.DeviceId;
    public static string IDFV => IDFA;
    public static string AndroidID => IDFA;

    public static string Country => AndroidToolHelper.GetCountry();

    public static string Platform => "Android";

    /// <summary>Two-letter upper-case code of the system language.</summary>
    public static string Language => LanguageUtils.Get2LetterISOCodeFromSystemLanguage();

    /// <summary>Base offset of the local time zone from UTC in whole hours, truncated toward zero (+5:30 gives 5).</summary>
    public static int TimeZone => (int)TimeUtils.Clock.LocalTimeZone.BaseUtcOffset.TotalHours;

    public static string MCCMNC => "";

    public static string Carrier => "";

    public static string OsVersion => RuntimeInformation.OSDescription;

    /// <summary>A desktop has no model name; the platform and architecture stand for it ("linux-x64").</summary>
    public static string DeviceModel => RuntimeInformation.RuntimeIdentifier;

    public static string DeviceName => Environment.MachineName;
}
