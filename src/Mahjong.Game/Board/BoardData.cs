using Mahjong.Engine;

namespace Mahjong.Game.Board;

/// <summary>One board: its layout text, thumbnail and a few cached figures. The record's name is its object's name.</summary>
public class BoardData : Component
{
    public Sprite? thumbnailSprite;
    public string xmlTextData = "";
    public bool hasBeenShown;
    public int numberOfTiles;
    public int numberOfWins;
    public int bestTimeInMiliseconds;
    public bool hintUsed;
    public int statVersion;
    public bool shuffleUsed;
    public bool dimUsed;
    public bool numberOfTilesHasBeenCounted;
    public bool SCREEN_CAPTURE_ENABLED;
    public bool allowPartialStack;
}
