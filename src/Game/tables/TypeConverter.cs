using System.Globalization;
using Modules.Patterns;

namespace Modules.Converters;

/// <summary>
/// Turns a table field's text into a typed value, and coerces loosely typed stored values.
/// Numbers are read in the invariant culture: the tables are written with "." decimals
/// whatever the player's locale.
/// </summary>
public static class TypeConverter
{
    private const char ListSeparator = '#';
    private const string CommaMark = "<comma>";
    private static readonly CultureInfo culture = CultureInfo.InvariantCulture;

    /// <summary>Converts one field's text to <paramref name="type"/>; unknown types get the text with "&lt;comma&gt;" restored.</summary>
    public static object? DOConvert(string text, Type type)
    {
        if (type == typeof(int)) return GetIntNum(text);
        if (type == typeof(bool)) return GetBoolValue(text);
        if (type == typeof(double)) return GetDoubleNum(text);
        if (type == typeof(long)) return GetLongNum(text);
        if (type == typeof(float)) return GetFloatNum(text);
        if (type == typeof(List<int>)) return GetIntListNum(text);
        if (type == typeof(List<double>)) return GetDoubleListNum(text);
        if (type == typeof(List<long>)) return GetLongListNum(text);
        if (type == typeof(List<float>)) return GetFloatListNum(text);
        if (type == typeof(List<bool>)) return GetBoolListNum(text);
        if (type == typeof(List<string>)) return GetStringListNum(text);
        if (type == typeof(BigNumber)) return GetBigNumber(text);
        if (type == typeof(List<BigNumber>)) return GetBigNumberListNum(text);
        return text.Replace(CommaMark, ",");
    }

    /// <summary>
    /// Coerces a loosely typed value to <typeparamref name="T"/>: unchanged when it already is
    /// one, texts through the field rules, anything else by the general conversion. An
    /// impossible conversion answers the default; parse and overflow errors reach the caller.
    /// </summary>
    public static T DOConvert<T>(object? value)
    {
        if (value is T same) return same;
        if (value is string text) value = DOConvert(text, typeof(T));
        if (value is T converted) return converted;
        try
        {
            return (T)Convert.ChangeType(value, typeof(T), culture)!;
        }
        catch (InvalidCastException)
        {
            return default!;
        }
    }

    public static int GetIntNum(string text) => int.Parse(text, NumberStyles.Integer, culture);
    public static long GetLongNum(string text) => long.Parse(text, NumberStyles.Integer, culture);
    public static double GetDoubleNum(string text) => double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, culture);
    public static float GetFloatNum(string text) => float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, culture);
    public static bool GetBoolValue(string text) => bool.Parse(text);

    public static List<int> GetIntListNum(string text) => GetList(text, GetIntNum);
    public static List<long> GetLongListNum(string text) => GetList(text, GetLongNum);
    public static List<double> GetDoubleListNum(string text) => GetList(text, GetDoubleNum);
    public static List<float> GetFloatListNum(string text) => GetList(text, GetFloatNum);
    public static List<bool> GetBoolListNum(string text) => GetList(text, GetBoolValue);

    /// <summary>The pieces between "#" as written ("&lt;comma&gt;" stays inside lists).</summary>
    public static List<string> GetStringListNum(string text) => GetList(text, piece => piece);

    /// <summary>
    /// An amount: empty is zero; "1.5K" or "1500" is read as an amount text; "1.5#1" is a
    /// mantissa and a count of thousand-groups (further pieces ignored).
    /// </summary>
    public static BigNumber GetBigNumber(string text)
    {
        if (text.Length == 0) return BigNumber.Zero;
        var pieces = text.Split(ListSeparator);
        return pieces.Length == 1
            ? ParseAmount(pieces[0])
            : new BigNumber(GetDoubleNum(pieces[0]), GetIntNum(pieces[1]));
    }

    public static List<BigNumber> GetBigNumberListNum(string text) => GetList(text, GetBigNumber);

    // Amount texts follow the process locale; table amounts are written with "." like every
    // other table number, whatever the locale.
    private static BigNumber ParseAmount(string text) => BigNumber.Parse(text, culture.NumberFormat.NumberDecimalSeparator);

    private static List<T> GetList<T>(string text, Func<string, T> convert)
    {
        var list = new List<T>();
        if (text.Length == 0) return list;
        foreach (var piece in text.Split(ListSeparator)) list.Add(convert(piece));
        return list;
    }
}
