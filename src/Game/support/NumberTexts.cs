using System.Globalization;

namespace Modules.Utilities;

/// <summary>
/// The texts one format makes of whole numbers, each made once, so a label or a pop-up that shows
/// the same number again leaves no garbage. Past <see cref="Capacity"/> numbers a text is made
/// fresh each time, so a text of ever new numbers cannot grow the cache without end.
/// </summary>
public sealed class NumberTexts
{
    public const int Capacity = 4096;

    private readonly Func<long, string> make;
    private readonly Dictionary<long, string> texts = new();

    /// <param name="format">A composite format with the number as {0}, e.g. "-{0}".</param>
    public NumberTexts(string format) => make = number => string.Format(CultureInfo.CurrentCulture, format, number);

    /// <param name="make">Writes a number's text, e.g. a clock reading of its seconds.</param>
    public NumberTexts(Func<long, string> make) => this.make = make;

    /// <summary>Makes the texts of every number from 0 to <paramref name="last"/> ahead of their use (up to <see cref="Capacity"/>).</summary>
    public void PrepareUpTo(long last)
    {
        for (var number = 0L; number <= last && texts.Count < Capacity; number++) _ = this[number];
    }

    public string this[long number]
    {
        get
        {
            if (texts.TryGetValue(number, out var text)) return text;
            text = make(number);
            if (texts.Count < Capacity) texts.Add(number, text);
            return text;
        }
    }
}

/// <summary>
/// As <see cref="NumberTexts"/>, for a format of two whole numbers, e.g. "{0}/{1}": each pair's
/// text is made once, up to <see cref="NumberTexts.Capacity"/> pairs.
/// </summary>
public sealed class NumberPairTexts
{
    private readonly string format;
    private readonly Dictionary<(long, long), string> texts = new();

    /// <param name="format">A composite format with the numbers as {0} and {1}.</param>
    public NumberPairTexts(string format) => this.format = format;

    /// <summary>Makes the texts of every first number from 0 to <paramref name="second"/> with <paramref name="second"/>, ahead of their use.</summary>
    public void PrepareUpTo(long second)
    {
        for (var first = 0L; first <= second && texts.Count < NumberTexts.Capacity; first++) _ = this[first, second];
    }

    public string this[long first, long second]
    {
        get
        {
            if (texts.TryGetValue((first, second), out var text)) return text;
            text = string.Format(CultureInfo.CurrentCulture, format, first, second);
            if (texts.Count < NumberTexts.Capacity) texts.Add((first, second), text);
            return text;
        }
    }
}
