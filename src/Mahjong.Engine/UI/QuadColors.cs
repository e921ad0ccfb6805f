namespace Mahjong.Engine.UI;

/// <summary>The colours of a quad's four corners, for gradients and similar effects.</summary>
public struct QuadColors
{
    public Color BottomLeft;
    public Color TopLeft;
    public Color TopRight;
    public Color BottomRight;

    public QuadColors(Color all)
    {
        BottomLeft = TopLeft = TopRight = BottomRight = all;
    }

    public readonly bool IsUniform => BottomLeft == TopLeft && TopLeft == TopRight && TopRight == BottomRight;
}
