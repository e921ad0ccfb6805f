using Mahjong.Engine;

namespace Mahjong.Content.Boards;

/// <summary>
/// Draws the thumbnail of a board for its level button. The content knows only this; the display side
/// (which can rasterise) provides it, so content stays free of any drawing library.
/// </summary>
public interface IBoardThumbnailSource
{
    /// <summary>Width of every thumbnail, in pixels; known before any is drawn, so sprites can be made up front.</summary>
    int Width { get; }

    /// <summary>Height of every thumbnail, in pixels.</summary>
    int Height { get; }

    /// <summary>
    /// The board's picture as a texture of <see cref="Width"/> by <see cref="Height"/> RGBA pixels with the id
    /// <paramref name="textureId"/>; none (with the reason logged) when it cannot be drawn.
    /// </summary>
    Texture? Draw(string textureId, BoardRecord record);
}
