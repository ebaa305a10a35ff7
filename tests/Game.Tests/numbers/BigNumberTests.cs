/*
 * Pins down BigNumber, whose value is a decimal mantissa (Number) times 1000 to the power of
 * Digits, with the suffix looked up in NOTATIONS: 1.234M is 1.234 with Digits 2. The tests cover
 * parsing, printing, arithmetic, comparison and mutation, mostly building values from text through
 * N. Many expected texts depend on the stored form as well as the value, because trailing zeros
 * are kept. The base class sets the invariant locale, which the decimal points in these texts
 * need.
 */
using System.Numerics;
using Modules.Patterns;

namespace Game.Tests.Numbers;

public class BigNumberTests : InvariantCultureTests
{
    private static BigNumber N(string text) => BigNumber.Parse(text);

    private static BigDecimal D(string text) => BigDecimal.Parse(text);

    /// <summary>
    /// Attribute arguments must be constants, so theory rows carry the operator as text and it is
    /// turned into a call here.
    /// </summary>
    private static BigNumber Apply(string a, string op, string b) => op switch
    {
        "+" => N(a) + N(b),
        "-" => N(a) - N(b),
        "*" => N(a) * N(b),
        "/" => N(a) / N(b),
        "%" => N(a) % N(b),
        _ => throw new ArgumentException(op),
    };

    /// <summary>
    /// Below a thousand the fraction is cut, not rounded, so 999.9 shows 999. From a thousand on
    /// the mantissa is cut to four characters, so 1.234M shows 1.23M.
    /// </summary>
    [Theory]
    [InlineData("15.0", "15")]
    [InlineData("3.75", "3")] // a quarter of 15 flags after a failure: the fraction stays in the value
    [InlineData("999.9", "999")]
    [InlineData("0.5", "0")]
    [InlineData("2.50K", "2.50K")] // the suffix form keeps its text
    [InlineData("1.234M", "1.23M")]
    public void ToCountString_ShowsWholeNumbersBelowAThousandAndTheShortFormFromThere(string stored, string shown)
    {
        var amount = N(stored);
        Assert.Equal(shown, amount.ToCountString());
        Assert.Equal(stored, amount.ToString()); // what is stored keeps its precision
    }

    /// <summary>
    /// The length counts every character of the mantissa, including the point and the minus sign:
    /// -1234 at length 4 keeps "-1.2". A point left at the end is dropped, so 123.456 thousand at
    /// length 4 prints 123K. Without an argument the length is 5.
    /// </summary>
    [Theory]
    [InlineData(999, "999", "999")]
    [InlineData(1000, "1K", "1K")]
    [InlineData(1234, "1.23K", "1.234K")]
    [InlineData(12345, "12.3K", "12.34K")]
    [InlineData(123456, "123K", "123.4K")]
    [InlineData(999999, "999K", "999.9K")]
    [InlineData(1500, "1.5K", "1.5K")]
    [InlineData(1e6, "1M", "1M")]
    [InlineData(1e15, "1a", "1a")]
    [InlineData(-1234, "-1.2K", "-1.23K")]
    [InlineData(0.1, "0.10", "0.100")]
    [InlineData(0.5, "0.5", "0.5")]
    public void ToString_CutsTheMantissaWithoutRounding(double value, string four, string five)
    {
        var amount = new BigNumber(value);
        Assert.Equal(four, amount.ToString(4));
        Assert.Equal(five, amount.ToString(5));
        Assert.Equal(five, amount.ToString());
    }

    /// <summary>
    /// The double nearest to 1.2 lies slightly below it, at 1.19999..., and the conversion keeps
    /// that. The product is just under 1200, and cutting instead of rounding makes it visible.
    /// </summary>
    [Fact]
    public void ToString_OfThousandTimesDoubleOnePointTwo_ShowsTheDoubleBelow()
    {
        var amount = new BigNumber(1000) * 1.2;
        Assert.Equal("1.19K", amount.ToString(4));
        Assert.Equal("1.199K", amount.ToString(5));
    }

    /// <summary>
    /// Indexes 0 to 4 are the empty suffix, K, M, B and T; a to z take 5 to 30 and aa to zz take 31
    /// to 56. The letter k is ten after a, so kk is 31 + 10 = 41.
    /// </summary>
    [Fact]
    public void Notations_HoldFiftySevenSuffixes()
    {
        Assert.Equal(57, BigNumber.NOTATIONS.Length);
        Assert.Equal(new[] { "", "K", "M", "B", "T", "a" }, BigNumber.NOTATIONS.Take(6));
        Assert.Equal("z", BigNumber.NOTATIONS[30]);
        Assert.Equal("aa", BigNumber.NOTATIONS[31]);
        Assert.Equal("kk", BigNumber.NOTATIONS[41]);
        Assert.Equal("zz", BigNumber.NOTATIONS[56]);
    }

