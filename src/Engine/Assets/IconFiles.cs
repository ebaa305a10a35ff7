/*
 * Encodes raw RGBA pixels as PNG bytes and packs several such PNGs into one Windows icon. Png
 * compresses the rows into a zlib stream, then writes the signature and three chunks, each framed
 * by Chunk with its length and checksum. Ico runs every picture through Png first, then lays out a
 * header, a table of entries and the images. The only shared state is the checksum table, filled
 * once when the type is initialised and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// RGBA pictures (8 bits a channel, rows from the top) as the bytes of a PNG file, and as a Windows
/// icon file holding one PNG per size.
/// </summary>
public static class IconFiles
{
    private static readonly uint[] crcTable = CrcTable();

    /// <summary>A non-interlaced 8-bit RGBA PNG of <paramref name="rgba"/>.</summary>
    public static byte[] Png(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} picture needs {Math.Max(0, width * height * 4)} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        var rows = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so rows is complete only
        // after this block. It must stay open because its Length is read later.
        using (var zlib = new ZLibStream(rows, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // no filter
                zlib.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }
        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR"u8, header);
        // GetBuffer returns the whole backing array, which can be longer than the data, so it is
        // cut to Length.
        Chunk(file, "IDAT"u8, rows.GetBuffer().AsSpan(0, (int)rows.Length));
        Chunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>An .ico file with one PNG-coded entry per square picture (sides 1 to 256).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Rgba)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count == 0) throw new ArgumentException("An icon needs at least one picture.", nameof(pictures));
        var pngs = new byte[pictures.Count][];
        // All pictures are encoded before the file is allocated, since its size and the entries'
        // offsets depend on the PNG lengths.
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, rgba) = pictures[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(pictures), size, "An icon's sides run from 1 to 256 pixels.");
            pngs[i] = Png(rgba, size, size);
        }
        const int headerSize = 6, entrySize = 16;
        var file = new byte[headerSize + entrySize * pngs.Length + pngs.Sum(p => p.Length)];
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(4), (short)pngs.Length);
        // Images follow the whole entry table: with two pictures the first starts at 6 + 2 * 16 =
        // 38, the second at 38 plus the first's length.
        var offset = headerSize + entrySize * pngs.Length;
        for (var i = 0; i < pngs.Length; i++)
        {
            var entry = file.AsSpan(headerSize + i * entrySize, entrySize);
            var size = pictures[i].Size;
            // 0 stands for 256 in the one-byte sides.
            entry[0] = entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            pngs[i].CopyTo(file, offset);
            offset += pngs[i].Length;
        }
        return file;
    }

    private static void Chunk(Stream file, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        file.Write(type);
        file.Write(body);
        // The checksum covers type and body but not the length. The first call's result seeds the
        // second, so both are summed as one run; the inversion comes only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] CrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Each pass shifts out one bit, mixing in the reflected polynomial when that bit was
            // 1. For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
