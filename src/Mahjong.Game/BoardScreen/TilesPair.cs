namespace Mahjong.Game.BoardScreen;

/// <summary>One dealt pair; removing the deal's pairs front to back clears the board.</summary>
public class TilesPair
{
    public TilesPair()
    {
    }

    public TilesPair(TileController? tile1, TileController? tile2)
    {
        this.tile1 = tile1;
        this.tile2 = tile2;
    }

    public TileController? tile1;
    public TileController? tile2;
}
