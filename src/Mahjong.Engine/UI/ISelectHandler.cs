namespace Mahjong.Engine.UI;

/// <summary>The object became the selected one (an input field takes the keyboard).</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
