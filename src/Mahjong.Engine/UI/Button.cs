namespace Mahjong.Engine.UI;

/// <summary>A widget that reports clicks to its listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent? _onClick;

    public UiEvent OnClick => UiEvent.For(ref _onClick, this);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Clicks it from code (keyboard focus, tests), when usable.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
