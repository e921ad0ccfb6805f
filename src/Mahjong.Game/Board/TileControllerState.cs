
namespace Mahjong.Game.Board;

/// <summary>One slot of a restart snapshot: the face of the tile covering it.</summary>
public class TileControllerState
{
    public string mFaceValue = "";
    public int mFaceValueFrameNumber;
}
