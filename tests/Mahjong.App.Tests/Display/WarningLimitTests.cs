/*
 * Checks how WarningLimit keeps outside text and floods of warnings from filling the log. Quote is
 * tested on its own with a cut at 8 characters. The limiter writes to a MemoryLogSink and takes
 * its time from ManualTime, so the test moves the minute on by hand and needs no real waiting.
 */
using Mahjong.App.Display;
using Mahjong.Engine.Logging;

namespace Mahjong.App.Tests.Display;

public sealed class WarningLimitTests
{
    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("a\nb\r", "'a\\u000ab\\u000d'")]
    [InlineData("it's\\", "'it\\'s\\\\'")]
    [InlineData("\u2028", "'\\u2028'")]
    [InlineData(null, "(none)")]
    [InlineData("abcdefghijk", "'abcdefgh'... (11 characters)")]
    public void Outside_text_is_cut_and_escaped_for_the_log(string? text, string expected) =>
        Assert.Equal(expected, WarningLimit.Quote(text, 8));

    [Fact]
    public void A_few_warnings_a_minute_are_written_and_the_next_minute_says_how_many_were_left_out()
    {
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var time = new ManualTime();
        var limit = new WarningLimit(log, perMinute: 3, time);

        for (var i = 0; i < 1000; i++)
        {
            limit.Warn($"refused {i}");
        }
        time.Advance(TimeSpan.FromSeconds(59));
        limit.Warn("still the same minute");
        Assert.Equal(["refused 0", "refused 1", "refused 2"], sink.Entries.Select(e => e.Message));

        // Now 61 s after the first warning, so a new minute has begun. The left-out count is 1000
        // from the loop plus 1 at 59 s, less the 3 written: 998, and that line comes before the
        // new warning.
        time.Advance(TimeSpan.FromSeconds(2));
        limit.Warn("a new minute");

        Assert.Equal(["refused 0", "refused 1", "refused 2", "DisplayServer: 998 more warnings like these were left out in the last minute", "a new minute"],
            sink.Entries.Select(e => e.Message));
    }

    private sealed class ManualTime : TimeProvider
    {
        private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
