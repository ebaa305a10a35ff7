using Modules.Patterns;

namespace Game.Tests.Numbers;

/// <summary>Amounts are printed and read with the decimal separator of the process's locale.</summary>
public class NumberLocaleTests
{
    [Fact]
    public void InvariantLocale_UsesAPoint()
    {
        using var _ = new CultureScope("");
        Assert.Equal(".", BigDecimal.DecimalSeparator);
        Assert.Equal("1.234K", new BigNumber(1234).ToString());
        Assert.Equal(new BigDecimal(15, 1), BigDecimal.Parse("1.5"));
        Assert.Throws<FormatException>(() => BigDecimal.Parse("1,5"));
    }

    [Fact]
    public void CommaLocale_PrintsAndReadsAComma()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1,234K", new BigNumber(1234).ToString());
        Assert.Equal("0,10", new BigNumber(0.1).ToString(4));
        Assert.Equal(new BigDecimal(15, 1), BigDecimal.Parse("1,5"));
        // The point is the group separator there, not a decimal one.
        Assert.Throws<FormatException>(() => BigDecimal.Parse("1.5"));
        Assert.Equal(0.25f, BigDecimal.Parse("0,25").ToFloat());
    }

    [Fact]
    public void CommaLocale_DropsADanglingComma()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("-999K", (new BigNumber(-999.5, 1)).ToString(5));
        Assert.Equal("1K", new BigNumber(1234).ToString(2));
    }

    public static TheoryData<string, double, string, long, int> StoredAmounts()
    {
        var data = new TheoryData<string, double, string, long, int>();
        foreach (string locale in new[] { "", "de-DE", "fr-FR" })
        {
            data.Add(locale, 0.5, "0.5", 5, 1);
            data.Add(locale, 999, "999", 999, 0);
            data.Add(locale, 1234567, "1.234M", 1234000, 0);
            data.Add(locale, -1999, "-1.99K", -1990, 0);
            data.Add(locale, 7.25e15, "7.25a", 7250000000000000, 0);
            data.Add(locale, 0.1, "0.100", 1, 1);
        }
        return data;
    }

    /// <summary>
    /// What is written under a locale reads back under it as the amount the text shows, and
    /// writing that again reads back the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredAmounts))]
    public void StoredText_ReadsBackUnderTheSameLocale(string locale, double value, string pointText, long unscaled, int places)
    {
        using var _ = new CultureScope(locale);
        string stored = new BigNumber(value).ToString();
        Assert.Equal(pointText.Replace(".", BigDecimal.DecimalSeparator), stored);

        var read = BigNumber.Parse(stored);
        Assert.Equal(0, BigDecimal.Compare(new BigDecimal(unscaled, places), read.ToDecimal()));
        Assert.Equal(read, BigNumber.Parse(read.ToString()));
    }
}