    /// <summary>
    /// Case matters: K is index 1, or 10^3, while k is index 15, or 10^45. Each index step is three
    /// powers of ten, hence the division by 3.
    /// </summary>
    [Theory]
    [InlineData("1a", "1", 15)]
    [InlineData("1z", "1", 90)]
    [InlineData("1aa", "1", 93)]
    [InlineData("1zz", "1", 168)]
    [InlineData("1.5k", "1.5", 45)]
    [InlineData("2.5K", "2.5", 3)]
    [InlineData("-42", "-42", 0)]
    public void Parse_SuffixStandsForPowerOfThousand(string text, string mantissa, int powerOfTen)
    {
        var amount = N(text);
        Assert.Equal(powerOfTen / 3, amount.Digits);
        var expected = D(mantissa) * new BigDecimal(BigInteger.Pow(10, powerOfTen), 0);
        Assert.Equal(0, BigDecimal.Compare(expected, amount.ToDecimal()));
    }

    [Fact]
    public void Parse_KeepsTheMantissaAsWritten()
    {
        var amount = N("1.234M");
        Assert.Equal(new BigDecimal(1234, 3), amount.Number);
        Assert.Equal(2, amount.Digits);
        Assert.Equal("1.234M", amount.ToString());
    }

    /// <summary>
    /// Storing an amount as text loses what lies beyond five characters: 1234567 is written as
    /// 1.234M and reads back as 1234000.
    /// </summary>
    [Fact]
    public void StoredCoins_KeepFiveCharactersOfMantissa()
    {
        string stored = new BigNumber(1234567).ToString();
        Assert.Equal("1.234M", stored);
        Assert.Equal(0, BigDecimal.Compare(new BigDecimal(1234000), N(stored).ToDecimal()));
    }

    /// <summary>
    /// The rows cover missing digits, a second point, a letter among the digits, a comma under the
    /// invariant locale and a trailing space.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("K")]
    [InlineData(".K")]
    [InlineData("1.2.3K")]
    [InlineData("1x2K")]
    [InlineData("1,5K")]
    [InlineData("1.5K ")]
    public void Parse_RejectsMalformedText(string text) => Assert.Throws<FormatException>(() => N(text));

    /// <summary>
    /// Everything after the number is looked up as one suffix, so Kk is unknown even though K and k
    /// both exist. A zero mantissa does not excuse a bad suffix.
    /// </summary>
    [Theory]
    [InlineData("5X", "X")]
    [InlineData("1.5Kk", "Kk")]
    [InlineData("0X", "X")]
    public void Parse_RejectsUnknownSuffix(string text, string suffix)
    {
        var error = Assert.Throws<FormatException>(() => N(text));
        Assert.Contains($"\"{suffix}\"", error.Message);
    }

    /// <summary>
    /// A zero keeps the places and suffix of the calculation that made it, so 1.5K - 1.5K prints
    /// 0.0K, yet it compares equal to plain zero.
    /// </summary>
    [Theory]
    [InlineData("1K", "-", "1K", "0K")]
    [InlineData("1.5K", "-", "1.5K", "0.0K")]
    [InlineData("0.00K", "+", "0K", "0.00K")]
    public void ZeroResults_KeepTheirForm(string a, string op, string b, string printed)
    {
        var zero = Apply(a, op, b);
        Assert.Equal(printed, zero.ToString());
        Assert.True(zero.IsZero());
        Assert.Equal(0, zero.CompareTo(BigNumber.Zero));
        Assert.False(zero > N("0.001"));
        Assert.True(zero < BigNumber.One);
    }

    /// <summary>
    /// Results move to the thousand group that fits: 999.9K + 0.1K becomes 1M, and 1M - 1 is
    /// 999999, cut to 999.9K. Places survive multiplication, giving 5.0M. A remainder takes the
    /// sign of the dividend, so -7 % 2 is -1.
    /// </summary>
    [Theory]
    [InlineData("1000", "-", "999", 4, "1.00")]
    [InlineData("1", "-", "2000", 5, "-1.99K")]
    [InlineData("1", "+", "1K", 5, "1.001K")]
    [InlineData("1K", "+", "1", 5, "1.001K")]
    [InlineData("999.9K", "+", "0.1K", 5, "1M")]
    [InlineData("1M", "-", "1", 5, "999.9K")]
    [InlineData("2.5K", "*", "2K", 5, "5.0M")]
    [InlineData("1K", "/", "3", 4, "333")]
    [InlineData("1K", "/", "3", 5, "333.3")]
    [InlineData("1M", "/", "1K", 5, "1K")]
    [InlineData("1.5K", "%", "1K", 5, "500")]
    [InlineData("-7", "%", "2", 5, "-1")]
    public void Arithmetic_IsExactAndPrintsItsPlaces(string a, string op, string b, int length, string printed)
        => Assert.Equal(printed, Apply(a, op, b).ToString(length));

