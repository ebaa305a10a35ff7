using System.Collections.Immutable;

namespace Modules.Patterns;

/// <summary>
/// Amount that can grow without bound (coins, experience, flags): an exact decimal mantissa
/// times 1000^<see cref="Digits"/>, printed in the short form the screens show (1.23K, 45M, 7aa).
/// The short text is also how amounts are stored, so parsing and printing must agree.
/// Arithmetic never changes its operands; only <see cref="SetDigits"/> and
/// <see cref="SetNumber"/> change a value in place.
/// </summary>
/// <remarks>
/// Normal form, restored by every constructor and operation: a mantissa that is numerically
/// zero is kept as it is (1.5K − 1.5K still prints 0.0K); otherwise digits ≥ 0, and the
/// mantissa's magnitude lies in [1, 1000) when digits > 0 and in (0, 1000) when digits = 0.
/// </remarks>
public sealed class BigNumber : IComparable<BigNumber>, IEquatable<BigNumber>
{
    /// <summary>Suffix by count of thousand-groups: "", K, M, B, T, a to z, then aa to zz.</summary>
    public static readonly ImmutableArray<string> NOTATIONS = BuildNotations();

    // Before the constants below: static fields initialize in order, and they normalize.
    private static readonly BigDecimal Thousand = new(1000);

    public static readonly BigNumber Zero = new();
    public static readonly BigNumber One = new(1);
    public static readonly BigNumber MinusOne = new(-1);

    private BigDecimal number;
    private int digits;

    public BigNumber() { }

    /// <summary><paramref name="n"/> (its exact binary value) × 1000^<paramref name="d"/>.</summary>
    /// <exception cref="ArgumentException"><paramref name="n"/> is not a number or infinite.</exception>
    public BigNumber(double n, int d = 0) : this(new BigDecimal(n), d) { }

    /// <summary>Reads the short text, see <see cref="Parse"/>.</summary>
    public BigNumber(string raw)
    {
        var parsed = Parse(raw);
        number = parsed.number;
        digits = parsed.digits;
    }

    private BigNumber(BigDecimal number, int digits)
    {
        this.number = number;
        this.digits = digits;
        Normalize();
    }

    public BigDecimal Number => number;

    public int Digits => digits;

    public BigNumber Clone() => new(number, digits);

    // ---- in-place setters ----

    public void SetDigits(int d)
    {
        digits = d;
        Normalize();
    }

    public void SetNumber(double n)
    {
        number = new BigDecimal(n);
        Normalize();
    }

    private void Normalize()
    {
        int sign = number.Sign;
        if (sign == 0) return;

        // Moving the point by three places is exact, so normalizing never changes the value.
        // Going up trims trailing zeros (1500 becomes 1.5K, not 1.500K); going down keeps the
        // places (0.5 becomes 500.0 before it comes back up).
        while (BigDecimal.Abs(number) >= Thousand)
        {
            number = number.TimesPowerOfTen(-3).Trimmed();
            digits++;
        }
        while (BigDecimal.Abs(number) < BigDecimal.One)
        {
            number = number.TimesPowerOfTen(3);
            digits--;
        }
        while (digits < 0)
        {
            number = number.TimesPowerOfTen(-3).Trimmed();
            digits++;
        }
    }

    // ---- arithmetic ----

    public BigNumber Plus(BigNumber? other) => other is null ? Clone() : Shifted(this, other.number, other.digits);

    public BigNumber Plus(double other) => Plus(new BigNumber(other));

    public BigNumber Minus(BigNumber? other) => other is null ? Clone() : Shifted(this, -other.number, other.digits);

    public BigNumber Minus(double other) => Minus(new BigNumber(other));

    public BigNumber Multiply(BigNumber? other) =>
        other is null ? Clone() : new BigNumber(number * other.number, digits + other.digits);

    public BigNumber Multiply(double other) => new(number * new BigDecimal(other), digits);

    /// <summary>Mantissas divided (cut after 100 places), thousand-groups subtracted.</summary>
    /// <exception cref="DivideByZeroException">The divisor is missing or zero.</exception>
    public BigNumber Divide(BigNumber? other)
    {
        if (other is null) throw new DivideByZeroException();
        return new BigNumber(number / other.number, digits - other.digits);
    }

