namespace Mahjong.Engine;

/// <summary>How a sprite reacts to the sprite masks whose range it falls in.</summary>
public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
