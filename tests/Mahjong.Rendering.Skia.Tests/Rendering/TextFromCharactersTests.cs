/*
 * Shows one label twice, first from a string and then from a character array, and requires equal
 * lines, preferred sizes and encoded bytes. The string pass is the reference: its lines are also
 * checked against those decoded from the display list by SentLines. Encoded builds and encodes the
 * current frame, so the host must be stepped after each change of text before results are read.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Mahjong.DisplayList;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.UI;

namespace Mahjong.Rendering.Skia.Tests.Rendering;

/// <summary>A text shown from characters it keeps against the same text shown from a string: lines, sizes and display list.</summary>
public sealed class TextFromCharactersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows cover wrapping and overflow, mixed line ends with empty lines, a low box, a
    /// 26-letter word in a box 40 wide, and a dash outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("00:07", 200f, 40f, HorizontalWrapMode.Wrap)]
    [InlineData("01:02:03", 200f, 40f, HorizontalWrapMode.Overflow)]
    [InlineData("one two three\nfour", 60f, 200f, HorizontalWrapMode.Wrap)]
    [InlineData("one two three four five six", 60f, 30f, HorizontalWrapMode.Wrap)]
    [InlineData("a\r\n\nb\rc\n", 200f, 200f, HorizontalWrapMode.Wrap)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", 40f, 200f, HorizontalWrapMode.Wrap)]
    [InlineData("Zeit: 12 Min. – fertig", 80f, 200f, HorizontalWrapMode.Wrap)]
    public void Characters_lay_out_and_encode_as_the_same_string(string value, float width, float height, HorizontalWrapMode wrap)
    {
        _host.Engine.Screen.SetSize(400, 300);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = new SceneObject("Label");
        label.SetParent(canvas, false);
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(width, height);
        var text = label.AddComponent<Text>();
        text.FontSize = 12;
        text.HorizontalOverflow = wrap;
        text.Value = value;
        _host.Step();
        // The lines are copied, because the same text object is given other values below.
        var fromString = (Lines: text.Lines.ToArray(), text.PreferredWidth, text.PreferredHeight, Bytes: Encoded());
        var sent = SentLines(fromString.Bytes);
        Assert.NotEmpty(sent);
        // Only a matching beginning is required, so the command may carry fewer lines than the
        // layout holds.
        Assert.Equal(fromString.Lines.Take(sent.Length), sent);

        // Written over other characters first, so that the text keeps its own and lays them out anew.
        text.SetValue("#");
        _host.Step();
        Assert.Equal(["#"], text.Lines);
        text.SetValue(value.ToCharArray());
        _host.Step();

        Assert.Equal(fromString.Lines, text.Lines);
        Assert.Equal(fromString.PreferredWidth, text.PreferredWidth);
        Assert.Equal(fromString.PreferredHeight, text.PreferredHeight);
        Assert.Equal(fromString.Bytes, Encoded());
        Assert.Equal(value, text.Value);
    }

    /// <summary>The lines of the frame's one command, a text: after its matrix, colour, size, line height, font, anchor and flags.</summary>
    private static string[] SentLines(byte[] bytes)
    {
        var at = DisplayListWriter.HeaderSize;
        Assert.Equal((byte)DisplayListWriter.Op.Text, bytes[at]);
        // Skips 41 bytes, the operation's own byte included, to reach the line count.
        at += 1 + 24 + 4 + 4 + 4 + 2 + 2;
        var lines = new string[BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at))];
        at += 4;
        for (var i = 0; i < lines.Length; i++)
        {
            // Each line is a four-byte little-endian length and then its UTF-8 bytes. The length
            // counts bytes, not characters: "00:07" moves on by 4 + 5, while the dash in "Zeit: 12
            // Min. – fertig" takes three bytes.
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
            lines[i] = Encoding.UTF8.GetString(bytes, at + 4, length);
            at += 4 + length;
        }
        return lines;
    }

    private byte[] Encoded()
    {
        var writer = new DisplayListWriter();
        // The lookup answers 1 to whatever it is asked, so ids cannot make the two encodings
        // differ.
        new FrameEncoder(_ => 1).Encode(FrameBuilder.For(_host.Engine).BuildReused(_host.Engine), writer);
        // Copied out and then cleared of the frame number, which would differ because the host
        // steps between the two encodings.
        var bytes = writer.Written.ToArray();
        // Apart from the frame number (bytes 4 to 7).
        bytes.AsSpan(4, 4).Clear();
        return bytes;
    }
}
