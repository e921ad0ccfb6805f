using Mahjong.Engine;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The top bar's rotate button, a kind of its own beside the hint and shuffle buttons: it counts nothing, and its
/// presses reach the board through its button dispatch, which turns the board half round.
/// </summary>
public sealed class RotateButton : Component
{
}
