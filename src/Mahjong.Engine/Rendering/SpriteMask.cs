using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// A mask shaped like its sprite's opaque pixels. It acts on the sprites that ask for mask interaction:
/// all of them, or with a custom range only those sorted above the back (exclusive) and up to the front
/// (inclusive) sorting layer and order.
/// </summary>
public sealed class SpriteMask : Renderer
{
    public Sprite? Sprite { get; set => DrawState.Set(ref field, value); }

    /// <summary>Pixels whose alpha is at or below this do not count as part of the mask.</summary>
    public float AlphaCutoff { get; set => DrawState.Set(ref field, value); } = 0.2f;

    public bool IsCustomRangeActive { get; set => DrawState.Set(ref field, value); }

    public string FrontSortingLayerName { get; set => DrawState.Set(ref field, value); } = SortingLayer.DefaultName;

    public int FrontSortingOrder { get; set => DrawState.Set(ref field, value); }

    public string BackSortingLayerName { get; set => DrawState.Set(ref field, value); } = SortingLayer.DefaultName;

    public int BackSortingOrder { get; set => DrawState.Set(ref field, value); }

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
        var range = new FrameContext.MaskRange(
            IsCustomRangeActive,
            SortingLayer.GetLayerValueFromName(BackSortingLayerName),
            BackSortingOrder,
            SortingLayer.GetLayerValueFromName(FrontSortingLayerName),
            FrontSortingOrder);
        context.AddMask(
            new MaskCommand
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
                AlphaCutoff = AlphaCutoff,
            },
            range);
    }

    private void Corners(Span<Vector3> corners) => SpriteGeometry.SpriteCorners(Sprite!, Transform, false, false, corners);
}