    /// <summary>
    /// The 1 is rewritten as 0.001 thousand before adding, so both orders give 1.001 with Digits 1.
    /// </summary>
    [Fact]
    public void Sum_AcrossThousandGroups_MovesTheSmallerMantissaDown()
    {
        foreach (var sum in new[] { N("1") + N("1K"), N("1K") + N("1") })
        {
            Assert.Equal(new BigDecimal(1001, 3), sum.Number);
            Assert.Equal(1, sum.Digits);
        }
        Assert.Equal(0, BigDecimal.Compare(new BigDecimal(-1999), (N("1") - N("2000")).ToDecimal()));
    }

    [Fact]
    public void Divide_ByThree_CutsAfterAHundredPlaces()
    {
        var third = N("1K") / 3;
        Assert.Equal(0, third.Digits);
        // 101 characters are "333." plus 97 threes; the next assertion covers the full count of
        // 100 places.
        Assert.Equal("333." + new string('3', 97), third.Number.ToString()[..101]);
        Assert.Equal(100, third.Number.GetDecimalCount());
    }

    [Fact]
    public void Operations_NeverChangeTheirOperands()
    {
        var a = N("1.5K");
        _ = a + N("1M");
        _ = a * 3;
        _ = a / 7;
        _ = a ^ 3;
        // b refers to the same object as a, so the increment has to produce a new number; changing
        // it in place would alter a too.
        var b = a;
        b++;
        Assert.Equal("1.5K", a.ToString());
        Assert.Equal("1.501K", b.ToString());
        Assert.Equal("4.5M", (BigNumber.One * 1500 * 3000).ToString());
        Assert.Equal("1", BigNumber.One.ToString());
    }

    /// <summary>
    /// A null on the right of +, - or * returns an equal but separate object, so a * null is a and
    /// not zero. A null on the left acts as zero, and the result then prints with three places, as
    /// 2.000K. Division and remainder treat null on the right like zero and throw.
    /// </summary>
    [Fact]
    public void MissingOperands_CountAsZeroOnTheLeftAndLeaveACopyOnTheRight()
    {
        var a = N("2K");
        BigNumber? none = null;
        var copy = a + none;
        Assert.Equal(a, copy);
        Assert.NotSame(a, copy);
        Assert.Equal(a, a * none);
        Assert.Equal(a, BigNumber.Difference(a, none));
        Assert.Equal("-2.000K", BigNumber.Difference(none, a).ToString(6));
        Assert.Equal("2.000K", BigNumber.Sum(none, a).ToString(6));
        Assert.Throws<DivideByZeroException>(() => a / none);
        Assert.Throws<DivideByZeroException>(() => a % none);
        Assert.Throws<DivideByZeroException>(() => a / BigNumber.Zero);
        Assert.Throws<DivideByZeroException>(() => a / 0.0);
        Assert.Throws<DivideByZeroException>(() => a % (N("1K") - N("1K")));
    }

    /// <summary>
    /// Here ^ is a power, not an exclusive or. It still has C#'s low precedence for that operator,
    /// so it needs parentheses inside larger expressions. The mantissa is raised and Digits
    /// multiplied: -3K cubed is -27 with Digits 3, or -27B.
    /// </summary>
    [Theory]
    [InlineData("2K", 2, "4M")]
    [InlineData("2", -1, "0.5")]
    [InlineData("1K", -1, "0.001")]
    [InlineData("1.5M", 0, "1")]
    [InlineData("-3K", 3, "-27B")]
    public void Pow_RaisesMantissaAndThousandGroups(string a, int exponent, string printed) =>
        Assert.Equal(printed, (N(a) ^ exponent).ToString());

    [Theory]
    [InlineData("0")]
    [InlineData("0.0K")]
    public void Pow_OfZeroToNegativePowerIsAnArgumentError(string zero)
    {
        var error = Assert.Throws<ArgumentException>(() => N(zero).Pow(-2));
        Assert.StartsWith("cannot raise zero to a negative power", error.Message);
    }

