using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>
/// A one-line text entry. A press selects it and it takes typed characters (each through the character
/// filter, if set) until Return, Escape or a press elsewhere ends the edit. Setting the text from code
/// does not raise the change event unless asked.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private UiEvent<string>? _onValueChanged;
    private UiEvent<string>? _onEndEdit;
    private string _value = "";

    /// <summary>Decides each typed character: the text so far, the insertion index and the character; '\0' refuses it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set => DrawState.Set(ref field, value); }

    /// <summary>The text component that shows the text.</summary>
    public Text? TextComponent { get; set => DrawState.Set(ref field, value); }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set => DrawState.Set(ref field, value); }

    /// <summary>Characters at most; 0 for no limit.</summary>
    public int CharacterLimit { get; set => DrawState.Set(ref field, value); }

    public UiEvent<string> OnValueChanged => UiEvent<string>.For(ref _onValueChanged, this);

    public UiEvent<string> OnEndEdit => UiEvent<string>.For(ref _onEndEdit, this);

    public bool IsFocused { get; private set; }

    /// <summary>The text; setting it does not raise <see cref="OnValueChanged"/>.</summary>
    public string Value
    {
        get => _value;
        set => SetValue(value, notify: false);
    }

    public void SetValue(string value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }
        var changed = value != _value;
        _value = value;
        Refresh();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Takes the keyboard (as a press on it does).</summary>
    public void ActivateInputField()
    {
        if (IsInteractable())
        {
            Select();
            IsFocused = true;
        }
    }

    /// <summary>Ends the edit: the end-edit event follows when it was being edited.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        OnEndEdit.Invoke(_value);
        if (Engine is { } engine && UiInputSystem.For(engine).Selected == SceneObject)
        {
            UiInputSystem.For(engine).SetSelected(null);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable())
        {
            IsFocused = true;
        }
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public override void OnActivated() => Refresh();

    public override void OnDeactivated()
    {
        base.OnDeactivated();
        DeactivateInputField();
    }

    /// <summary>Types text at the end, as the keyboard does.</summary>
    public void TypeText(string typed)
    {
        if (!IsFocused || string.IsNullOrEmpty(typed))
        {
            return;
        }
        var text = _value;
        foreach (var ch in typed)
        {
            if (char.IsControl(ch) || (CharacterLimit > 0 && text.Length >= CharacterLimit))
            {
                continue;
            }
            var accepted = OnValidateInput is { } validate ? validate(text, text.Length, ch) : ch;
            if (accepted != '\0')
            {
                text += accepted;
            }
        }
        SetValue(text, notify: true);
    }

    /// <summary>Removes the last character, as Backspace does.</summary>
    public void Backspace()
    {
        if (IsFocused && _value.Length > 0)
        {
            SetValue(_value[..^1], notify: true);
        }
    }

    private void Refresh()
    {
        if (TextComponent is { } t && Component.IsAlive(t))
        {
            t.Value = _value;
        }
        if (Placeholder is { } p && Component.IsAlive(p))
        {
            p.Enabled = _value.Length == 0;
        }
    }
}
