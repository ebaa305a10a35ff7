using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Runtime;

/// <summary>
/// Painted sprites kept on disk, so a run paints only what no earlier run of the same build
/// painted. One file per sprite, named by a hash of what decides its pixels (the build of the
/// painting code, the sprite's name, pixel size, samples and storing), in a folder of the build's
/// own that replaces the folders of earlier builds. A file that is missing, short, or fails its
/// checksum reads as nothing (the sprite is painted again and the file rewritten); a folder that
/// cannot be written only costs the painting. Off (nothing read or written) until a folder is set.
/// </summary>
public static class SpriteCache
{
    private static readonly byte[] magic = "FFSP"u8.ToArray();
    private const int HeaderSize = 12, HashSize = 32;
    private static readonly string build = typeof(SpriteCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
    private static readonly HashSet<string> swept = new();

    /// <summary>The cache's folder (under the data folder); null keeps the cache off.</summary>
    public static string? Folder { get; set; }

    /// <summary>The file name that stands for a sprite's content.</summary>
    internal static string Key(string name, int size, int samples, int store)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{build}|{name}|{size}|{samples}|{store}"));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    /// <summary>
    /// The pixels kept under <paramref name="key"/> in the cache at <paramref name="root"/>; when
    /// there are none to trust, those <paramref name="paint"/> makes, kept there for the next run.
    /// A null root paints.
    /// </summary>
    internal static byte[] LoadOrPaint(string? root, string key, int width, int height, Func<byte[]> paint)
    {
        if (root == null) return paint();
        var folder = Path.Combine(root, build);
        return Load(folder, key, width, height) ?? Save(folder, key, width, height, paint());
    }

    private static byte[]? Load(string folder, string key, int width, int height)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(Path.Combine(folder, key + ".rgba"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var length = width * height * 4;
        if (file.Length != HeaderSize + length + HashSize || !file.AsSpan(0, 4).SequenceEqual(magic)
            || BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)) != width || BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8)) != height)
            return null;
        var pixels = file.AsSpan(HeaderSize, length);
        if (!SHA256.HashData(pixels).AsSpan().SequenceEqual(file.AsSpan(HeaderSize + length))) return null;
        return pixels.ToArray();
    }

    /// <summary>Keeps <paramref name="pixels"/> for later runs where the folder allows, and answers them either way.</summary>
    private static byte[] Save(string folder, string key, int width, int height, byte[] pixels)
    {
        var file = new byte[HeaderSize + pixels.Length + HashSize];
        magic.CopyTo(file, 0);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), height);
        pixels.CopyTo(file, HeaderSize);
        SHA256.HashData(pixels, file.AsSpan(HeaderSize + pixels.Length));
        var path = Path.Combine(folder, key + ".rgba");
        var temporary = path + "." + Path.GetRandomFileName();
        try
        {
            SweepEarlierBuilds(folder);
            Directory.CreateDirectory(folder);
            // Whole or not at all: a run stopped mid-write leaves a stray temporary, never a short file under the key.
            File.WriteAllBytes(temporary, file);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
        }
        return pixels;
    }

    /// <summary>Once a run: drops the folders earlier builds left, which this build never reads.</summary>
    private static void SweepEarlierBuilds(string folder)
    {
        if (Path.GetDirectoryName(folder) is not { } root) return;
        lock (swept)
        {
            if (!swept.Add(root) || !Directory.Exists(root)) return;
            foreach (var other in Directory.EnumerateDirectories(root))
                if (!string.Equals(Path.GetFileName(other), build, StringComparison.Ordinal))
                    try { Directory.Delete(other, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
