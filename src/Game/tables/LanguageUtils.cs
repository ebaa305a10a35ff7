/*
 * Turns the culture the process shows its interface in into the upper-case language code used by
 * the player record. The work runs in two steps through SystemLanguage: SystemLanguageOf sorts a
 * culture into one of the enum's languages, by table lookup or, for Chinese, through ChineseOf,
 * and a switch then gives that language its code. The overload without arguments chains both steps
 * for the current UI culture, which it reads afresh on each call. The lookup table is filled once
 * at type initialization and is only read afterwards.
 */
using System.Globalization;

namespace Modules.Localization;

/// <summary>The languages a device reports.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Values are implicit and count up from Afrikaans = 0, so English is 10; a member inserted in
    /// the middle renumbers all that follow it.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch,
    English, Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic,
    Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese,
    Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish,
    /// <summary>
    /// The last three have no entry in the languages table: ChineseOf chooses the two Chinese
    /// forms, and a failed lookup gives Unknown.
    /// </summary>
    Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Unknown,
}

/// <summary>
/// A new language needs an enum member, a table entry and a switch arm. Without the entry its
/// cultures come out as Unknown, without the arm it falls to the default, and either way the code
/// is EN.
/// </summary>
public static class LanguageUtils
{
    /// <summary>The two-letter upper-case code of the system language, as the player record keeps it.</summary>
    public static string Get2LetterISOCodeFromSystemLanguage() =>
        Get2LetterISOCodeFromSystemLanguage(SystemLanguageOf(CultureInfo.CurrentUICulture));

    /// <summary>
    /// The record's code for <paramref name="language"/>. Some codes are the record's own and stay
    /// as they are (Hebrew IW, Indonesian IN, Belarusian BY, Hungarian EN); Chinese reported as
    /// simplified or traditional, and any unknown language, give EN.
    /// </summary>
    public static string Get2LetterISOCodeFromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => "AF",
        SystemLanguage.Arabic => "AR",
        SystemLanguage.Basque => "EU",
        SystemLanguage.Belarusian => "BY",
        SystemLanguage.Bulgarian => "BG",
        SystemLanguage.Catalan => "CA",
        SystemLanguage.Chinese => "ZH",
        SystemLanguage.Czech => "CS",
        SystemLanguage.Danish => "DA",
        SystemLanguage.Dutch => "NL",
        SystemLanguage.English => "EN",
        SystemLanguage.Estonian => "ET",
        SystemLanguage.Faroese => "FO",
        SystemLanguage.Finnish => "FI",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Greek => "EL",
        SystemLanguage.Hebrew => "IW",
        SystemLanguage.Hungarian => "EN",
        SystemLanguage.Icelandic => "IS",
        SystemLanguage.Indonesian => "IN",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Latvian => "LV",
        SystemLanguage.Lithuanian => "LT",
        SystemLanguage.Norwegian => "NO",
        SystemLanguage.Polish => "PL",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Romanian => "RO",
        SystemLanguage.Russian => "RU",
        SystemLanguage.SerboCroatian => "SH",
        SystemLanguage.Slovak => "SK",
        SystemLanguage.Slovenian => "SL",
        SystemLanguage.Spanish => "ES",
        SystemLanguage.Swedish => "SV",
        SystemLanguage.Thai => "TH",
        SystemLanguage.Turkish => "TR",
        SystemLanguage.Ukrainian => "UK",
        SystemLanguage.Vietnamese => "VI",
        _ => "EN",
    };

    /// <summary>
    /// The language a desktop culture stands for, by its ISO 639 code. Chinese with a script or
    /// region is reported as simplified or traditional, as phones report it.
    /// </summary>
    public static SystemLanguage SystemLanguageOf(CultureInfo culture)
    {
        // The region is dropped here, so en-US and en-GB both look up "en". A language without a
        // two-letter code yields three letters, such as "fil", which misses the table.
        var code = culture.TwoLetterISOLanguageName;
        // Chinese must branch off before the lookup, because the table has no "zh" key and would
        // answer Unknown.
        if (code == "zh") return ChineseOf(culture);
        return languages.TryGetValue(code, out var language) ? language : SystemLanguage.Unknown;
    }

    private static SystemLanguage ChineseOf(CultureInfo culture)
    {
        var name = culture.Name;
        // A bare "zh" tells neither script nor region. This is the one result that ends as code
        // ZH; zh-CN, for example, becomes ChineseSimplified and then EN.
        if (name is "zh" or "") return SystemLanguage.Chinese;
        // Either the script or the region can mark traditional: zh-Hant matches by script, zh-TW
        // by its ending. Whatever matches neither test, such as zh-SG, counts as simplified.
        return name.Contains("Hant") || name.EndsWith("-TW") || name.EndsWith("-HK") || name.EndsWith("-MO")
            ? SystemLanguage.ChineseTraditional
            : SystemLanguage.ChineseSimplified;
    }

    /// <summary>
    /// Keys are lower case and matched exactly. Several may share a language, as "nb", "nn" and
    /// "no" do, so the table cannot be reversed. Keys also differ from the record's codes: "he"
    /// leads to Hebrew, then to IW. With this indexer syntax a repeated key silently replaces the
    /// earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> languages = new()
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };
}
