/*
 * Builds sound files in memory with the writer and feeds them to the two readers, one for samples
 * and one for the format alone. Damaged inputs are made by cutting a good file short or
 * overwriting header fields at fixed offsets, so those cases depend on the writer's 44-byte header
 * layout.
 */
using System.Buffers.Binary;
using Mahjong.Engine.Audio;

namespace Mahjong.Engine.Tests.Audio;

/// <summary>The sound file format: what is written reads back, channels and rate included, and damaged files are refused.</summary>
public sealed class WavFileTests
{
    [Fact]
    public void Interleaved_stereo_reads_back_as_two_channels_at_its_rate()
    {
        var (read, channels, frequency) = WavFile.Read(WavFile.Write([0.25f, -0.25f, 0.5f, -0.5f], 2, 48000));

        Assert.Equal((2, 48000), (channels, frequency));
        // Samples are stored in 16 bits, where one step is about 0.00003, so exact equality can't
        // be expected.
        Assert.Equal([0.25f, -0.25f, 0.5f, -0.5f], read, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void Written_samples_read_back_within_one_step_and_out_of_range_samples_are_clipped()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, float.NaN, 0.123456f];

        var (read, channels, frequency) = WavFile.Read(WavFile.Write(samples, 22050));

        Assert.Equal(1, channels);
        Assert.Equal(22050, frequency);
        // 1.7 and -3 are cut to 1 and -1, and NaN is stored as silence.
        float[] expected = [0f, 0.5f, -0.5f, 1f, -1f, 1f, -1f, 0f, 0.123456f];
        Assert.Equal(expected.Length, read.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(read[i] - expected[i], -1f / short.MaxValue, 1f / short.MaxValue);
        }
    }

    /// <summary>
    /// Offset 34 holds the bits per sample, 20 the format code, where 3 means float samples, and 40
    /// the length of the data chunk. Cutting at 36 keeps the format chunk but drops the data chunk.
    /// Every altered file starts from its own clone, so one damage does not carry into another.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged()
    {
        var good = WavFile.Write([0.1f, 0.2f, 0.3f], 44100);
        var eightBit = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(eightBit.AsSpan(34), 8);
        var compressed = (byte[])good.Clone();
        BinaryPrimitives.WriteInt16LittleEndian(compressed.AsSpan(20), 3);
        var longChunk = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(longChunk.AsSpan(40), 1000);
        return new()
        {
            { "empty", [] },
            { "not a sound file", "RIFF....AVI LIST"u8.ToArray() },
            { "format chunk only", good[..36] },
            { "8-bit samples", eightBit },
            { "float samples", compressed },
            { "data chunk longer than the file", longChunk },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_a_reason(string what, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(file));
        // The case's name is passed as the failure message, to tell which file was accepted
        // without a reason.
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
        Assert.Throws<InvalidDataException>(() => WavFile.ReadFormat(file, file.Length));
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(30, false)]
    [InlineData(44, true)]
    [InlineData(-1, true)]
    public void The_format_and_length_are_read_from_the_first_bytes_alone(int prefix, bool known)
    {
        // Six samples in two channels are 3 frames, the last number expected. A prefix of 44
        // covers the whole header; 12 and 30 end too early and give null, not an exception. -1
        // stands for the whole file. The full length is passed separately, since the prefix
        // doesn't show it.
        var file = WavFile.Write([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f], 2, 22050);
        var head = prefix < 0 ? file : file[..prefix];
        Assert.Equal(known ? (2, 22050, 3) : null, WavFile.ReadFormat(head, file.Length));
    }
}
