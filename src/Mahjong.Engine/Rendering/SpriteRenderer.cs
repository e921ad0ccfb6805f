using System.Numerics;
using System.Runtime.CompilerServices;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// Draws a sprite at its object's placement: tinted by <see cref="Color"/> (times the material's main
/// colour), optionally mirrored, in its sorting layer and order, and clipped by sprite masks when asked.
/// Sprite rectangles are read with their origin at the bottom left of the texture.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set => DrawState.SetWorld(ref field, value); }

    /// <summary>The renderer's own tint (alpha included); the material's colour multiplies it.</summary>
    public override Color Color { get; set => DrawState.SetWorld(ref field, value); } = Color.White;

    public bool FlipX { get; set => DrawState.SetWorld(ref field, value); }

    public bool FlipY { get; set => DrawState.SetWorld(ref field, value); }

    public SpriteMaskInteraction MaskInteraction { get; set => DrawState.SetWorld(ref field, value); }

    // The world corners found for one frame build, shared by every camera's pass of that build.
    private FourCorners _corners;
    private int _cornersBuild = -1;

    public override Bounds Bounds => SpriteGeometry.SpriteBounds(Sprite, Transform);

    internal override bool MayShow(FrameContext context)
    {
        if (Sprite is null)
        {
            return false;
        }
        if (!context.Projection.Orthographic)
        {
            return true;
        }
        var box = SpriteGeometry.WorldBounds(CornersOf(context.BuildSerial));
        return context.Projection.MayShow(box.Center, box.Extents);
    }

    internal override void Draw(FrameContext context)
    {
        var sprite = Sprite;
        if (sprite is null)
        {
            return;
        }
        if (!SpriteGeometry.Project(context, CornersOf(context.BuildSerial), out var quad))
        {
            return;
        }
        var look = SharedMaterial?.Look ?? MaterialLook.Plain;
        var c = context.NewSprite();
        c.SortingLayer = SortingLayerName;
        c.SortingOrder = SortingOrder;
        c.Depth = context.DepthOf(Transform.Position);
        c.Sequence = CreationIndex;
        c.SourceName = SceneObject.Name;
        c.TextureId = sprite.TextureId;
        c.SourceRect = SpriteGeometry.TopLeftSource(sprite);
        c.TextureWidth = sprite.TextureWidth;
        c.TextureHeight = sprite.TextureHeight;
        if (look.MainTexture is not null || look.HasCell || look.SecondTexture is not null)
        {
            SpriteGeometry.ApplyMaterialTextures(c, sprite, look);
        }
        c.Corners = quad;
        c.Transform = quad.MapFrom(c.SourceRect.Width, c.SourceRect.Height);
        c.Tint = SpriteGeometry.Tinted(Color, look);
        c.FlipX = FlipX;
        c.FlipY = FlipY;
        c.Material = look;
        c.MaskInteraction = MaskInteraction;
        context.Add(c);
    }

    private ReadOnlySpan<Vector3> CornersOf(int build)
    {
        if (_cornersBuild != build)
        {
            SpriteGeometry.SpriteCorners(Sprite!, Transform, FlipX, FlipY, _corners);
            _cornersBuild = build;
        }
        return _corners;
    }

    [InlineArray(4)]
    private struct FourCorners
    {
        private Vector3 _first;
    }
}
