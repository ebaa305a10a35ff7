using Data.Manager;
using Engine;
using Modules.Database;
using Modules.Database.Generics;
using Modules.Patterns;

namespace Data.DBCollection;

/// <summary>Names of the members of the player's common record; each is the member's own name.</summary>
public static class CommonDataKey
{
    public const string InstallVersion = nameof(InstallVersion);
    public const string SessionToken = nameof(SessionToken);
    public const string IsNewUser = nameof(IsNewUser);
    public const string LastServerTimestampMS = nameof(LastServerTimestampMS);
    public const string OfflineTimestamp = nameof(OfflineTimestamp);
    public const string DailyBoosterTimestamp = nameof(DailyBoosterTimestamp);
    public const string GuideStep = nameof(GuideStep);
    public const string RateUsLv = nameof(RateUsLv);
    public const string GameLv = nameof(GameLv);
    public const string GameUnlockLv = nameof(GameUnlockLv);
    public const string GameChapter = nameof(GameChapter);
    public const string CampaignComplete = nameof(CampaignComplete);
    public const string CampaignCompleteSeen = nameof(CampaignCompleteSeen);
    public const string PlayerLv = nameof(PlayerLv);
    public const string PlayerExp = nameof(PlayerExp);
    public const string RankLv = nameof(RankLv);
    public const string RankPoints = nameof(RankPoints);
    public const string Coins = nameof(Coins);
    public const string Gems = nameof(Gems);
    public const string Keys = nameof(Keys);
    public const string TaskLine1 = nameof(TaskLine1);
    public const string TaskLine2 = nameof(TaskLine2);
    public const string MysteryBoxProgress = nameof(MysteryBoxProgress);
    public const string FreeCoinsCount = nameof(FreeCoinsCount);
    public const string FreeCoinsTimestamp = nameof(FreeCoinsTimestamp);
    public const string FreeGemsCount = nameof(FreeGemsCount);
    public const string FreeGemsTimestamp = nameof(FreeGemsTimestamp);
    public const string NoAds = nameof(NoAds);
    public const string Subscription = nameof(Subscription);
    public const string DailyBooster = nameof(DailyBooster);
    public const string DailyCheckCount = nameof(DailyCheckCount);
    public const string DailyCheckTimestamp = nameof(DailyCheckTimestamp);
    public const string MusicOn = nameof(MusicOn);
    public const string SoundOn = nameof(SoundOn);
    public const string VibrationOn = nameof(VibrationOn);
    public const string MusicVolume = nameof(MusicVolume);
    public const string SoundVolume = nameof(SoundVolume);
    public const string FullScreen = nameof(FullScreen);
    public const string WindowWidth = nameof(WindowWidth);
    public const string WindowHeight = nameof(WindowHeight);
    public const string MusicClip = nameof(MusicClip);
    public const string WatchVideoCount = nameof(WatchVideoCount);
    public const string WatchInterCount = nameof(WatchInterCount);
    public const string GAID = nameof(GAID);
    public const string UserId = nameof(UserId);
    public const string UserRId = nameof(UserRId);
    public const string NetworkCountry = nameof(NetworkCountry);
}

/// <summary>
/// The player's common record: typed members over one JSON bag in the settings store, stored
/// under the bag's own type name. A getter answers the member's default while it is absent;
/// most setters write the whole record at once, the switches and counters that change often
/// only change it in memory and go out with the next write.
/// </summary>
public static partial class CommonDataCollection
{
    private static BaseJsonCollection<Storage.SETTINGS> Record => Singleton<BaseJsonCollection<Storage.SETTINGS>>.Instance;

    // ---- identity and time stamps ----

