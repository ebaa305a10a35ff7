/*
 * Checks text lookup by key and language, the component that fills labels, and the mapping of
 * system languages to two-letter codes and of cultures to system languages. The constructor writes
 * a small localization table and drops the cached table manager, so lookups through the static
 * Localization class load this table. Dispose drops the manager again, removes the table and sets
 * the language index back to 0.
 */
using System.Globalization;
using Data.Manager;
using Engine;
using Modules.Localization;
using Modules.Patterns;

namespace Game.Tests.Tables;

[Collection(GlobalState.Name)]
public sealed class LocalizationTests : HostedTest
{
    private readonly TempResources resources = new();

    public LocalizationTests()
    {
        // The language index follows the columns with def left out: 0 en, 1 cn, 2 fr, 3 de, 4 es,
        // 5 jp. The second line is the skipped annotation row.
        resources.Write("CSV/localization.csv",
            "key,en,def,cn,fr,de,es,jp\n" +
            "key,English,unused,Chinese,French,German,Spanish,Japanese\n" +
            "hello,Hello<comma> commander,,指挥官你好,Bonjour,Hallo,Hola,こんにちは\n" +
            "untranslated,Only English,,,,,,\n" +
            "blank,,,空,Vide,Leer,Vacío,空\n");
        // Without this, a table loaded by an earlier test would answer the lookups.
        Singleton<AutoCsvReaderManager>.ResetForTests();
    }

    public override void Dispose()
    {
        // The language index and the cached manager are static and outlive the test, so later
        // tests would otherwise see this language and this table.
        Localization.currentLocale = 0;
        Singleton<AutoCsvReaderManager>.ResetForTests();
        resources.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Indexes outside 0 to 5 give the default, as a missing key does; a null key can be passed
    /// because the lookup is an extension method.
    /// </summary>
    [Theory]
    [InlineData(0, "hello", "Hello, commander")]
    [InlineData(1, "hello", "指挥官你好")]
    [InlineData(2, "hello", "Bonjour")]
    [InlineData(3, "hello", "Hallo")]
    [InlineData(4, "hello", "Hola")]
    [InlineData(5, "hello", "こんにちは")]
    [InlineData(3, "untranslated", "Only English")] // an empty language cell falls back to English
    [InlineData(0, "blank", "")]                    // an empty English cell is shown empty
    [InlineData(2, "blank", "Vide")]
    [InlineData(0, "missing", "default")]
    [InlineData(0, "", "default")]
    [InlineData(0, null, "default")]
    [InlineData(6, "hello", "default")]
    [InlineData(-1, "hello", "default")]
    public void LooksTheKeyUpInTheCurrentLanguage(int locale, string? key, string expected)
    {
        Localization.currentLocale = locale;
        Assert.Equal(expected, key.ToLocalizedString("default"));
    }

    [Fact]
    public void TheGameRunsInEnglish()
    {
        Assert.Equal(0, Localization.CurrentLocale);
    }

    [Fact]
    public void ALocalizerFillsItsLabelBeforeTheFirstFrameAndBlanksItForAnUnknownKey()
    {
        var known = Label("Title", "hello", "placeholder");
        var unknown = Label("Hint", "no_such_key", "placeholder");
        // The label is filled during the first step, so the placeholder is still there; an unknown
        // key then blanks it instead of keeping it.
        Assert.Equal("placeholder", known.Value);

        Host.Step();

        Assert.Equal("Hello, commander", known.Value);
        Assert.Equal("", unknown.Value);
    }

    [Fact]
    public void ALocalizerWithoutALabelReportsIt()
    {
        using var log = Log.Capture();
        new SceneObject("Bare").AddComponent<UITextLocalizer>().LocalizedKey = "hello";

        Host.Step();

        Assert.Contains(log.Errors, line => line.Contains("\"Bare\""));
    }

    private static Text Label(string name, string key, string shown)
    {
        var obj = SceneObject.Create<RectTransform>(name);
        var label = obj.AddComponent<Text>();
        label.Value = shown;
        // Setting the key after adding the component is early enough, since the label is filled at
        // the next step.
        obj.AddComponent<UITextLocalizer>().LocalizedKey = key;
        return label;
    }

    /// <summary>
    /// Hebrew and Indonesian yield the older codes IW and IN. The plain Chinese value gives ZH,
    /// while the simplified and traditional ones give EN, as Unknown does.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Hungarian, "EN")]
    [InlineData(SystemLanguage.Hebrew, "IW")]
    [InlineData(SystemLanguage.Indonesian, "IN")]
    [InlineData(SystemLanguage.Belarusian, "BY")]
    [InlineData(SystemLanguage.German, "DE")]
    [InlineData(SystemLanguage.Japanese, "JA")]
    [InlineData(SystemLanguage.SerboCroatian, "SH")]
    [InlineData(SystemLanguage.Chinese, "ZH")]
    [InlineData(SystemLanguage.ChineseSimplified, "EN")]
    [InlineData(SystemLanguage.ChineseTraditional, "EN")]
    [InlineData(SystemLanguage.Unknown, "EN")]
    public void LanguageCodesForThePlayerRecord(SystemLanguage language, string code)
    {
        Assert.Equal(code, LanguageUtils.Get2LetterISOCodeFromSystemLanguage(language));
    }

    /// <summary>
    /// Chinese is split by region or script: CN is simplified, TW and Hant are traditional. Swahili
    /// has no match and gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("hu-HU", SystemLanguage.Hungarian)]
    [InlineData("he-IL", SystemLanguage.Hebrew)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void DesktopCulturesMapToTheirLanguage(string culture, SystemLanguage language)
    {
        Assert.Equal(language, LanguageUtils.SystemLanguageOf(CultureInfo.GetCultureInfo(culture)));
    }
}
