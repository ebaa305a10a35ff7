/*
 * Pins down BigDecimal, a whole number paired with a count of decimal places. The tests cover
 * parsing and printing, arithmetic, powers, comparison, and conversion from and to binary floating
 * point. Most go through D, which parses a text, and compare the printed result, because printing
 * also shows the places that a numeric comparison would ignore.
 */
using System.Numerics;
using Modules.Patterns;

namespace Game.Tests.Numbers;

public class BigDecimalTests : InvariantCultureTests
{
    private static BigDecimal D(string text) => BigDecimal.Parse(text);

    /// <summary>
    /// The expected digits of one third, since division stops at 100 places.
    /// </summary>
    private static readonly string Threes = new('3', 100);

    [Theory]
    [InlineData("1.234", 1234, 3, "1.234")]
    [InlineData("0.00", 0, 2, "0.00")]
    [InlineData("-0.25", -25, 2, "-0.25")]
    [InlineData("12", 12, 0, "12")]
    [InlineData(".5", 5, 1, "0.5")]
    [InlineData("5.", 5, 0, "5")]
    [InlineData("+3", 3, 0, "3")]
    [InlineData(" 7.50 ", 750, 2, "7.50")]
    [InlineData("-.05", -5, 2, "-0.05")]
    public void Parse_KeepsEveryWrittenPlace(string text, long unscaled, int places, string printed)
    {
        var value = D(text);
        // The value is unscaled divided by ten to the power of places, so 1.234 is 1234 with 3
        // places. Equality includes the places, so 0.00 must keep its two.
        Assert.Equal(new BigDecimal(unscaled, places), value);
        Assert.Equal(printed, value.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("-")]
    [InlineData("1.2.3")]
    [InlineData("1.-5")]
    [InlineData(".-5")]
    [InlineData("1.5 0")]
    [InlineData("1,5")]
    [InlineData("12a")]
    [InlineData("1e5")]
    [InlineData("- 5")]
    public void Parse_RejectsMalformedText(string text)
    {
        // The message must quote the rejected text, even when it is empty.
        var error = Assert.Throws<FormatException>(() => D(text));
        Assert.Contains($"\"{text}\"", error.Message);
    }

    [Theory]
    [InlineData(30, 1, "3.0")]
    [InlineData(5, 2, "0.05")]
    [InlineData(-5, 3, "-0.005")]
    [InlineData(0, 2, "0.00")]
    [InlineData(-1234, 0, "-1234")]
    public void ToString_PrintsTrailingAndLeadingZeros(long unscaled, int places, string printed) =>
        Assert.Equal(printed, new BigDecimal(unscaled, places).ToString());

    /// <summary>
    /// Division cuts rather than rounds, so 2 / -3 ends in 6 and not 7. Exact results keep only the
    /// places they need: 1.50 / 0.5 prints 3, and 0.00 / 7 prints 0.
    /// </summary>
    public static TheoryData<string, string, string> Quotients => new()
    {
        { "1", "3", "0." + Threes },
        { "-1", "3", "-0." + Threes },
        { "2", "-3", "-0." + new string('6', 100) },
        { "10", "4", "2.5" },
        { "100", "0.5", "200" },
        { "1", "8", "0.125" },
        { "1000", "1000", "1" },
        { "1.50", "0.5", "3" },
        { "0.00", "7", "0" },
    };

    [Theory]
    [MemberData(nameof(Quotients))]
    public void Divide_KeepsOnlyNeededPlacesAndCutsAtHundred(string a, string b, string quotient) =>
        Assert.Equal(quotient, (D(a) / D(b)).ToString());

    /// <summary>
    /// The quotient is cut towards zero first: 5.5 % 2 is 5.5 - 2 * 2 = 1.5, and -7 % 2 is -7 + 3 *
    /// 2 = -1. The divisor's sign has no effect.
    /// </summary>
    [Theory]
    [InlineData("7", "2", "1")]
    [InlineData("-7", "2", "-1")]
    [InlineData("7", "-2", "1")]
    [InlineData("5.5", "2", "1.5")]
    [InlineData("5.25", "0.5", "0.25")]
    [InlineData("1500", "1000", "500")]
    public void Remainder_FollowsTheDividendsSign(string a, string b, string remainder) =>
        Assert.Equal(remainder, (D(a) % D(b)).ToString());

    /// <summary>
    /// A zero written with places is still a zero divisor.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("0.00")]
    public void DivideAndRemainder_ByZeroThrow(string zero)
    {
        Assert.Throws<DivideByZeroException>(() => D("1") / D(zero));
        Assert.Throws<DivideByZeroException>(() => D("1") % D(zero));
    }

    /// <summary>
    /// Sums and differences take the larger number of places, products add them up: -0.5 * 0.50 has
    /// 1 + 2 places and prints -0.250.
    /// </summary>
    [Theory]
    [InlineData("1.5", "-", "1.5", "0.0")]
    [InlineData("1", "-", "0.999", "0.001")]
    [InlineData("0.1", "+", "0.25", "0.35")]
    [InlineData("1.5", "*", "2", "3.0")]
    [InlineData("-0.5", "*", "0.50", "-0.250")]
    public void SumsAndProducts_CarryTheirPlaces(string a, string op, string b, string result)
    {
        var value = op switch { "+" => D(a) + D(b), "-" => D(a) - D(b), _ => D(a) * D(b) };
        Assert.Equal(result, value.ToString());
    }

    [Fact]
    public void ZeroWithPlaces_ComparesEqualToZeroButIsNotEqual()
    {
        // The result is 0.0, which keeps one place. CompareTo looks at the value alone, while
        // Equals and the operators also look at the places, so a test for zero needs CompareTo or
        // Sign.
        var zero = D("1.5") - D("1.5");
        Assert.Equal(0, zero.CompareTo(BigDecimal.Zero));
        Assert.False(zero.Equals(BigDecimal.Zero));
        Assert.True(zero != BigDecimal.Zero);
        Assert.Equal(0, BigDecimal.Compare(D("1.5"), D("1.50")));
        Assert.NotEqual(D("1.5"), D("1.50"));
    }

    /// <summary>
    /// Positive powers multiply the places, so 1.50 squared has four. Negative ones divide 1 by the
    /// positive power: 1000 to the -2 is 1 / 1000000.
    /// </summary>
    [Theory]
    [InlineData("1000", -2, "0.000001")]
    [InlineData("1000", 0, "1")]
    [InlineData("1.50", 2, "2.2500")]
    [InlineData("2", -1, "0.5")]
    [InlineData("-2", 3, "-8")]
    [InlineData("-2", -3, "-0.125")]
    [InlineData("0", 3, "0")]
    public void Pow_NegativeExponentsTakeTheReciprocal(string baseValue, int exponent, string result) =>
        Assert.Equal(result, BigDecimal.Pow(D(baseValue), exponent).ToString());

    [Fact]
    public void Pow_OfZeroExponentIsOne() => Assert.Equal(BigDecimal.One, BigDecimal.Pow(D("1000"), 0));

    [Theory]
    [InlineData("0")]
    [InlineData("0.0")]
    public void Pow_ZeroToNegativePowerIsAnArgumentError(string zero)
    {
        var error = Assert.Throws<ArgumentException>(() => BigDecimal.Pow(D(zero), -1));
        Assert.Equal("baseValue", error.ParamName);
        // Only the start is compared because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("cannot raise zero to a negative power", error.Message);
    }

    /// <summary>
    /// The double nearest to 0.1 is slightly above it, and every digit of that binary value must
    /// appear rather than the short form 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1000000000000000055511151231257827021181583404541015625")]
    [InlineData(1.2, "1.1999999999999999555910790149937383830547332763671875")]
    [InlineData(0.5, "0.5")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(1e20, "100000000000000000000")]
    [InlineData(4503599627370497.0, "4503599627370497")] // 2^52 + 1: the one binary exponent with no shift
    [InlineData(0.0, "0")]
    public void FromDouble_IsTheExactBinaryValue(double value, string exact) =>
        Assert.Equal(exact, new BigDecimal(value).ToString());

    /// <summary>
    /// Negative zero has its sign bit set, but the result must carry neither a sign nor places.
    /// </summary>
    [Fact]
    public void FromDouble_NegativeZeroIsPlainZero() => Assert.Equal(BigDecimal.Zero, new BigDecimal(-0.0));

    /// <summary>
    /// A float is further from 1.2 than a double is, so the digits differ from the double case
    /// above.
    /// </summary>
    [Fact]
    public void FromFloat_IsTheExactValueOfTheFloat() =>
        Assert.Equal("1.2000000476837158203125", new BigDecimal(1.2f).ToString());

    [Theory]
    [InlineData(1e-300)]
    [InlineData(double.Epsilon)]
    [InlineData(-3.7e-20)]
    [InlineData(123456.789)]
    public void FromDouble_StaysExactForTinyMagnitudes(double value)
    {
        var exact = new BigDecimal(value);
        // Reading back alone would not prove exactness, since a slightly shortened value can round
        // to the same double.
        Assert.Equal(value, double.Parse(exact.ToString(), System.Globalization.CultureInfo.InvariantCulture));
        // Nothing was cut off: every double times 2^1074 is a whole number.
        var scaled = exact * new BigDecimal(BigInteger.Pow(2, 1074), 0);
        // The smallest double is 2^-1074, so a remainder by one shows any lost digit. Cutting at
        // 100 places, as division does, would turn 1e-300 into zero.
        Assert.Equal(0, (scaled % BigDecimal.One).Sign);
    }

    [Theory]
    [InlineData(double.NaN, "Argument is not a number")]
    [InlineData(double.PositiveInfinity, "Argument is infinity")]
    [InlineData(double.NegativeInfinity, "Argument is infinity")]
    public void FromDouble_RejectsNaNAndInfinity(double value, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => new BigDecimal(value));
        Assert.Equal("value", error.ParamName);
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void CompareToObject_TreatsMissingAsSmallerAndRejectsOtherTypes()
    {
        // Goes through the interface to reach the overload that takes an object.
        IComparable one = BigDecimal.One;
        Assert.Equal(1, one.CompareTo(null));
        Assert.Equal(-1, one.CompareTo(D("1.01")));
        // A string is rejected even though its text would parse as a number.
        var error = Assert.Throws<ArgumentException>(() => one.CompareTo("1"));
        Assert.Equal("obj", error.ParamName);
        Assert.StartsWith("Argument must be of type BigDecimal", error.Message);
    }

    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("-1.5", -1.5f)]
    [InlineData("100000000000000000000000000000000000", 1e35f)] // longer than 32 characters
    public void ToFloat_ReadsTheWholeValue(string text, float expected) => Assert.Equal(expected, D(text).ToFloat());

    /// <summary>
    /// The text has 102 characters, and it must still round to the same float as 1f / 3f.
    /// </summary>
    [Fact]
    public void ToFloat_OfAHundredPlaceQuotient() => Assert.Equal(1f / 3f, (D("1") / D("3")).ToFloat());
}
