using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>
/// Places the active children of its rectangle (those with rectangles) each layout pass: padding inside
/// its own rectangle, the children's block aligned by <see cref="ChildAlignment"/>.
/// </summary>
public abstract class LayoutGroup : Component
{
    private protected readonly List<RectTransform> Scratch = [];

    public RectOffset Padding { get; set => DrawState.Set(ref field, value); } = new();

    public TextAnchor ChildAlignment { get; set => DrawState.Set(ref field, value); } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The size the children need with padding and spacing, in canvas units.</summary>
    public abstract Vector2 PreferredSize { get; }

    internal abstract void Arrange();

    private protected List<RectTransform> LayoutChildren()
    {
        Scratch.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<RectTransform>() is { } rt)
            {
                Scratch.Add(rt);
            }
        }
        return Scratch;
    }

    /// <summary>0, 0.5 or 1 across the free width by the alignment.</summary>
    private protected float AlignX => ChildAlignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>0, 0.5 or 1 down the free height by the alignment.</summary>
    private protected float AlignY => ChildAlignment switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>What a child would like to be: a text its measured size, a group its children's, anything else its size now.</summary>
    internal static Vector2 PreferredOf(RectTransform child)
    {
        if (child.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            return group.PreferredSize;
        }
        if (child.GetComponent<Text>() is { Enabled: true } text)
        {
            return new Vector2(text.PreferredWidth, text.PreferredHeight);
        }
        return child.Size;
    }
}
