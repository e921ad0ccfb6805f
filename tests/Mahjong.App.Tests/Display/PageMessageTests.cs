/*
 * Holds the hand-written JSON of PageMessage to the exact text JsonSerializer produces for the
 * same fields, covering escapes, null, floats, integers and flags. The last test instead parses an
 * event from PlayerSessions and compares its values.
 */
using System.Text.Json;
using Mahjong.App.Display;

namespace Mahjong.App.Tests.Display;

/// <summary>The page's messages, written field by field, are the JSON the serializer wrote for them.</summary>
public sealed class PageMessageTests
{
    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("<b>&'\"+\\/ quoted</b>")]
    [InlineData("line\nbreak\ttab\u0001")]
    [InlineData("été 日本 \U0001F600")]
    [InlineData(null)]
    public void Text_is_escaped_as_the_serializer_escapes_it(string? text)
    {
        var written = new PageMessage("open").With("url", text).ToString();

        // Whole strings are compared, so field order and the choice of escapes count too. A null
        // text must be written as null, not left out.
        Assert.Equal(JsonSerializer.Serialize(new Dictionary<string, object?> { ["t"] = "open", ["url"] = text }), written);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(-3.25f)]
    [InlineData(1e-7f)]
    [InlineData(123456.79f)]
    public void Numbers_and_flags_are_written_as_the_serializer_writes_them(float value)
    {
        var written = new PageMessage("audio").With("volume", value).With("source", 42).With("loop", true).With("mute", false).ToString();

        // The value stays a float inside the dictionary, so 0.1f is expected as 0.1 and not as the
        // longer digits of its double.
        Assert.Equal(
            JsonSerializer.Serialize(new Dictionary<string, object> { ["t"] = "audio", ["volume"] = value, ["source"] = 42, ["loop"] = true, ["mute"] = false }),
            written);
    }

    [Fact]
    public void The_pages_events_read_back_as_they_were_meant()
    {
        // Parsing fails the test if the event is not valid JSON, whatever characters the message
        // holds.
        using var stopped = JsonDocument.Parse(PlayerSessions.Event("stopped", PlayerSessions.StoppedMessage));

        Assert.Equal("stopped", stopped.RootElement.GetProperty("t").GetString());
        Assert.Equal(PlayerSessions.StoppedMessage, stopped.RootElement.GetProperty("message").GetString());
    }
}