    /// <summary>Application version at first start.</summary>
    public static string? InstallVersion { get => Read<string?>(CommonDataKey.InstallVersion, null); set => SetAndSave(CommonDataKey.InstallVersion, value); }
    public static string? SessionToken { get => Read<string?>(CommonDataKey.SessionToken, null); set => SetAndSave(CommonDataKey.SessionToken, value); }
    /// <summary>Cleared by the loading window at first start.</summary>
    public static bool IsNewUser { get => Read(CommonDataKey.IsNewUser, true); set => SetAndSave(CommonDataKey.IsNewUser, value); }
    public static long LastServerTimestampMS { get => Read(CommonDataKey.LastServerTimestampMS, 0L); set => SetAndSave(CommonDataKey.LastServerTimestampMS, value); }
    /// <summary>UTC seconds at which the game last went to the background or closed.</summary>
    public static long OfflineTimestamp { get => Read(CommonDataKey.OfflineTimestamp, 0L); set => SetAndSave(CommonDataKey.OfflineTimestamp, value); }
    public static long DailyBoosterTimestamp { get => Read(CommonDataKey.DailyBoosterTimestamp, 0L); set => SetAndSave(CommonDataKey.DailyBoosterTimestamp, value); }

    // ---- guide and missions ----

    /// <summary>Progress of the first-play guide.</summary>
    public static int GuideStep { get => Read(CommonDataKey.GuideStep, 0, NotNegative); set => SetAndSave(CommonDataKey.GuideStep, value); }
    /// <summary>Unlocked mission number at which the rate-us window opens.</summary>
    public static int RateUsLv { get => Read(CommonDataKey.RateUsLv, 11); set => SetAndSave(CommonDataKey.RateUsLv, value); }
    /// <summary>Mission number within the chapter, 1 to 20.</summary>
    public static int GameLv { get => Read(CommonDataKey.GameLv, 1, InMission); set => SetAndSave(CommonDataKey.GameLv, value); }
    /// <summary>Highest mission number unlocked.</summary>
    public static int GameUnlockLv { get => Read(CommonDataKey.GameUnlockLv, 1, InMission); set => SetAndSave(CommonDataKey.GameUnlockLv, value); }
    public static int GameChapter { get => Read(CommonDataKey.GameChapter, 1, InChapters); set => SetAndSave(CommonDataKey.GameChapter, value); }
    /// <summary>The last mission of the last chapter has been won once.</summary>
    public static bool CampaignComplete { get => Read(CommonDataKey.CampaignComplete, false); set => SetAndSave(CommonDataKey.CampaignComplete, value); }
    /// <summary>The player has seen the campaign-complete message (it shows once).</summary>
    public static bool CampaignCompleteSeen { get => Read(CommonDataKey.CampaignCompleteSeen, false); set => SetAndSave(CommonDataKey.CampaignCompleteSeen, value); }

    // ---- commander ----

    public static int PlayerLv { get => Read(CommonDataKey.PlayerLv, 1, AtLeastOne); set => SetAndSave(CommonDataKey.PlayerLv, value); }
    /// <summary>Experience within the current level.</summary>
    /// <exception cref="FormatException">The stored text is no amount.</exception>
    public static BigNumber PlayerExp { get => GetAmount(CommonDataKey.PlayerExp); set => SetAmount(CommonDataKey.PlayerExp, value); }
    public static int RankLv { get => Read(CommonDataKey.RankLv, 1, AtLeastOne); set => SetAndSave(CommonDataKey.RankLv, value); }
    /// <summary>Unspent skill points.</summary>
    public static int RankPoints { get => Read(CommonDataKey.RankPoints, 0, NotNegative); set => SetAndSave(CommonDataKey.RankPoints, value); }

    // ---- currencies ----

    /// <exception cref="FormatException">The stored text is no amount.</exception>
    public static BigNumber Coins { get => GetAmount(CommonDataKey.Coins); set => SetAmount(CommonDataKey.Coins, value); }
    public static int Gems { get => Read(CommonDataKey.Gems, 0, NotNegative); set => SetAndSave(CommonDataKey.Gems, value); }
    public static int Keys { get => Read(CommonDataKey.Keys, 0, NotNegative); set => SetAndSave(CommonDataKey.Keys, value); }

    // ---- tasks, boxes, free rewards and offers ----

