/*
 * Pins how TypeConverter turns table text and loosely typed values into typed ones. The overload
 * that takes a Type reads field text, the generic one coerces an object of unknown type, and
 * GetBigNumber reads amounts. Lists split at '#', and malformed text surfaces as an exception
 * instead of turning into a default. Two tests hold a CultureScope until they end, to show that a
 * point stays the decimal separator under another locale.
 */
using System.Globalization;
using Modules.Converters;
using Game.Tests.Numbers;
using Modules.Patterns;

namespace Game.Tests.Tables;

public class TypeConverterTests
{
    /// <summary>
    /// The string rows differ on purpose: "&lt;comma&gt;" becomes a comma in a plain string field
    /// but stays as written inside a List&lt;string&gt;. A trailing '#' adds a last empty item, so
    /// "a#b#" would give three, while empty text gives a list with no items at all.
    /// </summary>
    public static TheoryData<string, Type, object> FieldCases => new()
    {
        { " -7 ", typeof(int), -7 },
        { "+12", typeof(int), 12 },
        { "TRUE", typeof(bool), true },
        { " false ", typeof(bool), false },
        { "1.5", typeof(double), 1.5 },
        { "9000000000", typeof(long), 9_000_000_000L },
        { "0.25", typeof(float), 0.25f },
        { "Hello<comma> world", typeof(string), "Hello, world" },
        { "3#6", typeof(List<int>), new List<int> { 3, 6 } },
        { "", typeof(List<int>), new List<int>() },
        { "1.5#2", typeof(List<double>), new List<double> { 1.5, 2 } },
        { "1#-2", typeof(List<long>), new List<long> { 1, -2 } },
        { "0.5", typeof(List<float>), new List<float> { 0.5f } },
        { "true#False", typeof(List<bool>), new List<bool> { true, false } },
        { "Hello<comma> world#b#", typeof(List<string>), new List<string> { "Hello<comma> world", "b", "" } },
        { "", typeof(List<string>), new List<string>() },
    };

    [Theory]
    [MemberData(nameof(FieldCases))]
    public void FieldTextConvertsByFieldType(string text, Type type, object expected)
    {
        Assert.Equal(expected, TypeConverter.DOConvert(text, type));
    }

    /// <summary>
    /// 3000000000 is well-formed but above int.MaxValue (2,147,483,647), hence the overflow instead
    /// of a format error.
    /// </summary>
    [Theory]
    [InlineData("", typeof(int), typeof(FormatException))]
    [InlineData("1.5", typeof(int), typeof(FormatException))]
    [InlineData("3000000000", typeof(int), typeof(OverflowException))]
    [InlineData("yes", typeof(bool), typeof(FormatException))]
    [InlineData("1#x", typeof(List<int>), typeof(FormatException))]
    public void MalformedFieldRaisesTheParseError(string text, Type type, Type error)
    {
        // IsType wants the exact exception type, so a wrapped or derived exception fails here, and
        // so does no exception, which Record.Exception reports as null.
        Assert.IsType(error, Record.Exception(() => TypeConverter.DOConvert(text, type)));
    }

    [Fact]
    public void DecimalsReadTheSameUnderACommaDecimalLocale()
    {
        // In de-DE the point groups thousands, so a parse that followed the current culture would
        // read "1.5" as 15.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(1.5, TypeConverter.DOConvert("1.5", typeof(double)));
        Assert.Equal(1.5f, TypeConverter.DOConvert("1.5", typeof(float)));
    }

    [Fact]
    public void LooseValuesCoerceToTheAskedType()
    {
        Assert.Equal(12, TypeConverter.DOConvert<int>("12"));
        Assert.Equal(5, TypeConverter.DOConvert<int>(5L));
        Assert.Equal(3L, TypeConverter.DOConvert<long>(3));
        Assert.Equal("5", TypeConverter.DOConvert<string>(5L));
        Assert.True(TypeConverter.DOConvert<bool>("True"));
        Assert.True(TypeConverter.DOConvert<bool>(1L));
    }

    /// <summary>
    /// Null and objects with no conversion fall back to default(T), whereas text that fails to
    /// parse and numbers out of range throw, so bad data is not mistaken for zero.
    /// </summary>
    [Fact]
    public void ImpossibleCoercionAnswersTheDefaultButBadTextAndOverflowRaise()
    {
        Assert.Equal(0, TypeConverter.DOConvert<int>(null));
        Assert.Equal(0, TypeConverter.DOConvert<int>(new object()));
        Assert.False(TypeConverter.DOConvert<bool>(new List<int>()));
        Assert.Null(TypeConverter.DOConvert<string>(null));
        Assert.Throws<FormatException>(() => TypeConverter.DOConvert<bool>("yes"));
        Assert.Throws<OverflowException>(() => TypeConverter.DOConvert<int>(long.MaxValue));
    }

    /// <summary>
    /// The part after '#' is a power of 1000: "1.5#1" is 1.5 x 1000 = 1500, the same as "1.5K".
    /// Spaces around a part and a third part, here 7, do not change the result.
    /// </summary>
    [Theory]
    [InlineData("1.5K")]
    [InlineData("1500")]
    [InlineData("1.5#1")]
    [InlineData(" 1.5 #1#7")]
    public void AmountFormsAgree(string text)
    {
        Assert.Equal(new BigNumber(1500), TypeConverter.DOConvert(text, typeof(BigNumber)));
        Assert.Equal(new BigNumber(1500), TypeConverter.DOConvert<BigNumber>(text));
    }

    [Fact]
    public void AmountsReadTheSameUnderACommaDecimalLocale()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(new BigNumber(1500), TypeConverter.GetBigNumber("1.5K"));
        Assert.Equal(new BigNumber(2500), TypeConverter.GetBigNumber("2.5#1"));
        // Fails if the parse switched the thread's culture and did not put it back.
        Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
    }

    [Fact]
    public void EmptyAmountIsZeroAndAmountListsSplitAtHash()
    {
        // Same, not Equal: empty text must give the shared Zero instance.
        Assert.Same(BigNumber.Zero, TypeConverter.DOConvert("", typeof(BigNumber)));
        Assert.Empty((List<BigNumber>)TypeConverter.DOConvert("", typeof(List<BigNumber>))!);
        // In a list '#' separates the items, so "1K#2#" is 1000, 2 and an empty last item that
        // reads as zero, not 1 with a power of 2.
        Assert.Equal(new List<BigNumber> { new(1000), new(2), BigNumber.Zero },
            TypeConverter.DOConvert("1K#2#", typeof(List<BigNumber>)));
    }

    /// <summary>
    /// One bad piece per row: an unknown suffix, a bad number and a bad power.
    /// </summary>
    [Theory]
    [InlineData("1.5Q")]
    [InlineData("abc#1")]
    [InlineData("1.5#x")]
    public void MalformedAmountRaisesTheParseError(string text)
    {
        Assert.Throws<FormatException>(() => TypeConverter.GetBigNumber(text));
    }
}
