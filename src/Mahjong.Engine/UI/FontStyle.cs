/*
 * Lists font styles as single values; BoldItalic counts as both.
 */
namespace Mahjong.Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,
}
