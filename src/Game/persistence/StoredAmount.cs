using Modules.Patterns;

namespace Data.DBCollection;

/// <summary>
/// How coins and experience are kept in the common record: the whole mantissa with its suffix
/// ("1.234567M"), always with "." as the decimal separator, so that what is read back is what
/// was stored whatever the locale. Older saves hold the five-character short form ("1.234M")
/// written in the locale of the day, with "." or ","; those still read as they did.
/// </summary>
internal static class StoredAmount
{
    public const string Separator = ".";

    private const string CommaSeparator = ",";

    /// <summary>The lossless text of <paramref name="amount"/>.</summary>
    public static string Write(BigNumber amount)
    {
        // Printing cuts the mantissa to the given count of characters; no cut keeps it whole.
        string text = amount.ToString(int.MaxValue);
        string localSeparator = BigDecimal.DecimalSeparator;
        return localSeparator == Separator ? text : text.Replace(localSeparator, Separator, StringComparison.Ordinal);
    }

    /// <summary>Reads a stored amount written with ".", with "," or with the current locale's separator.</summary>
    /// <exception cref="FormatException">The text is no amount under any of these separators.</exception>
    public static BigNumber Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        FormatException? first = null;
        foreach (var separator in SeparatorsToTry())
        {
            try
            {
                return BigNumber.Parse(text, separator);
            }
            catch (FormatException e)
            {
                first ??= e;
            }
        }
        throw new FormatException($"Stored amount \"{text}\" cannot be read: {first!.Message}", first);
    }

    private static IEnumerable<string> SeparatorsToTry()
    {
        yield return Separator;
        yield return CommaSeparator;
        string local = BigDecimal.DecimalSeparator;
        if (local != Separator && local != CommaSeparator) yield return local;
    }
}
