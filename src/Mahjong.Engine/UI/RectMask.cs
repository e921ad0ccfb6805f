namespace Mahjong.Engine.UI;

/// <summary>Clips what its subtree draws (and where it can be pressed) to its own rectangle: the viewport of a scroll view.</summary>
public sealed class RectMask : Component
{
}
