using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>An on/off widget; a click flips it and raises the change event, setting it from code does not unless asked.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private UiEvent<bool>? _onValueChanged;
    private bool _isOn;

    /// <summary>The mark shown while on (enabled while on, disabled while off).</summary>
    public Graphic? Graphic { get; set => DrawState.Set(ref field, value); }

    public UiEvent<bool> OnValueChanged => UiEvent<bool>.For(ref _onValueChanged, this);

    /// <summary>The state; setting it does not raise <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => SetIsOn(value, notify: false);
    }

    /// <summary>Sets the state; the change event follows only when it changed and <paramref name="notify"/> is set.</summary>
    public void SetIsOn(bool value, bool notify)
    {
        var changed = _isOn != value;
        _isOn = value;
        ApplyGraphic();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    public override void OnActivated() => ApplyGraphic();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetIsOn(!_isOn, notify: true);
        }
    }

    private void ApplyGraphic()
    {
        if (Graphic is { } g && Component.IsAlive(g))
        {
            g.Enabled = _isOn;
        }
    }
}
