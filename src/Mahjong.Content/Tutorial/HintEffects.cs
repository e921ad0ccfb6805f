using System.Numerics;
using Mahjong.Content.Art;
using Mahjong.Content.Kit;
using Mahjong.Content.TileSets;
using Mahjong.Engine;
using Mahjong.Game.Board;

namespace Mahjong.Content.Tutorial;

/// <summary>
/// The board's two hint effects: a gold glow the board moves onto each tile of a hinted pair, which the
/// hint button and the first-board tutorial show and the next press takes away.
/// </summary>
public static class HintEffects
{
    private static readonly Color Glow = new(1f, 0.8f, 0.15f, 0.95f);

    public static (Node[] Nodes, ParticleSystem[] Effects) Create()
    {
        ParticleSystem[] effects = [new ParticleSystem(), new ParticleSystem()];
        Node[] nodes = [Effect("HintEffect1", effects[0]), Effect("HintEffect2", effects[1])];
        return (nodes, effects);
    }

    private static Node Effect(string name, ParticleSystem effect) => new(name)
    {
        Active = false,
        Components = { effect },
        Children =
        {
            new Node("Glow")
            {
                // In front of the tile it is moved onto, drawn over the tiles.
                Position = new Vector3(0f, 0f, -1f),
                Components = { new SpriteRenderer { Sprite = GlowSprite(), Color = Glow, SortingLayerName = TileController2D.SORTING_LAYER, SortingOrder = 30000 } },
            },
        },
    };

    /// <summary>The glow the tiles' selection overlays show, aligned with a tile's body.</summary>
    private static Sprite GlowSprite() => new(
        "hint", ArtPictures.TextureId(TileSetCatalog.SelectionPath), new Rect(0f, 0f, TileSetCatalog.BodyWidth, TileSetCatalog.BodyHeight),
        new Vector2(-TileSetCatalog.BodyLeft / (TileSetCatalog.BodyRight - TileSetCatalog.BodyLeft),
            -TileSetCatalog.BodyBottom / (TileSetCatalog.BodyTop - TileSetCatalog.BodyBottom)), TileSetCatalog.PixelsPerUnit, TileSetCatalog.BodyWidth, TileSetCatalog.BodyHeight);
}
