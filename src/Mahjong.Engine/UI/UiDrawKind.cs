namespace Mahjong.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A sprite, or a rectangle of colour when there is no sprite.</summary>
    Image,
    Text,
}
