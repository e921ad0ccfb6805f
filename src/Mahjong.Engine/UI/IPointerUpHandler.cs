namespace Mahjong.Engine.UI;

/// <summary>The press that started on the object ends (wherever the pointer is).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
