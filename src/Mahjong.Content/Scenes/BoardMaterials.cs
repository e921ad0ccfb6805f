using Mahjong.Engine;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The board's face, body and background materials: the plain ones draw unaltered colours, the "HSV" ones
/// take the saturation the player sets.
/// </summary>
public static class BoardMaterials
{
    public static BoardScreenController Dress(BoardScreenController board)
    {
        ArgumentNullException.ThrowIfNull(board);
        board.nonSaturationMaterial = new Material(Shader.SpritesDefault, "TileFacePlain");
        board.saturationMaterial = new Material(Shader.SpritesDefault, "TileFaceHSV");
        board.stoneNonSaturationMaterial = new Material(Shader.SpritesDefault, "TileBodyPlain");
        board.stoneSaturationMaterial = new Material(Shader.SpritesDefault, "TileBodyHSV");
        board.bgrNonSaturationMaterial = new Material(Shader.SpritesDefault, "BackgroundPlain");
        board.bgrSaturationMaterial = new Material(Shader.SpritesDefault, "BackgroundHSV");
        return board;
    }
}
