/*
 * Starts the built game as a child process and reads the screenshots it saves. GameRun.Screenshot
 * waits for the process and asserts a clean exit; Png.Decode then walks the chunks of the file,
 * inflates the image data and undoes the row filters, leaving plain pixels for Rgb and
 * DistinctColours. The decoder accepts only the PNG kinds it handles and fails on others.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

/// <summary>Runs the real game executable for a few frames and saves a screenshot (needs a display).</summary>
internal static class GameRun
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs the game with <paramref name="extraArgs"/>, keeping its data in <paramref name="dir"/>, and asserts it exits 0.</summary>
    public static void Screenshot(string dir, string shot, params string[] extraArgs)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Flagfall.dll"));
        foreach (var a in extraArgs) start.ArgumentList.Add(a);
        // Added after the caller's own arguments; the frame limit makes the game end by itself.
        foreach (var a in new[] { "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--frames", "5" }) start.ArgumentList.Add(a);
        var run = Process.Start(start)!;
        // Reading starts before the wait, since a child that fills the error pipe would otherwise
        // block and never exit.
        var errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(60_000), "the game did not exit after its frames");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {errors.Result}");
    }
}

/// <summary>The pixels of an 8-bit RGB or RGBA, non-interlaced PNG.</summary>
internal sealed record Png(int Width, int Height, int Channels, byte[] Pixels)
{
    /// <summary>
    /// Rows run from the top, so y counts downwards. Both coordinates must lie inside the image.
    /// </summary>
    public (int R, int G, int B) Rgb(int x, int y)
    {
        var i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs the three colour bytes into one number; alpha is left out, so pixels differing
        // only in alpha count once.
        for (var i = 0; i < Pixels.Length; i += Channels) seen.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
        return seen.Count;
    }

    public static Png Decode(byte[] file)
    {
        // The fixed signature that opens every PNG file.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, file[..8]);
        int width = 0, height = 0, channels = 0;
        var data = new MemoryStream();
        for (var at = 8; at + 8 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(8, body[8]);
                // Colour type 2 is RGB with three bytes per pixel and 6 is RGBA with four. The
                // checks around it require 8 bits per channel and no interlacing, which Unfilter
                // relies on.
                channels = body[9] switch { 2 => 3, 6 => 4, var other => throw new InvalidDataException($"colour type {other}") };
                Assert.Equal(0, body[12]);
            }
            else if (type == "IDAT") data.Write(body);
            // Besides its body a chunk has a length, a type and a checksum of four bytes each,
            // hence 12.
            at += 12 + length;
        }
        // The IDAT bodies are pieces of one zlib stream, so they are joined before inflating.
        using var inflate = new ZLibStream(new MemoryStream(data.ToArray()), CompressionMode.Decompress);
        var raw = new MemoryStream();
        inflate.CopyTo(raw);
        return new Png(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row is preceded by its filter byte, so rows lie stride + 1 bytes apart in the
            // raw data.
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                // The neighbours to the left, above and above left come from pixels already
                // restored, so rows and bytes must be handled in order. Outside the image they
                // count as 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // PNG filters work modulo 256, and the cast keeps the low byte: 250 + 10 gives 4.
                pixels[y * stride + x] = (byte)(raw[y * (stride + 1) + 1 + x] + predicted);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
