namespace Mahjong.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Shown only up to <see cref="Image.FillAmount"/> along its fill method.</summary>
    Filled,
}
