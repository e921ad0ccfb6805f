using System.Numerics;
using Mahjong.Content.Art;
using Mahjong.Content.Kit;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content.Tutorial;

/// <summary>
/// The board's two hint effects: a gold halo the board moves onto each tile of a hinted pair, which the
/// hint button and the first-board tutorial show and the next press takes away.
/// </summary>
public static class HintEffects
{
    /// <summary>The halo's picture, drawn in its own colours around a tile's outline.</summary>
    public const string GlowPath = "tilesets/hint.png";

    /// <summary>How far the halo's picture reaches beyond the tile's outline (top surface and edge), in world units.</summary>
    public const float GlowReach = 7f;

    /// <summary>The picture's left and right, bottom and top in world units around the centre of the top surface.</summary>
    public static readonly float GlowLeft = -TileSetCatalog.TopHalfSize.X - GlowReach,
        GlowRight = TileSetCatalog.TopHalfSize.X + TileSetCatalog.EdgeDepth + GlowReach,
        GlowBottom = -TileSetCatalog.TopHalfSize.Y - TileSetCatalog.EdgeDepth - GlowReach,
        GlowTop = TileSetCatalog.TopHalfSize.Y + GlowReach;

    public static int GlowWidth => (int)MathF.Round((GlowRight - GlowLeft) * TileSetCatalog.PixelsPerUnit);

    public static int GlowHeight => (int)MathF.Round((GlowTop - GlowBottom) * TileSetCatalog.PixelsPerUnit);

    public static (Node[] Nodes, ParticleSystem[] Effects) Create()
    {
        ParticleSystem[] effects = [Effect(), Effect()];
        Node[] nodes = [Node("HintEffect1", effects[0]), Node("HintEffect2", effects[1])];
        return (nodes, effects);
    }

    // The halo is the whole look: particles would be sized in world units, not with the board's scale, and
    // scatter over the neighbouring tiles.
    private static ParticleSystem Effect() => new() { Emission = { RateOverTime = 0f } };

    private static Node Node(string name, ParticleSystem effect) => new(name)
    {
        Active = false,
        Components = { effect },
        Children =
        {
            new Node("Glow")
            {
                // In front of the tile it is moved onto, drawn over the tiles.
                Position = new Vector3(0f, 0f, -1f),
                Components = { new SpriteRenderer { Sprite = GlowSprite(), SortingLayerName = TileController2D.SORTING_LAYER, SortingOrder = 30000 } },
            },
        },
    };

    /// <summary>The halo with its pivot at the centre of the top surface, the tile's own origin.</summary>
    private static Sprite GlowSprite()
    {
        ArtPictures.RegisterTexture(ResourceRegistry.For(EngineRuntime.Current), GlowPath);
        return new Sprite("hint", ArtPictures.TextureId(GlowPath), new Rect(0f, 0f, GlowWidth, GlowHeight),
            new Vector2(-GlowLeft / (GlowRight - GlowLeft), -GlowBottom / (GlowTop - GlowBottom)), TileSetCatalog.PixelsPerUnit, GlowWidth, GlowHeight);
    }
}
