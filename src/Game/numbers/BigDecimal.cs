using System.Globalization;
using System.Numerics;

namespace Modules.Patterns;

/// <summary>
/// Exact decimal of unbounded size: an unscaled integer over 10^places. The representation is
/// not canonical (1.5 may be held as 15/10 or 150/100); every operation states which count of
/// places it gives, because <see cref="BigNumber"/> prints trailing zeros.
/// </summary>
public readonly struct BigDecimal : IComparable, IComparable<BigDecimal>, IEquatable<BigDecimal>
{
    /// <summary>Places after which a quotient that does not end is cut off.</summary>
    public const int DivisionPlaces = 100;

    public static readonly BigDecimal Zero = new(BigInteger.Zero, 0);
    public static readonly BigDecimal One = new(BigInteger.One, 0);
    public static readonly BigDecimal MinusOne = new(BigInteger.MinusOne, 0);

    private static readonly BigInteger Ten = 10;

    private readonly BigInteger _bigIntValue;
    private readonly int _decimalCount;

    public BigDecimal(BigInteger unscaledValue, int decimalCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(decimalCount);
        _bigIntValue = unscaledValue;
        _decimalCount = decimalCount;
    }

    public BigDecimal(long value) : this(value, 0) { }

    public BigDecimal(ulong value) : this(value, 0) { }

    /// <summary>The exact binary value of <paramref name="value"/> (0.1 has 55 places).</summary>
    public BigDecimal(double value)
    {
        if (double.IsNaN(value)) throw new ArgumentException("Argument is not a number", nameof(value));
        if (double.IsInfinity(value)) throw new ArgumentException("Argument is infinity", nameof(value));

        long bits = BitConverter.DoubleToInt64Bits(value);
        int exponent = (int)((bits >> 52) & 0x7FF);
        long fraction = bits & 0xF_FFFF_FFFF_FFFF;
        if (exponent == 0 && fraction == 0)
        {
            _bigIntValue = BigInteger.Zero;
            _decimalCount = 0;
            return;
        }

        long mantissa = exponent == 0 ? fraction : fraction | (1L << 52);
        int power = exponent == 0 ? -1074 : exponent - 1075;
        BigInteger magnitude;
        int places = 0;
        if (power >= 0)
        {
            magnitude = (BigInteger)mantissa << power;
        }
        else
        {
            // m / 2^n is m * 5^n / 10^n; dropping the factors of two m shares with 2^n first
            // leaves exactly the places the value needs.
            int shared = Math.Min(BitOperations.TrailingZeroCount(mantissa), -power);
            mantissa >>= shared;
            places = -power - shared;
            magnitude = mantissa * BigInteger.Pow(5, places);
        }
        _bigIntValue = bits < 0 ? -magnitude : magnitude;
        _decimalCount = places;
    }

    /// <summary>Separator of the process's number locale, used to print and to parse.</summary>
    public static string DecimalSeparator => CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;

    public int Sign => _bigIntValue.Sign;

    public int GetDecimalCount() => _decimalCount;

    public BigDecimal Clone() => new(_bigIntValue, _decimalCount);

    /// <summary>The whole part, the fraction cut off (toward zero).</summary>
    public BigInteger Truncate() => _bigIntValue / BigInteger.Pow(10, _decimalCount);

    // ---- arithmetic ----

    public static BigDecimal Add(BigDecimal a, BigDecimal b)
    {
        int places = Math.Max(a._decimalCount, b._decimalCount);
        return new BigDecimal(a.ScaledTo(places) + b.ScaledTo(places), places);
    }

    public static BigDecimal Subtract(BigDecimal a, BigDecimal b)
    {
        int places = Math.Max(a._decimalCount, b._decimalCount);
        return new BigDecimal(a.ScaledTo(places) - b.ScaledTo(places), places);
    }

    /// <summary>Places add up: 1.5 × 2 is 3.0.</summary>
    public static BigDecimal Multiply(BigDecimal a, BigDecimal b) =>
        new(a._bigIntValue * b._bigIntValue, checked(a._decimalCount + b._decimalCount));

    /// <summary>
    /// Quotient truncated toward zero, with only the places it needs and at most
    /// <see cref="DivisionPlaces"/> (1 ÷ 8 is 0.125, 1 ÷ 3 has 100 threes).
    /// </summary>
    /// <exception cref="DivideByZeroException">The divisor is zero.</exception>
    public static BigDecimal Divide(BigDecimal a, BigDecimal b)
    {
        var (dividend, divisor, _) = AsIntegers(a, b);
        if (divisor.IsZero) throw new DivideByZeroException();

        int places = 0;
        BigInteger remainder = BigInteger.Remainder(dividend, divisor);
        while (!remainder.IsZero && places < DivisionPlaces)
        {
            remainder = BigInteger.Remainder(remainder * Ten, divisor);
            places++;
        }
        return new BigDecimal(BigInteger.Divide(dividend * BigInteger.Pow(Ten, places), divisor), places);
    }

    /// <summary>
    /// Remainder of the truncated quotient, so its sign follows the dividend (5.5 % 2 is 1.5,
    /// -7 % 2 is -1).
    /// </summary>
    /// <exception cref="DivideByZeroException">The divisor is zero.</exception>
    public static BigDecimal Remainder(BigDecimal a, BigDecimal b)
    {
        var (dividend, divisor, places) = AsIntegers(a, b);
        if (divisor.IsZero) throw new DivideByZeroException();
        // Both integers carry the common scale, so their remainder does too.
        return new BigDecimal(BigInteger.Remainder(dividend, divisor), places);
    }

    /// <summary>
    /// <paramref name="baseValue"/> to an integer power; a negative power takes the quotient
    /// 1 ÷ base first (so 1000^-2 is 0.000001). The result carries exponent × the base's places.
    /// </summary>
    /// <exception cref="ArgumentException">Zero to a negative power.</exception>
    /// <exception cref="OverflowException">The exponent is beyond a 32-bit integer.</exception>
    public static BigDecimal Pow(BigDecimal baseValue, BigInteger exponent)
    {
        if (exponent.IsZero) return One;
        if (exponent.Sign < 0)
        {
            // Numerically zero, whatever its places: 0.0 to a negative power is the same error as 0.
            if (baseValue.Sign == 0)
                throw new ArgumentException("cannot raise zero to a negative power", nameof(baseValue));
            baseValue = Divide(One, baseValue);
            exponent = -exponent;
        }
        int e = (int)exponent;
        return new BigDecimal(BigInteger.Pow(baseValue._bigIntValue, e), checked(baseValue._decimalCount * e));
    }

    public static BigDecimal Negate(BigDecimal value) => new(-value._bigIntValue, value._decimalCount);

    public static BigDecimal Abs(BigDecimal value) => new(BigInteger.Abs(value._bigIntValue), value._decimalCount);

    public static BigDecimal operator +(BigDecimal a, BigDecimal b) => Add(a, b);
    public static BigDecimal operator -(BigDecimal a, BigDecimal b) => Subtract(a, b);
    public static BigDecimal operator *(BigDecimal a, BigDecimal b) => Multiply(a, b);
    public static BigDecimal operator /(BigDecimal a, BigDecimal b) => Divide(a, b);
    public static BigDecimal operator %(BigDecimal a, BigDecimal b) => Remainder(a, b);
    public static BigDecimal operator -(BigDecimal value) => Negate(value);
    public static BigDecimal operator +(BigDecimal value) => value;
    public static BigDecimal operator ++(BigDecimal value) => Add(value, One);
    public static BigDecimal operator --(BigDecimal value) => Subtract(value, One);

    /// <summary>
    /// Exact product with 10^<paramref name="power"/>: a positive power scales the integer and
    /// keeps the places (0.5 × 1000 is 500.0), a negative one adds places.
    /// </summary>
    internal BigDecimal TimesPowerOfTen(int power) => power >= 0
        ? new BigDecimal(_bigIntValue * BigInteger.Pow(Ten, power), _decimalCount)
        : new BigDecimal(_bigIntValue, checked(_decimalCount - power));

    /// <summary>The same value without trailing zero places (1.500 becomes 1.5, 2.0 becomes 2).</summary>
    internal BigDecimal Trimmed()
    {
        BigInteger value = _bigIntValue;
        int places = _decimalCount;
        while (places > 0)
        {
            BigInteger quotient = BigInteger.DivRem(value, Ten, out BigInteger remainder);
            if (!remainder.IsZero) break;
            value = quotient;
            places--;
        }
        return new BigDecimal(value, places);
    }

    private BigInteger ScaledTo(int places) =>
        places == _decimalCount ? _bigIntValue : _bigIntValue * BigInteger.Pow(Ten, places - _decimalCount);

    /// <summary>Both operands, trimmed, as integers over one common power of ten 10^Places.</summary>
    private static (BigInteger A, BigInteger B, int Places) AsIntegers(BigDecimal a, BigDecimal b)
    {
        a = a.Trimmed();
        b = b.Trimmed();
        int places = Math.Max(a._decimalCount, b._decimalCount);
        return (a.ScaledTo(places), b.ScaledTo(places), places);
    }

    // ---- comparison and equality ----

    /// <summary>−1, 0 or 1 by value: 1.5 and 1.50 compare as equal.</summary>
    public static int Compare(BigDecimal a, BigDecimal b)
    {
        int places = Math.Max(a._decimalCount, b._decimalCount);
        return a.ScaledTo(places).CompareTo(b.ScaledTo(places));
    }

    public int CompareTo(BigDecimal other) => Compare(this, other);

    /// <summary>A missing object counts as smaller.</summary>
    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        BigDecimal other => Compare(this, other),
        _ => throw new ArgumentException("Argument must be of type BigDecimal", nameof(obj)),
    };

    /// <summary>Strict: the same integer and the same places (1.5 differs from 1.50).</summary>
    public bool Equals(BigDecimal other) =>
        _decimalCount == other._decimalCount && _bigIntValue.Equals(other._bigIntValue);

    public override bool Equals(object? obj) => obj is BigDecimal other && Equals(other);

    public override int GetHashCode() => _bigIntValue.GetHashCode() ^ _decimalCount;

    public static bool operator ==(BigDecimal a, BigDecimal b) => a.Equals(b);
    public static bool operator !=(BigDecimal a, BigDecimal b) => !a.Equals(b);
    public static bool operator <(BigDecimal a, BigDecimal b) => Compare(a, b) < 0;
    public static bool operator <=(BigDecimal a, BigDecimal b) => Compare(a, b) <= 0;
    public static bool operator >(BigDecimal a, BigDecimal b) => Compare(a, b) > 0;
    public static bool operator >=(BigDecimal a, BigDecimal b) => Compare(a, b) >= 0;

    // ---- text ----

    /// <summary>
    /// Reads an optional sign, digits and at most one <see cref="DecimalSeparator"/> followed
    /// by digits only, with white space around: "1.234" is 1234/10^3, "0.00" keeps 2 places,
    /// ".5" is 0.5.
    /// </summary>
    /// <exception cref="FormatException">No digits, stray characters or a second separator.</exception>
    public static BigDecimal Parse(string text) => Parse(text, DecimalSeparator);

    /// <summary>As <see cref="Parse(string)"/> with an explicit separator (tables are written with ".").</summary>
    public static BigDecimal Parse(string text, string separator)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentException.ThrowIfNullOrEmpty(separator);
        string trimmed = text.Trim(' ', '\t', '\n', '\v', '\f', '\r');
        int at = trimmed.IndexOf(separator, StringComparison.Ordinal);
        string whole = trimmed;
        int places = 0;
        if (at >= 0)
        {
            // Only digits may follow the separator: a sign, a space or another separator there
            // would otherwise be dropped or miscounted as places.
            string fraction = trimmed[(at + separator.Length)..];
            if (fraction.AsSpan().ContainsAnyExceptInRange('0', '9')) throw NotANumber(text);
            whole = trimmed[..at] + fraction;
            places = fraction.Length;
        }
        if (!BigInteger.TryParse(whole, NumberStyles.AllowLeadingSign, NumberFormatInfo.InvariantInfo, out BigInteger value))
            throw NotANumber(text);
        return new BigDecimal(value, places);
    }

    private static FormatException NotANumber(string text) => new($"\"{text}\" is not a decimal number.");

    /// <summary>Every stored place is printed: 3.0, 0.00, 0.05, -0.25.</summary>
    public override string ToString() => Format(DecimalSeparator);

    /// <summary>The value as the nearest single-precision float.</summary>
    public float ToFloat() => float.Parse(Format("."), NumberStyles.Float, NumberFormatInfo.InvariantInfo);

    private string Format(string separator)
    {
        string digits = BigInteger.Abs(_bigIntValue).ToString(NumberFormatInfo.InvariantInfo);
        if (_decimalCount > 0)
        {
            digits = digits.PadLeft(_decimalCount + 1, '0');
            digits = digits.Insert(digits.Length - _decimalCount, separator);
        }
        return _bigIntValue.Sign < 0 ? "-" + digits : digits;
    }
}
