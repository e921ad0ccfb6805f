namespace Mahjong.Engine.UI;

/// <summary>The pointer leaves the object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
