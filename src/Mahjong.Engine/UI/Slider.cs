using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, optionally whole numbers, shown by a fill and a handle. A
/// press or drag on it sets the value and raises the change event; setting it from code does not unless
/// asked.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private UiEvent<float>? _onValueChanged;
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged => UiEvent<float>.For(ref _onValueChanged, this);

    public SliderDirection Direction { get; set => DrawState.Set(ref field, value); } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the track's start to the value.</summary>
    public RectTransform? FillRect { get; set => DrawState.Set(ref field, value); }

    /// <summary>Placed at the value along the track.</summary>
    public RectTransform? HandleRect { get; set => DrawState.Set(ref field, value); }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            SetValue(_value, notify: false);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            SetValue(_value, notify: false);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            SetValue(_value, notify: false);
        }
    }

    /// <summary>The value, kept within range (and whole when asked); setting it does not raise the change event.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: false);
    }

    /// <summary>The value as 0 to 1 of the range.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => SetValue(_minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f)), notify: false);
    }

    /// <summary>Sets the value; the change event follows only when it changed and <paramref name="notify"/> is set.</summary>
    public void SetValue(float value, bool notify)
    {
        var v = Clamp(float.IsFinite(value) ? value : _minValue);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    public override void OnActivated() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            eventData.UseDragThreshold = false;
            SetFromPointer(eventData.Position);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>The rectangle the value runs along: the fill's or the handle's parent, else the slider itself.</summary>
    private RectTransform Track =>
        FillRect?.ParentRect ?? HandleRect?.ParentRect ?? RectTransform;

    private void SetFromPointer(Vector2 screenPoint)
    {
        var track = Track;
        var local = track.WorldToLocal(screenPoint);
        var r = track.Rect;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f,
            SliderDirection.RightToLeft => r.Width > 0f ? (r.XMax - local.X) / r.Width : 0f,
            SliderDirection.BottomToTop => r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f,
            _ => r.Height > 0f ? (r.YMax - local.Y) / r.Height : 0f,
        };
        SetValue(_minValue + ((_maxValue - _minValue) * Math.Clamp(t, 0f, 1f)), notify: true);
    }

    private float Clamp(float v)
    {
        var low = Math.Min(_minValue, _maxValue);
        var high = Math.Max(_minValue, _maxValue);
        v = Math.Clamp(v, low, high);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { } fill && Component.IsAlive(fill))
        {
            var from = reversed ? 1f - n : 0f;
            var to = reversed ? 1f : n;
            fill.AnchorMin = horizontal ? new Vector2(from, 0f) : new Vector2(0f, from);
            fill.AnchorMax = horizontal ? new Vector2(to, 1f) : new Vector2(1f, to);
        }
        if (HandleRect is { } handle && Component.IsAlive(handle))
        {
            var at = reversed ? 1f - n : n;
            handle.AnchorMin = horizontal ? new Vector2(at, 0f) : new Vector2(0f, at);
            handle.AnchorMax = horizontal ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
