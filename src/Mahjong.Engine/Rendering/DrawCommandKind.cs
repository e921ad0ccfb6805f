namespace Mahjong.Engine.Rendering;

/// <summary>What a draw command draws.</summary>
public enum DrawCommandKind
{
    Sprite,
    Text,
    Mask,
    Line,
    UiImage,
    UiText,
}