    public BigNumber Divide(double other) => new(number / new BigDecimal(other), digits);

    /// <summary>Remainder of the full values, with the sign of this value.</summary>
    /// <exception cref="DivideByZeroException">The divisor is missing or zero.</exception>
    public BigNumber Modulo(BigNumber? other)
    {
        if (other is null) throw new DivideByZeroException();
        return new BigNumber(ToDecimal() % other.ToDecimal(), 0);
    }

    /// <exception cref="ArgumentException">A zero value to a negative power.</exception>
    public BigNumber Pow(int exponent) => new(BigDecimal.Pow(number, exponent), digits * exponent);

    /// <summary>
    /// a ± b: the operand with fewer thousand-groups has its mantissa moved down to the other's,
    /// exactly (1 + 1K is 1.001K).
    /// </summary>
    private static BigNumber Shifted(BigNumber a, BigDecimal otherNumber, int otherDigits)
    {
        if (a.digits >= otherDigits)
            return new BigNumber(a.number + otherNumber.TimesPowerOfTen(3 * (otherDigits - a.digits)), a.digits);
        return new BigNumber(a.number.TimesPowerOfTen(3 * (a.digits - otherDigits)) + otherNumber, otherDigits);
    }

    // A missing left operand counts as a fresh zero.
    public static BigNumber Sum(BigNumber? a, BigNumber? b) => (a ?? new BigNumber()).Plus(b);
    public static BigNumber Sum(BigNumber? a, double b) => (a ?? new BigNumber()).Plus(b);
    public static BigNumber Difference(BigNumber? a, BigNumber? b) => (a ?? new BigNumber()).Minus(b);
    public static BigNumber Difference(BigNumber? a, double b) => (a ?? new BigNumber()).Minus(b);
    public static BigNumber Product(BigNumber? a, BigNumber? b) => (a ?? new BigNumber()).Multiply(b);
    public static BigNumber Product(BigNumber? a, double b) => (a ?? new BigNumber()).Multiply(b);
    public static BigNumber Quotient(BigNumber? a, BigNumber? b) => (a ?? new BigNumber()).Divide(b);
    public static BigNumber Quotient(BigNumber? a, double b) => (a ?? new BigNumber()).Divide(b);

    public static BigNumber operator +(BigNumber? a, BigNumber? b) => Sum(a, b);
    public static BigNumber operator +(BigNumber? a, double b) => Sum(a, b);
    public static BigNumber operator -(BigNumber? a, BigNumber? b) => Difference(a, b);
    public static BigNumber operator -(BigNumber? a, double b) => Difference(a, b);
    public static BigNumber operator *(BigNumber? a, BigNumber? b) => Product(a, b);
    public static BigNumber operator *(BigNumber? a, double b) => Product(a, b);
    public static BigNumber operator /(BigNumber? a, BigNumber? b) => Quotient(a, b);
    public static BigNumber operator /(BigNumber? a, double b) => Quotient(a, b);
    public static BigNumber operator %(BigNumber? a, BigNumber? b) => (a ?? new BigNumber()).Modulo(b);
    public static BigNumber operator ^(BigNumber a, int exponent) => a.Pow(exponent);
    public static BigNumber operator ++(BigNumber a) => a.Plus(One);
    public static BigNumber operator --(BigNumber a) => a.Minus(One);

    // ---- queries ----

    public bool IsPositive() => number.Sign > 0;

    public bool IsNegative() => number.Sign < 0;

    /// <summary>Numerically zero, whatever the thousand-groups and places (0.00K is zero).</summary>
    public bool IsZero() => number.Sign == 0;

    /// <summary>The full value as one plain decimal.</summary>
    public BigDecimal ToDecimal() => number.TimesPowerOfTen(3 * digits);

    public static bool IsBigNumber(object? obj) => obj is BigNumber;

