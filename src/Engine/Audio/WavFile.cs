/*
 * Turns float samples into 16-bit PCM and wraps them in a WAV header. Encode sizes one array for
 * header and data, fills the header field by field, then has ToPcm16 write the samples straight
 * into the rest. ToPcm16 also works alone on a caller's buffer.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Clips as 16-bit PCM, bare or as the bytes of a WAV file.</summary>
public static class WavFile
{
    /// <summary>
    /// 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header.
    /// </summary>
    private const int HeaderBytes = 44;

    /// <summary>A WAV file holding <paramref name="clip"/> at its sample rate and channels.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var dataBytes = clip.Samples.Length * sizeof(short);
        var file = new byte[HeaderBytes + dataBytes];
        var blockAlign = clip.Channels * sizeof(short);
        "RIFF"u8.CopyTo(file);
        // The size leaves out the tag and this field: 100 samples give 244 bytes, so 236 is
        // written.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), dataBytes);
        // A view over the file's own bytes, so converting fills the file without a copy.
        var pcm = MemoryMarshal.Cast<byte, short>(file.AsSpan(HeaderBytes));
        ToPcm16(clip.Samples, pcm);
        if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(pcm, pcm);
        return file;
    }

    /// <summary>Samples in [-1, 1] as 16-bit integers (native byte order); anything outside is clipped.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> target)
    {
        // A longer target is accepted; its tail stays untouched.
        if (target.Length < samples.Length) throw new ArgumentException("The target holds fewer samples than the source.", nameof(target));
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // NaN passes through Clamp, so it is made silence first. Scaling by 32767 keeps both
            // ends symmetric: -1 gives -32767.
            target[i] = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
    }
}