    /// <summary>
    /// Each pair is compared in both directions, so the sign must flip when the operands swap.
    /// Zeros of different form give 0.
    /// </summary>
    [Theory]
    [InlineData("1K", "999", 1)]
    [InlineData("-1K", "-999", -1)]
    [InlineData("0", "-1", 1)]
    [InlineData("-0.5", "0", -1)]
    [InlineData("0K", "0.0", 0)]
    [InlineData("1.5K", "1.6K", -1)]
    [InlineData("-1.5K", "-1.6K", 1)]
    [InlineData("0.5", "1", -1)]
    [InlineData("1a", "999.9T", 1)]
    public void CompareTo_OrdersByValue(string a, string b, int expected)
    {
        Assert.Equal(expected, N(a).CompareTo(N(b)));
        Assert.Equal(-expected, N(b).CompareTo(N(a)));
        Assert.Equal(expected > 0, N(a) > N(b));
        Assert.Equal(expected <= 0, N(a) <= N(b));
    }

    /// <summary>
    /// Equality also looks at the form: 1.5K and 1.50K have the same value but different places, so
    /// CompareTo gives 0 while == is false. Use CompareTo to ask whether two amounts are worth the
    /// same.
    /// </summary>
    [Fact]
    public void Equals_IsStrictWhereCompareToIsNot()
    {
        var a = N("1.5K");
        var b = N("1.50K");
        Assert.Equal(0, a.CompareTo(b));
        Assert.False(a.Equals(b));
        Assert.False(a == b);
        Assert.True(a != b);
        Assert.True(a == N("1.5K"));
        Assert.Equal(a.GetHashCode(), N("1.5K").GetHashCode());
        Assert.False(a.Equals("1.5K"));
    }

    /// <summary>
    /// The operators accept null on either side without throwing. Null is not equal to zero here,
    /// although arithmetic counts a null left operand as zero.
    /// </summary>
    [Fact]
    public void EqualityOperators_HandleMissingValues()
    {
        BigNumber? none = null;
        Assert.True(none == null);
        Assert.False(none != null);
        Assert.False(none == BigNumber.Zero);
        Assert.False(BigNumber.Zero == none);
        Assert.True(none != BigNumber.Zero);
    }

    [Theory]
    [InlineData(double.NaN, "Argument is not a number")]
    [InlineData(double.PositiveInfinity, "Argument is infinity")]
    public void FromDouble_RejectsNaNAndInfinity(double value, string message)
    {
        Assert.StartsWith(message, Assert.Throws<ArgumentException>(() => new BigNumber(value, 1)).Message);
        Assert.StartsWith(message, Assert.Throws<ArgumentException>(() => N("1K") * value).Message);

        var amount = N("2K");
        Assert.StartsWith(message, Assert.Throws<ArgumentException>(() => amount.SetNumber(value)).Message);
        // The rejected value must leave the number as it was, so the check has to come before any
        // change.
        Assert.Equal("2K", amount.ToString());
    }

    [Fact]
    public void Setters_ChangeOnlyTheirTarget()
    {
        var amount = N("1.5");
        var clone = amount.Clone();
        amount.SetDigits(1);
        Assert.Equal("1.5K", amount.ToString());
        Assert.Equal("1.5", clone.ToString());
        // SetNumber keeps Digits at 1, so 2500 thousand becomes 2.5M with the mantissa brought
        // back to 2.5. SetDigits(-1) then makes it 0.0025, which is cut to 0.002.
        amount.SetNumber(2500);
        Assert.Equal("2.5M", amount.ToString());
        amount.SetDigits(-1);
        Assert.Equal("0.002", amount.ToString());
    }

    /// <summary>
    /// zz is the last suffix at index 56; multiplying by 1K needs index 57, for which there is no
    /// entry.
    /// </summary>
    [Fact]
    public void ToString_BeyondTheSuffixTable_IsAnIndexError() =>
        Assert.Throws<IndexOutOfRangeException>(() => (N("1zz") * N("1K")).ToString());

    /// <summary>
    /// Zero is neither positive nor negative. IsBigNumber goes by type, so the text "1K" is refused
    /// even though a cast from text works.
    /// </summary>
    [Fact]
    public void Queries_ReportSignAndType()
    {
        Assert.True(N("1K").IsPositive());
        Assert.True(N("-1").IsNegative());
        Assert.False(BigNumber.Zero.IsPositive() || BigNumber.Zero.IsNegative());
        Assert.Equal(N("-1"), BigNumber.MinusOne);
        Assert.True(BigNumber.IsBigNumber(N("1")));
        Assert.False(BigNumber.IsBigNumber(null));
        Assert.False(BigNumber.IsBigNumber("1K"));
        Assert.Equal(N("1.5K"), (BigNumber)"1.5K");
        Assert.Equal(N("1.5K"), new BigNumber("1.5K"));
    }
}