    public static int TaskLine1 { get => Read(CommonDataKey.TaskLine1, 10001); set => SetAndSave(CommonDataKey.TaskLine1, value); }
    public static int TaskLine2 { get => Read(CommonDataKey.TaskLine2, 20001); set => SetAndSave(CommonDataKey.TaskLine2, value); }
    public static int MysteryBoxProgress { get => Read(CommonDataKey.MysteryBoxProgress, 0); set => SetAndSave(CommonDataKey.MysteryBoxProgress, value); }
    public static int FreeCoinsCount { get => Read(CommonDataKey.FreeCoinsCount, 0); set => SetAndSave(CommonDataKey.FreeCoinsCount, value); }
    public static long FreeCoinsTimestamp { get => Read(CommonDataKey.FreeCoinsTimestamp, 0L); set => SetAndSave(CommonDataKey.FreeCoinsTimestamp, value); }
    public static int FreeGemsCount { get => Read(CommonDataKey.FreeGemsCount, 0); set => SetAndSave(CommonDataKey.FreeGemsCount, value); }
    public static long FreeGemsTimestamp { get => Read(CommonDataKey.FreeGemsTimestamp, 0L); set => SetAndSave(CommonDataKey.FreeGemsTimestamp, value); }
    /// <summary>When true no advertisement is shown and rewarded bonuses come without a video.</summary>
    public static bool NoAds { get => Read(CommonDataKey.NoAds, false); set => SetAndSave(CommonDataKey.NoAds, value); }
    public static bool Subscription { get => Read(CommonDataKey.Subscription, false); set => SetAndSave(CommonDataKey.Subscription, value); }
    public static bool DailyBooster { get => Read(CommonDataKey.DailyBooster, false); set => SetAndSave(CommonDataKey.DailyBooster, value); }
    public static int DailyCheckCount { get => Read(CommonDataKey.DailyCheckCount, 0); set => SetAndSave(CommonDataKey.DailyCheckCount, value); }
    public static long DailyCheckTimestamp { get => Read(CommonDataKey.DailyCheckTimestamp, 0L); set => SetAndSave(CommonDataKey.DailyCheckTimestamp, value); }

    // ---- the player's settings: saved at once, so a restart keeps them ----

    public static bool MusicOn { get => Read(CommonDataKey.MusicOn, true); set => SetAndSave(CommonDataKey.MusicOn, value); }
    public static bool SoundOn { get => Read(CommonDataKey.SoundOn, true); set => SetAndSave(CommonDataKey.SoundOn, value); }
    /// <summary>Read before every vibration.</summary>
    public static bool VibrationOn { get => Read(CommonDataKey.VibrationOn, true); set => SetAndSave(CommonDataKey.VibrationOn, value); }
    /// <summary>The player's music volume in tenths, 0 to 10, over the game's own mix level.</summary>
    public static int MusicVolume { get => Read(CommonDataKey.MusicVolume, MaxVolume, IsVolume); set => SetAndSave(CommonDataKey.MusicVolume, Volume(value)); }
    /// <summary>The player's effects volume in tenths, 0 to 10.</summary>
    public static int SoundVolume { get => Read(CommonDataKey.SoundVolume, MaxVolume, IsVolume); set => SetAndSave(CommonDataKey.SoundVolume, Volume(value)); }
    public static bool FullScreen { get => Read(CommonDataKey.FullScreen, false); set => SetAndSave(CommonDataKey.FullScreen, value); }
    /// <summary>The window's size in screen pixels as the player chose it; 0 while never chosen.</summary>
    public static int WindowWidth { get => Read(CommonDataKey.WindowWidth, 0, NotNegative); set => SetAndSave(CommonDataKey.WindowWidth, value); }
    public static int WindowHeight { get => Read(CommonDataKey.WindowHeight, 0, NotNegative); set => SetAndSave(CommonDataKey.WindowHeight, value); }

    public const int MaxVolume = 10;

    // ---- counters: kept in memory, written with the next write ----

