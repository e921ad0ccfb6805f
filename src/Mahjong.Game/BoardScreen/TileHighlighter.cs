using Mahjong.Engine;

namespace Mahjong.Game.BoardScreen;

/// <summary>Marker shown on a selected or matched tile; no data or behaviour of its own.</summary>
public class TileHighlighter : Component
{
}
