using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// Draws a sprite at its object's placement: tinted by <see cref="Color"/> (times the material's main
/// colour), optionally mirrored, in its sorting layer and order, and clipped by sprite masks when asked.
/// Sprite rectangles are read with their origin at the bottom left of the texture.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>The renderer's own tint (alpha included); the material's colour multiplies it.</summary>
    public override Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteMaskInteraction MaskInteraction { get; set; }

    public override Bounds Bounds => SpriteGeometry.SpriteBounds(Sprite, Transform);

    internal override void Draw(FrameContext context)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        Corners(corners);
        if (!SpriteGeometry.Project(context, corners, out var quad))
        {
            return;
        }
        var look = SharedMaterial?.Look ?? MaterialLook.Plain;
        context.Add(new SpriteCommand
        {
            SortingLayer = SortingLayerName,
            SortingOrder = SortingOrder,
            Depth = context.DepthOf(Transform.Position),
            Sequence = CreationIndex,
            SourceName = SceneObject.Name,
            TextureId = sprite.TextureId,
            SourceRect = SpriteGeometry.TopLeftSource(sprite),
            TextureWidth = sprite.TextureWidth,
            TextureHeight = sprite.TextureHeight,
            Corners = quad,
            Transform = quad.MapFrom(sprite.Rect.Width, sprite.Rect.Height),
            Tint = SpriteGeometry.Tinted(Color, look),
            FlipX = FlipX,
            FlipY = FlipY,
            Material = look,
            MaskInteraction = MaskInteraction,
        });
    }

    private void Corners(Span<Vector3> corners) => SpriteGeometry.SpriteCorners(Sprite!, Transform, FlipX, FlipY, corners);
}
