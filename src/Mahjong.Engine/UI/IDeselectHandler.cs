namespace Mahjong.Engine.UI;

/// <summary>The object is no longer the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
