namespace Mahjong.Engine.UI;

public enum FitMode
{
    Unconstrained,

    /// <summary>The size its content prefers (a text's measured size, a group's children).</summary>
    PreferredSize,
}
