/*
 * Sizes one array from the sample count, writes the 44-byte header from the format values, then
 * fills the rest with converted samples.
 */
using System.Buffers.Binary;

namespace Mahjong.App.Display;

/// <summary>Interleaved float samples as a 16-bit PCM WAV file, which every browser decodes.</summary>
internal static class WavEncoder
{
    public static byte[] Encode(float[] samples, int channels, int frequency)
    {
        const int HeaderSize = 44;
        var data = samples.Length * 2;
        var bytes = new byte[HeaderSize + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, so 100 samples (200 bytes of data) give
        // 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        // Bytes per second: 44100 Hz in stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // NaN passes through Clamp, so non-finite samples become silence first. Clamping keeps
            // the product within a short: 1 becomes 32767 and -1 becomes -32767.
            var v = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + (i * 2))..], (short)MathF.Round(v * short.MaxValue));
        }
        return bytes;
    }
}
