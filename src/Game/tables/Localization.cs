using Data.AutoCSV;
using Data.Manager;
using Engine;
using Modules.Patterns;

namespace Modules.Localization;

/// <summary>Which language the texts are shown in: 0 English, 1 Chinese, 2 French, 3 German, 4 Spanish, 5 Japanese.</summary>
public static class Localization
{
    // The game runs in English; only tests choose another language.
    internal static int currentLocale;

    public static int CurrentLocale => currentLocale;
}

public static class LocalizedExt
{
    /// <summary>
    /// The text of <paramref name="key"/> in the current language; <paramref name="returnOnDefault"/>
    /// when the key is empty or has no row, or the language is unknown. A language cell left empty
    /// shows the English text; an empty English cell shows the empty text. The first call loads
    /// the localization table.
    /// </summary>
    public static string ToLocalizedString(this string? key, string returnOnDefault)
    {
        if (string.IsNullOrEmpty(key)) return returnOnDefault;
        if (!Singleton<AutoCsvReaderManager>.Instance.LocalizationCSVAutoModelDic.TryGetValue(key, out var row))
            return returnOnDefault;
        var text = TextIn(row, Localization.CurrentLocale);
        if (text == null) return returnOnDefault;
        return text.Length == 0 ? row.en : text;
    }

    private static string? TextIn(LocalizationCSVAutoModel row, int locale) => locale switch
    {
        0 => row.en,
        1 => row.cn,
        2 => row.fr,
        3 => row.de,
        4 => row.es,
        5 => row.jp,
        _ => null,
    };
}

/// <summary>Fills the text label on its object from <see cref="LocalizedKey"/> before the first frame; an unknown key blanks it.</summary>
public sealed class UITextLocalizer : Component
{
    public string LocalizedKey = "";

    protected override void Start()
    {
        var label = SceneObject.GetComponent<Text>();
        if (label == null)
        {
            Log.Error($"UITextLocalizer on \"{Name}\" has no text label to fill");
            return;
        }
        label.Value = LocalizedKey.ToLocalizedString("");
    }
}
