using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// A flat quad of <see cref="Size"/> world units centred on its object, drawn with its material's main
/// texture (offset and scale applied) and main colour. Stands in for the simple meshes of tiles and planes.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Width and height of the quad in local units.</summary>
    public Vector2 Size { get; set => DrawState.Set(ref field, value); } = Vector2.One;

    protected override string DefaultShaderName => "Standard";

    public override Bounds Bounds
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            Corners(corners);
            return SpriteGeometry.WorldBounds(corners);
        }
    }

    internal override void Draw(FrameContext context)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Corners(corners);
        if (!SpriteGeometry.Project(context, corners, out var quad))
        {
            return;
        }
        var look = SharedMaterial?.Look ?? MaterialLook.Plain;
        var texture = SharedMaterial?.MainTexture;
        var w = texture?.Width ?? 1;
        var h = texture?.Height ?? 1;
        var offset = look.MainTextureOffset;
        var scale = look.MainTextureScale;
        var source = new Rect(offset.X * w, (1f - offset.Y - scale.Y) * h, scale.X * w, scale.Y * h);
        context.Add(new SpriteCommand
        {
            SortingLayer = SortingLayerName,
            SortingOrder = SortingOrder,
            Depth = context.DepthOf(Transform.Position),
            Sequence = CreationIndex,
            SourceName = SceneObject.Name,
            TextureId = texture?.Id,
            SourceRect = source,
            TextureWidth = w,
            TextureHeight = h,
            Corners = quad,
            Transform = quad.MapFrom(source.Width, source.Height),
            Tint = texture is null ? look.MainColor with { A = Math.Clamp(look.MainColor.A + look.AlphaOffset, 0f, 1f) } : SpriteGeometry.Tinted(Color.White, look),
            Material = look,
        });
    }

    private void Corners(Span<Vector3> corners)
    {
        var half = Size / 2f;
        SpriteGeometry.WorldCorners(Transform.LocalToWorldMatrix, -half.X, -half.Y, half.X, half.Y, false, false, corners);
    }
}