    public static int MusicClip { get => Read(CommonDataKey.MusicClip, 0); set => Record.SetValue(CommonDataKey.MusicClip, value); }
    public static int WatchVideoCount { get => Read(CommonDataKey.WatchVideoCount, 0); set => Record.SetValue(CommonDataKey.WatchVideoCount, value); }
    public static int WatchInterCount { get => Read(CommonDataKey.WatchInterCount, 0); set => Record.SetValue(CommonDataKey.WatchInterCount, value); }

    // ---- device and account ids ----

    /// <summary>Advertising id delivered by the attribution service at start-up.</summary>
    public static string? GAID { get => Read<string?>(CommonDataKey.GAID, ""); set => SetAndSave(CommonDataKey.GAID, value); }
    public static string? UserId { get => Read<string?>(CommonDataKey.UserId, null); set => SetAndSave(CommonDataKey.UserId, value); }
    public static string? UserRId { get => Read<string?>(CommonDataKey.UserRId, null); set => SetAndSave(CommonDataKey.UserRId, value); }
    public static string? NetworkCountry { get => Read<string?>(CommonDataKey.NetworkCountry, ""); set => Record.SetValue(CommonDataKey.NetworkCountry, value); }

    private static readonly Func<int, bool> InMission = static v => v is >= 1 and <= MissionProgress.MissionsPerChapter;
    private static readonly Func<int, bool> InChapters = static v => v is >= 1 and <= MissionProgress.LastChapter;
    private static readonly Func<int, bool> AtLeastOne = static v => v >= 1;
    private static readonly Func<int, bool> NotNegative = static v => v >= 0;
    private static readonly Func<int, bool> IsVolume = static v => v is >= 0 and <= MaxVolume;

    private static int Volume(int value) => IsVolume(value)
        ? value
        : throw new ArgumentOutOfRangeException(nameof(value), value, $"A volume runs from 0 to {MaxVolume}.");

    /// <summary>
    /// The member's value, or <paramref name="fallback"/> while it is absent. A value of the wrong
    /// kind, or one <paramref name="valid"/> rejects, is set aside beside the member and the
    /// fallback answered, so one bad value costs that value only.
    /// </summary>
    private static T Read<T>(string key, T fallback, Func<T, bool>? valid = null)
    {
        var record = Record;
        if (!record.Contains(key)) return fallback;
        try
        {
            var value = record.GetValue(key, fallback);
            return valid == null || valid(value) ? value : SetAside(key, fallback, "out of range");
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            return SetAside(key, fallback, e.Message);
        }
    }

    private static BigNumber GetAmount(string key)
    {
        var text = Read(key, "0") ?? "0";
        try
        {
            var amount = StoredAmount.Read(text);
            if (amount.IsNegative()) return SetAside(key, new BigNumber(), "negative");
            // Past the last suffix the amount could be neither shown nor written back.
            return amount.Digits < BigNumber.NOTATIONS.Length ? amount : SetAside(key, new BigNumber(), "too large");
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return SetAside(key, new BigNumber(), e.Message);
        }
    }

    private static T SetAside<T>(string key, T fallback, string why)
    {
        var (backup, text) = Record.KeepAsideValue(key);
        Log.Error($"Saved value {key} = {text} cannot be used ({why}); kept it in the record as \"{backup}\" and went on with {fallback}.");
        SetAsideNotices.Add($"the saved value of {key} ({Shorten(text)})", $"the save file, beside it as {backup}");
        return fallback;
    }

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..21] + "...";

    private static void SetAmount(string key, BigNumber value)
    {
        ArgumentNullException.ThrowIfNull(value);
        SetAndSave(key, StoredAmount.Write(value));
    }

    private static void SetAndSave(string key, int value)
    {
        Record.SetValue(key, value);
        Record.Save();
    }

    private static void SetAndSave(string key, long value)
    {
        Record.SetValue(key, value);
        Record.Save();
    }

    private static void SetAndSave(string key, bool value)
    {
        Record.SetValue(key, value);
        Record.Save();
    }

    private static void SetAndSave(string key, string? value)
    {
        Record.SetValue(key, value);
        Record.Save();
    }
}
