using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>The base of widgets: whether it can be used, its state (hovered, pressed, selected) and the tint of its graphic.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set => DrawState.Set(ref field, value); } = true;

    public SelectableColors Colors { get; set => DrawState.Set(ref field, value); } = SelectableColors.Default;

    /// <summary>The graphic tinted by state; the one on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_targetGraphic is null && OwnerObject is not null)
            {
                TargetGraphic = GetComponent<Graphic>();
            }
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.TintSource, this))
            {
                _targetGraphic.TintSource = null;
            }
            _targetGraphic = value;
            if (value is not null)
            {
                value.TintSource = this;
            }
        }
    }

    public bool IsPressed { get; private set => DrawState.Set(ref field, value); }

    public bool IsHovered { get; private set => DrawState.Set(ref field, value); }

    public bool IsSelected { get; private set => DrawState.Set(ref field, value); }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Usable: interactable, enabled, active and allowed by its canvas groups.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public override void OnCreated() => _ = TargetGraphic;

    public override void OnDeactivated()
    {
        IsPressed = false;
        IsHovered = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnSelect(PointerEventData eventData) => IsSelected = true;

    public virtual void OnDeselect(PointerEventData eventData) => IsSelected = false;

    /// <summary>Makes this the selected widget of the interface.</summary>
    public void Select()
    {
        if (Engine is { } engine)
        {
            UiInputSystem.For(engine).SetSelected(SceneObject);
        }
    }

    /// <summary>The tint by state; <paramref name="groupsAllow"/> says whether the canvas groups above let it be used.</summary>
    internal Color CurrentTint(bool groupsAllow)
    {
        var c = !(groupsAllow && Interactable && IsActiveAndEnabled) ? Colors.Disabled
            : IsPressed ? Colors.Pressed
            : IsHovered ? Colors.Highlighted
            : IsSelected ? Colors.Selected
            : Colors.Normal;
        return c * Colors.ColorMultiplier;
    }
}
