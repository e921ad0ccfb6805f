namespace Mahjong.Engine.UI;

/// <summary>A press starts on the object or below it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
