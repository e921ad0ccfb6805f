namespace Mahjong.Engine.UI;

/// <summary>A press and release on the same object, without a drag taking it over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
