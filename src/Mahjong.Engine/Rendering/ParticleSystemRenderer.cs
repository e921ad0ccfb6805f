/*
 * Turns each live particle of the object's particle system into one sprite command for the camera
 * being drawn. The particles are moved and aged by the system itself; Bounds and Draw only read
 * its current list and convert positions with ToWorld, so both work for local and world simulation
 * space.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// Draws the particles of the particle system on its object, each as a square facing the screen: the
/// sprite when set, else the material's main texture, else a soft round dot.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public Sprite? Sprite { get; set => DrawState.Set(ref field, value); }

    public override Bounds Bounds
    {
        get
        {
            var system = GetComponent<ParticleSystem>();
            if (system is null || system.ParticleCount == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            // The inverted start values let the first particle set both ends; the early return
            // above ensures there is one.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in system.Particles)
            {
                var w = system.ToWorld(p.Position);
                // Size is in world units, unaffected by the object's scale: size 2 at the origin
                // spans -1 to 1.
                var half = new Vector3(p.Size / 2f);
                min = Vector3.Min(min, w - half);
                max = Vector3.Max(max, w + half);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void Draw(FrameContext context)
    {
        var system = GetComponent<ParticleSystem>();
        if (system is null || system.ParticleCount == 0)
        {
            return;
        }
        var look = SharedMaterial?.Look ?? MaterialLook.Plain;
        // A set sprite hides the material's texture; with neither, the command becomes a dot with
        // a 1 by 1 source.
        var texture = Sprite is null ? SharedMaterial?.MainTexture : null;
        var camera = context.Camera;
        // The camera's own axes keep the squares parallel to its view; without a camera they lie
        // in the world x-y plane.
        var right = camera?.Transform.Right ?? Vector3.UnitX;
        var up = camera?.Transform.Up ?? Vector3.UnitY;
        var source = Sprite is not null ? SpriteGeometry.TopLeftSource(Sprite) : texture is not null ? new Rect(0f, 0f, texture.Width, texture.Height) : new Rect(0f, 0f, 1f, 1f);
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var p in system.Particles)
        {
            var center = system.ToWorld(p.Position);
            var r = right * (p.Size / 2f);
            var u = up * (p.Size / 2f);
            // Corners follow Quad's order, clockwise from top left.
            corners[0] = center - r + u;
            corners[1] = center + r + u;
            corners[2] = center + r - u;
            corners[3] = center - r - u;
            if (!SpriteGeometry.Project(context, corners, out var quad))
            {
                continue;
            }
            // Depth and sequence come from the object, so its particles all share the same sorting
            // values.
            context.Add(new SpriteCommand
            {
                SortingLayer = SortingLayerName,
                SortingOrder = SortingOrder,
                Depth = context.DepthOf(Transform.Position),
                Sequence = CreationIndex,
                SourceName = SceneObject.Name,
                TextureId = Sprite?.TextureId ?? texture?.Id,
                SourceRect = source,
                TextureWidth = Sprite?.TextureWidth ?? texture?.Width ?? 1,
                TextureHeight = Sprite?.TextureHeight ?? texture?.Height ?? 1,
                Corners = quad,
                Transform = quad.MapFrom(source.Width, source.Height),
                Tint = SpriteGeometry.Tinted(p.Color, look),
                Material = look,
                IsDot = Sprite is null && texture is null,
            });
        }
    }
}
