using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

/// <summary>Runs the real executable's showcase and reads its screenshot back; needs a display, so it skips without one.</summary>
public sealed class ShowcaseScreenshotTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-showcase-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void ShowcaseDrawsItsPanelAndCountersWhereTheyBelong()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var shot = Path.Combine(dir, "showcase.png");
        var run = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Flagfall.dll"), "--showcase", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot, "--frames", "5" },
            RedirectStandardError = true,
        })!;
        var errors = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(60_000), "the showcase did not exit after its frames");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {errors.Result}");

        var png = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, "the screenshot has hardly any colours");
        // Top left: the gold counter's coin; near the bottom: the green start button (y counted from the top).
        AssertNear((0xFF, 0xC8, 0x3D), png.Rgb(48, 48), "the coin");
        AssertNear((0x37, 0xC8, 0x71), png.Rgb(140, 862), "the start button");
    }

    private static void AssertNear((int R, int G, int B) want, (int R, int G, int B) got, string what) =>
        Assert.True(Math.Abs(want.R - got.R) <= 6 && Math.Abs(want.G - got.G) <= 6 && Math.Abs(want.B - got.B) <= 6, $"{what}: wanted {want}, found {got}");

    /// <summary>The pixels of an 8-bit RGB or RGBA, non-interlaced PNG.</summary>
    private sealed record Png(int Width, int Height, int Channels, byte[] Pixels)
    {
        public (int R, int G, int B) Rgb(int x, int y)
        {
            var i = (y * Width + x) * Channels;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }

        public int DistinctColours()
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < Pixels.Length; i += Channels) seen.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
            return seen.Count;
        }

        public static Png Decode(byte[] file)
        {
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
                    channels = body[9] switch { 2 => 3, 6 => 4, var other => throw new InvalidDataException($"colour type {other}") };
                    Assert.Equal(0, body[12]);
                }
                else if (type == "IDAT") data.Write(body);
                at += 12 + length;
            }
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
                var filter = raw[y * (stride + 1)];
                for (var x = 0; x < stride; x++)
                {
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
                    pixels[y * stride + x] = (byte)(raw[y * (stride + 1) + 1 + x] + predicted);
                }
            }
            return pixels;
        }

        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