    /// <summary>By value: 1.5K and 1.50K compare as equal; a missing value counts as smaller.</summary>
    public int CompareTo(BigNumber? other)
    {
        if (other is null) return 1;
        int sign = number.Sign;
        int otherSign = other.number.Sign;
        if (sign != otherSign) return sign > otherSign ? 1 : -1;
        if (sign == 0) return 0;
        // In normal form more thousand-groups mean a larger magnitude.
        if (digits != other.digits) return (digits > other.digits) == (sign > 0) ? 1 : -1;
        return BigDecimal.Compare(number, other.number);
    }

    /// <summary>Strict: the same thousand-groups and the same mantissa, places included.</summary>
    public bool Equals(BigNumber? other) => other is not null && digits == other.digits && number.Equals(other.number);

    public override bool Equals(object? obj) => Equals(obj as BigNumber);

    public override int GetHashCode() => HashCode.Combine(number, digits);

    public static bool operator ==(BigNumber? a, BigNumber? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(BigNumber? a, BigNumber? b) => !(a == b);
    public static bool operator <(BigNumber a, BigNumber b) => a.CompareTo(b) < 0;
    public static bool operator <=(BigNumber a, BigNumber b) => a.CompareTo(b) <= 0;
    public static bool operator >(BigNumber a, BigNumber b) => a.CompareTo(b) > 0;
    public static bool operator >=(BigNumber a, BigNumber b) => a.CompareTo(b) >= 0;

    // ---- text ----

    /// <summary>
    /// Reads a decimal mantissa followed by an optional suffix of <see cref="NOTATIONS"/>,
    /// matched case-sensitively: "1.234M", "1.5k" (1.5 × 10^45), "999".
    /// </summary>
    /// <exception cref="FormatException">The mantissa is not a decimal number, or the suffix is unknown.</exception>
    public static BigNumber Parse(string raw) => Parse(raw, BigDecimal.DecimalSeparator);

    /// <summary>As <see cref="Parse(string)"/> with an explicit decimal separator.</summary>
    public static BigNumber Parse(string raw, string separator)
    {
        ArgumentNullException.ThrowIfNull(raw);
        int suffixStart = raw.Length;
        while (suffixStart > 0 && char.IsAsciiLetter(raw[suffixStart - 1])) suffixStart--;
        int d = 0;
        if (suffixStart < raw.Length)
        {
            d = NOTATIONS.IndexOf(raw[suffixStart..]);
            // An unknown suffix is a typo, not a smaller amount.
            if (d < 0) throw new FormatException($"\"{raw}\" ends in an unknown suffix \"{raw[suffixStart..]}\".");
        }
        return new BigNumber(BigDecimal.Parse(raw[..suffixStart], separator), d);
    }

    public static explicit operator BigNumber(string raw) => Parse(raw);

    /// <summary>
    /// The mantissa's text cut to its first <paramref name="n"/> characters (never rounded, so
    /// 999,999 prints 999.9K), without a dangling separator, followed by the suffix.
    /// </summary>
    /// <exception cref="IndexOutOfRangeException">The thousand-groups lie outside the suffix table.</exception>
    public string ToString(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        string suffix = NOTATIONS[digits];
        string text = number.ToString();
        if (text.Length > n) text = text[..n];
        string separator = BigDecimal.DecimalSeparator;
        if (text.EndsWith(separator, StringComparison.Ordinal)) text = text[..^separator.Length];
        return text + suffix;
    }

    /// <summary>
    /// What a player counts (coins, flags, experience): below a thousand the whole number, its
    /// fraction cut off and not rounded (the value keeps it); from a thousand on the short text of
    /// <paramref name="n"/> characters.
    /// </summary>
    public string ToCountString(int n = 4) =>
        digits == 0 ? number.Truncate().ToString(System.Globalization.CultureInfo.InvariantCulture) : ToString(n);

    /// <summary>Five characters of mantissa: the stored form.</summary>
    public override string ToString() => ToString(5);

    private static ImmutableArray<string> BuildNotations()
    {
        var table = ImmutableArray.CreateBuilder<string>(57);
        table.AddRange("", "K", "M", "B", "T");
        for (char c = 'a'; c <= 'z'; c++) table.Add(c.ToString());
        for (char c = 'a'; c <= 'z'; c++) table.Add(new string(c, 2));
        return table.MoveToImmutable();
    }
}
