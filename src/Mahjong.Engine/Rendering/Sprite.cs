using System.Numerics;

namespace Mahjong.Engine;

/// <summary>
/// A picture: a rectangle of a texture (in texture pixels), its pivot (0 to 1 across the rectangle) and
/// how many pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string textureId, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, int textureWidth = 0, int textureHeight = 0)
    {
        Name = name;
        TextureId = textureId;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0f ? 100f : pixelsPerUnit;
        TextureWidth = textureWidth > 0 ? textureWidth : (int)MathF.Ceiling(rect.XMax);
        TextureHeight = textureHeight > 0 ? textureHeight : (int)MathF.Ceiling(rect.YMax);
    }

    /// <summary>A sprite covering a whole texture of the given size, pivot at the centre.</summary>
    public static Sprite WholeTexture(string name, string textureId, int width, int height, float pixelsPerUnit = 100f) =>
        new(name, textureId, new Rect(0f, 0f, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit, width, height);

    public string Name { get; set; }

    /// <summary>The texture's id in the resource registry and in the display's texture cache.</summary>
    public string TextureId { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public int TextureWidth { get; }

    public int TextureHeight { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The local bounds in world units, around the pivot (z = 0).</summary>
    public Bounds Bounds
    {
        get
        {
            var size = Size;
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }

    public override string ToString() => Name;
}
