/*
 * Separates containers from value tokens in save records.
 */
namespace Mahjong.Game.Progress;

internal enum RecordNodeKind
{
    Object,
    Array,
    Number,
    Text,
    /// <summary>
    /// A bare token that fails number parsing, like true.
    /// </summary>
    Word,
}
