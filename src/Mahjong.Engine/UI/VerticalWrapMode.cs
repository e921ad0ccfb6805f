namespace Mahjong.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Only the lines that fit the rectangle's height show.</summary>
    Truncate,

    /// <summary>Every line shows, past the rectangle if need be.</summary>
    Overflow,
}
