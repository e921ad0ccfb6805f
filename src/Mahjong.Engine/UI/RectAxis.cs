/*
 * Selects the size component SetSizeWithCurrentAnchors changes: X for Horizontal, otherwise Y.
 */
namespace Mahjong.Engine.UI;

public enum RectAxis
{
    Horizontal,
    Vertical,
}
