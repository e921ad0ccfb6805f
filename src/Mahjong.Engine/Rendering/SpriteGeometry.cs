using System.Numerics;

namespace Mahjong.Engine.Rendering;

/// <summary>Shared geometry of flat pictures: local rectangles placed in the world and projected into a frame.</summary>
internal static class SpriteGeometry
{
    /// <summary>The four world corners of a local rectangle (z = 0) under a transform, picture corners first-to-last TL, TR, BR, BL.</summary>
    public static void WorldCorners(Matrix4x4 localToWorld, float x0, float y0, float x1, float y1, bool flipX, bool flipY, Span<Vector3> corners)
    {
        if (flipX)
        {
            (x0, x1) = (-x0, -x1);
        }
        if (flipY)
        {
            (y0, y1) = (-y0, -y1);
        }
        corners[0] = Vector3.Transform(new Vector3(x0, y1, 0f), localToWorld);
        corners[1] = Vector3.Transform(new Vector3(x1, y1, 0f), localToWorld);
        corners[2] = Vector3.Transform(new Vector3(x1, y0, 0f), localToWorld);
        corners[3] = Vector3.Transform(new Vector3(x0, y0, 0f), localToWorld);
    }

    /// <summary>The world corners of a sprite drawn by an object's transform.</summary>
    public static void SpriteCorners(Sprite sprite, Transform transform, bool flipX, bool flipY, Span<Vector3> corners)
    {
        var b = sprite.Bounds;
        var half = b.Size / 2f;
        WorldCorners(transform.LocalToWorldMatrix, b.Center.X - half.X, b.Center.Y - half.Y, b.Center.X + half.X, b.Center.Y + half.Y, flipX, flipY, corners);
    }

    /// <summary>The world box of a sprite drawn by an object's transform; a point at the object without a sprite.</summary>
    public static Bounds SpriteBounds(Sprite? sprite, Transform transform)
    {
        if (sprite is null)
        {
            return new Bounds(transform.Position, Vector3.Zero);
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        SpriteCorners(sprite, transform, false, false, corners);
        return WorldBounds(corners);
    }

    /// <summary>Projects four world corners; false when any lies behind a perspective camera's near plane.</summary>
    public static bool Project(FrameContext context, ReadOnlySpan<Vector3> corners, out Quad quad)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var f = context.WorldToFrame(corners[i]);
            if (!context.Projection.Orthographic && f.Z < context.Projection.NearClip)
            {
                quad = default;
                return false;
            }
            p[i] = new Vector2(f.X, f.Y);
        }
        quad = new Quad(p[0], p[1], p[2], p[3]);
        return context.IsVisible(quad.BoundingRect);
    }

    public static Bounds WorldBounds(ReadOnlySpan<Vector3> corners)
    {
        var min = corners[0];
        var max = corners[0];
        for (var i = 1; i < corners.Length; i++)
        {
            min = Vector3.Min(min, corners[i]);
            max = Vector3.Max(max, corners[i]);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>A sprite's rectangle (origin bottom left) as a source rectangle with the origin at the top left.</summary>
    public static Rect TopLeftSource(Sprite sprite) =>
        new(sprite.Rect.X, sprite.TextureHeight - sprite.Rect.YMax, sprite.Rect.Width, sprite.Rect.Height);

    /// <summary>
    /// The material's say in what a sprite shows: its main texture (when set) in place of the sprite's, the part
    /// of it that the main texture's offset and scale pick (texture coordinates, origin bottom left, as a
    /// sprite-sheet cell), and the second texture blended over it. The sprite's rectangle is taken as a share of
    /// its texture, so a whole-texture sprite shows the whole of another texture.
    /// </summary>
    public static void ApplyMaterialTextures(SpriteCommand c, Sprite sprite, MaterialLook look)
    {
        var w = Math.Max(1, sprite.TextureWidth);
        var h = Math.Max(1, sprite.TextureHeight);
        var uv = new Rect(sprite.Rect.X / w, sprite.Rect.Y / h, sprite.Rect.Width / w, sprite.Rect.Height / h);
        if (look.MainTexture is { Id.Length: > 0 } main)
        {
            c.TextureId = main.Id;
            c.TextureWidth = main.Width;
            c.TextureHeight = main.Height;
        }
        c.SourceRect = Part(uv, look.MainTextureOffset, look.MainTextureScale, c.TextureWidth, c.TextureHeight);
        if (look.SecondTexture is { Id.Length: > 0 } second)
        {
            c.OverlayTextureId = second.Id;
            c.OverlaySourceRect = Part(uv, look.SecondTextureOffset, look.SecondTextureScale, second.Width, second.Height);
            c.OverlayAlpha = look.Blend;
        }
    }

    /// <summary>Texture coordinates under an offset and scale, as a source rectangle in pixels (origin top left) kept inside the texture.</summary>
    private static Rect Part(Rect uv, Vector2 offset, Vector2 scale, int width, int height)
    {
        var x0 = Math.Clamp(Math.Min(uv.X * scale.X, uv.XMax * scale.X) + offset.X, 0f, 1f);
        var x1 = Math.Clamp(Math.Max(uv.X * scale.X, uv.XMax * scale.X) + offset.X, 0f, 1f);
        var y0 = Math.Clamp(Math.Min(uv.Y * scale.Y, uv.YMax * scale.Y) + offset.Y, 0f, 1f);
        var y1 = Math.Clamp(Math.Max(uv.Y * scale.Y, uv.YMax * scale.Y) + offset.Y, 0f, 1f);
        return new Rect(x0 * width, (1f - y1) * height, (x1 - x0) * width, (y1 - y0) * height);
    }

    public static Color Tinted(Color color, MaterialLook look)
    {
        var c = color * look.MainColor;
        return c with { A = Math.Clamp(c.A + look.AlphaOffset, 0f, 1f) };
    }
}
