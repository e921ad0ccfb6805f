using System.Buffers.Binary;

namespace Mahjong.Engine.Audio;

/// <summary>16-bit PCM WAV, the one sound file format: the shipped clips, and what the page is sent to play.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    /// <summary>Mono samples (-1 to 1) as a 16-bit PCM WAV file.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int frequency) => Write(samples, 1, frequency);

    /// <summary>Interleaved samples (-1 to 1) of <paramref name="channels"/> channels as a 16-bit PCM WAV file.</summary>
    public static byte[] Write(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var data = samples.Length * 2;
        var bytes = new byte[HeaderSize + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + (i * 2))..], ToPcm(samples[i]));
        }
        return bytes;
    }

    /// <summary>The nearest 16-bit value; out-of-range and non-finite samples are clipped or silenced.</summary>
    public static short ToPcm(float sample)
    {
        var v = float.IsFinite(sample) ? Math.Clamp(sample, -1f, 1f) : 0f;
        return (short)MathF.Round(v * short.MaxValue);
    }

    /// <summary>
    /// The samples of a 16-bit PCM WAV file, channels interleaved; anything else is refused with
    /// <see cref="InvalidDataException"/> naming what is wrong.
    /// </summary>
    public static (float[] Samples, int Channels, int Frequency) Read(ReadOnlySpan<byte> file)
    {
        var (channels, frequency, data, size) = Walk(file, file.Length) ?? throw new InvalidDataException("the file has no sound data");
        var samples = new float[size / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file[(data + (i * 2))..]) / (float)short.MaxValue;
        }
        return (samples, channels, frequency);
    }

    /// <summary>
    /// The format and length in sample frames of a 16-bit PCM WAV file of <paramref name="fileLength"/> bytes from
    /// its first bytes, refused as <see cref="Read"/> refuses it; none when its headers lie past <paramref name="head"/>.
    /// </summary>
    public static (int Channels, int Frequency, int Frames)? ReadFormat(ReadOnlySpan<byte> head, long fileLength) =>
        Walk(head, fileLength) is var (channels, frequency, _, size) ? (channels, frequency, size / 2 / channels) : null;

    /// <summary>The format and where the sound data lies; none when a header lies past the bytes given.</summary>
    private static (int Channels, int Frequency, int Data, int Size)? Walk(ReadOnlySpan<byte> file, long fileLength)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file");
        }
        int channels = 0, frequency = 0, bits = 0;
        long at = 12;
        while (at + 8 <= fileLength)
        {
            if (at + 8 > file.Length)
            {
                return null;
            }
            var id = file.Slice((int)at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file[((int)at + 4)..]);
            var body = at + 8;
            if (size < 0 || size > fileLength - body)
            {
                throw new InvalidDataException("a chunk runs past the end of the file");
            }
            if (id.SequenceEqual("fmt "u8))
            {
                if (size >= 16 && body + 16 > file.Length)
                {
                    return null;
                }
                var fmt = file[(int)body..];
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(fmt) != 1)
                {
                    throw new InvalidDataException("only PCM sound is read");
                }
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels < 1 || frequency < 1)
                {
                    throw new InvalidDataException("only 16-bit PCM with a format chunk first is read");
                }
                return (channels, frequency, (int)body, size);
            }
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("the file has no sound data");
    }
}
