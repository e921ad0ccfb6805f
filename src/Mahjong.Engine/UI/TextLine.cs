namespace Mahjong.Engine.UI;

/// <summary>One laid-out line: a run of <see cref="Length"/> characters of its text from <see cref="Start"/>.</summary>
public readonly record struct TextLine(int Start, int Length)
{
    /// <summary>The line's characters in <paramref name="text"/>.</summary>
    public ReadOnlySpan<char> Of(ReadOnlySpan<char> text) => text.Slice(Start, Length);
}
