using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>
/// The vertical metrics of a TrueType face, in em (the font size): how far the letters reach
/// above and below the baseline, and the gap between lines. Raylib scales a face so that
/// ascent plus descent is its pixel size; these shares turn the UI's em sizes into that.
/// </summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>What stands in when a face cannot be read (the built-in font): the box is the size.</summary>
    public static readonly FontMetrics Plain = new(0.8f, 0.2f, 0f);

    /// <summary>Ascent plus descent: the pixel height raylib draws one em at.</summary>
    public float Height => Ascent + Descent;

    /// <summary>
    /// Reads the metrics from the font file's 'head' and 'hhea' tables (the ones raylib's
    /// rasteriser scales by); <see cref="Plain"/> for a missing or unreadable file.
    /// </summary>
    public static FontMetrics Read(string? path)
    {
        if (path == null) return Plain;
        try
        {
            return Parse(File.ReadAllBytes(path)) ?? Plain;
        }
        catch (IOException)
        {
            return Plain;
        }
        catch (UnauthorizedAccessException)
        {
            return Plain;
        }
    }

    internal static FontMetrics? Parse(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > file.Length) return null;
            var tag = file.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > file.Length || hhea + 10 > file.Length) return null;
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(file[(head + 18)..]);
        var ascent = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 4)..]);
        var descent = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 6)..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(file[(hhea + 8)..]);
        if (unitsPerEm == 0 || ascent - descent <= 0) return null;
        float em = unitsPerEm;
        return new FontMetrics(ascent / em, -descent / em, Math.Max((int)lineGap, 0) / em);
    }
}
