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

    private readonly string format;
    private readonly Dictionary<long, string> texts = new();

    /// <param name="format">A composite format with the number as {0}, e.g. "-{0}".</param>
    public NumberTexts(string format) => this.format = format;

    public string this[long number]
    {
        get
        {
            if (texts.TryGetValue(number, out var text)) return text;
            text = string.Format(CultureInfo.CurrentCulture, format, number);
            if (texts.Count < Capacity) texts.Add(number, text);
            return text;
        }
    }
}
