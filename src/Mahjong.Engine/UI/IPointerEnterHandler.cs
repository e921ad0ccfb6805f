namespace Mahjong.Engine.UI;

/// <summary>The pointer comes over the object.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
