/*
 * Checks that typed text opens the debug gate only on an exact match, with no change of case,
 * extra characters or null let through, and that the password and the codes can be replaced at run
 * time.
 */
using Mahjong.Engine.Hosting;
using Mahjong.Game.DebugTools;

namespace Mahjong.Game.Tests.DebugTools;

public sealed class DebugGateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // typed, is the entry password, is a debug code
    [InlineData("tralx", true, false)]
    [InlineData("jubo", false, true)]
    [InlineData("fesk", false, true)]
    [InlineData("Tralx", false, false)]
    [InlineData("tral", false, false)]
    [InlineData("tralxx", false, false)]
    [InlineData("jubofesk", false, false)]
    [InlineData(" jubo", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void Only_the_exact_texts_open_the_gate(string? typed, bool password, bool code)
    {
        // Both questions are asked of every text, so a password that also passed as a code, or the
        // reverse, would fail.
        Assert.Equal((password, code), (DebugGate.IsEntryPassword(typed), DebugGate.IsDebugCode(typed)));
    }

    [Fact]
    public void The_password_and_codes_are_settings_and_an_empty_one_never_matches()
    {
        DebugGate.ENTRY_PASSWORD = "qwert";
        // The empty entry is in the list to show that empty input is refused even when it equals a
        // listed code.
        DebugGate.DEBUG_CODES = ["", "zzzz"];

        Assert.False(DebugGate.IsEntryPassword("tralx"));
        Assert.True(DebugGate.IsEntryPassword("qwert"));
        Assert.False(DebugGate.IsDebugCode(""));
        Assert.False(DebugGate.IsDebugCode("jubo"));
        Assert.True(DebugGate.IsDebugCode("zzzz"));
    }
}
