using Mahjong.Engine;

namespace Mahjong.Game.BoardScreen;

/// <summary>One tile set: face pictures by face index, tile-body pictures, background overlays and its template.</summary>
public class TileSpritesSet : Component
{
    public float paddingPixels;
    public List<Sprite?> sprites = [];
    public List<Sprite?> bgrSprites = [];
    public List<Sprite?> tileSprites = [];
    public TileController? tileControllerPrefab;
    public bool allowUpscaleTileFace;

    public Sprite? GetSprite(int faceIndex) => faceIndex >= 0 && faceIndex < sprites.Count ? sprites[faceIndex] : null;

    public Sprite? FirstTileSprite => tileSprites.Count > 0 ? tileSprites[0] : null;
}
