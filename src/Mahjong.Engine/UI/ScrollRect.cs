using System.Numerics;

namespace Mahjong.Engine.UI;

/// <summary>
/// A scroll view: its content moves inside the viewport by drag (with inertia) and by the wheel. The
/// normalized position runs from 0 (left, bottom) to 1 (right, top). Setting it from code does not raise
/// the change event unless asked. Give the viewport a <see cref="RectMask"/> to clip the content.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private UiEvent<Vector2>? _onValueChanged;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private Vector2 _lastContentPosition;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds-like stiffness of the spring back after an over-pull.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per unit of wheel movement.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Canvas units per second, of a glide or of the spring back after an over-pull; zero once the content stands still.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    public UiEvent<Vector2> OnValueChanged => UiEvent<Vector2>.For(ref _onValueChanged, this);

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set => SetNormalizedPosition(value, notify: false);
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalizedPosition(new Vector2(value, VerticalNormalizedPosition), notify: false);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalizedPosition(new Vector2(HorizontalNormalizedPosition, value), notify: false);
    }

    private RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Moves the content so the view shows the given normalized position.</summary>
    public void SetNormalizedPosition(Vector2 position, bool notify)
    {
        if (Content is null)
        {
            return;
        }
        var (view, content) = Boxes();
        var shift = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var hidden = Size(content, axis) - Size(view, axis);
            var wantedMin = Min(view, axis) - (Math.Clamp(Get(position, axis), 0f, 1f) * Math.Max(0f, hidden));
            Set(ref shift, axis, hidden > 0f ? wantedMin - Min(content, axis) : 0f);
        }
        Move(shift, notify);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnPointerDown(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }
        _dragging = true;
        Velocity = Vector2.Zero;
        // From the press, so the content catches up with the finger once the drag threshold is passed.
        _dragStartPointer = ViewRect.WorldToLocal(eventData.PressPosition);
        _dragStartContent = Content.AnchoredPosition;
        _lastContentPosition = _dragStartContent;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
        {
            return;
        }
        var pointer = ViewRect.WorldToLocal(eventData.Position);
        var offset = pointer - _dragStartPointer;
        var target = _dragStartContent + Mask(offset);
        var shift = target - Content.AnchoredPosition;
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            var over = OverflowAfter(shift);
            if (MovementType == ScrollMovementType.Clamped)
            {
                shift -= over;
            }
            else
            {
                var view = Boxes().View;
                shift -= over;
                shift += new Vector2(RubberBand(over.X, view.Width), RubberBand(over.Y, view.Height));
            }
        }
        Move(shift, notify: true);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var delta = eventData.ScrollDelta;
        // Wheel away from the player shows what is above: the content moves down.
        ScrollBy(new Vector2(Horizontal && !Vertical ? delta.Y : -delta.X, Vertical ? -delta.Y : 0f) * ScrollSensitivity);
    }

    /// <summary>Moves the content by <paramref name="shift"/> (canvas units, positive up and right), within its bounds unless unrestricted.</summary>
    public void ScrollBy(Vector2 shift)
    {
        if (Content is null)
        {
            return;
        }
        shift = Mask(shift);
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            shift -= OverflowAfter(shift);
        }
        Move(shift, notify: true);
    }

    /// <summary>
    /// Sets the content gliding so that, slowing as a released drag does, it comes to rest about
    /// <paramref name="distance"/> away; without inertia it moves there at once.
    /// </summary>
    public void Glide(Vector2 distance)
    {
        var rate = Math.Clamp(DecelerationRate, 0.0001f, 0.9999f);
        if (!Inertia)
        {
            ScrollBy(distance);
            return;
        }
        // Speed that decays by the rate every second covers speed / -ln(rate) in all.
        Velocity = Mask(distance) * -MathF.Log(rate);
    }

    public override void OnEveryFrameLate()
    {
        if (Content is null || Engine is null)
        {
            return;
        }
        var dt = Engine.Time.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var position = Content.AnchoredPosition;
        if (_dragging)
        {
            // The speed of the last frames of the drag carries on after the release.
            var v = (position - _lastContentPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, v, Math.Min(1f, dt * 10f));
            _lastContentPosition = position;
            return;
        }
        var over = OverflowAfter(Vector2.Zero);
        var shift = Vector2.Zero;
        if (MovementType == ScrollMovementType.Elastic && over != Vector2.Zero)
        {
            // Spring back towards the edge; the remaining speed is dropped, and the speed is the spring's own
            // until the edge is reached, so a still view is one whose speed is zero.
            var k = 1f - MathF.Exp(-dt / Math.Max(0.01f, Elasticity) * 3f);
            shift = -over * k;
            if ((over + shift).LengthSquared() < 0.01f)
            {
                shift = -over;
                Velocity = Vector2.Zero;
            }
            else
            {
                Velocity = shift / dt;
            }
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (Velocity.LengthSquared() < 1f)
            {
                Velocity = Vector2.Zero;
            }
            shift = Mask(Velocity * dt);
            if (MovementType == ScrollMovementType.Clamped)
            {
                var o = OverflowAfter(shift);
                if (o != Vector2.Zero)
                {
                    shift -= o;
                    Velocity = Vector2.Zero;
                }
            }
        }
        else
        {
            Velocity = Vector2.Zero;
        }
        if (shift != Vector2.Zero)
        {
            Move(shift, notify: true);
        }
        _lastContentPosition = Content.AnchoredPosition;
    }

    // ---- geometry in the viewport's space -------------------------------------------------------------

    private (Rect View, Rect Content) Boxes()
    {
        var viewRect = ViewRect;
        var view = viewRect.Rect;
        var content = Content!;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var a = viewRect.WorldToLocal(new Vector2(corners[0].X, corners[0].Y));
        var b = viewRect.WorldToLocal(new Vector2(corners[2].X, corners[2].Y));
        return (view, Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)));
    }

    /// <summary>How far the content would stand past the allowed range after a shift (zero when inside).</summary>
    private Vector2 OverflowAfter(Vector2 shift)
    {
        var (view, content) = Boxes();
        var result = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var cMin = Min(content, axis) + Get(shift, axis);
            var cMax = cMin + Size(content, axis);
            var vMin = Min(view, axis);
            var vMax = vMin + Size(view, axis);
            float over;
            if (Size(content, axis) <= Size(view, axis))
            {
                // Content smaller than the view stays at its top (vertical) or left (horizontal) edge.
                over = axis == 1 ? cMax - vMax : cMin - vMin;
            }
            else if (cMin > vMin)
            {
                over = cMin - vMin;
            }
            else if (cMax < vMax)
            {
                over = cMax - vMax;
            }
            else
            {
                over = 0f;
            }
            Set(ref result, axis, over);
        }
        return Mask(result);
    }

    private float Normalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }
        var (view, content) = Boxes();
        var hidden = Size(content, axis) - Size(view, axis);
        return hidden <= 0f ? (axis == 1 ? 1f : 0f) : Math.Clamp((Min(view, axis) - Min(content, axis)) / hidden, 0f, 1f);
    }

    private void Move(Vector2 shift, bool notify)
    {
        if (Content is null || shift == Vector2.Zero)
        {
            return;
        }
        // The shift is in the viewport's space; the content's anchored position is in its parent's.
        var parent = Content.ParentRect;
        var local = shift;
        if (parent is not null && !ReferenceEquals(parent, ViewRect))
        {
            var view = ViewRect;
            view.PlaceChain();
            var w0 = Vector3.Transform(Vector3.Zero, view.Transform.LocalToWorldMatrix);
            var w1 = Vector3.Transform(new Vector3(shift, 0f), view.Transform.LocalToWorldMatrix);
            local = parent.WorldToLocal(new Vector2(w1.X, w1.Y)) - parent.WorldToLocal(new Vector2(w0.X, w0.Y));
        }
        Content.AnchoredPosition += local;
        if (notify)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private static float RubberBand(float over, float viewSize) =>
        over == 0f || viewSize <= 0f ? 0f : (1f - (1f / ((Math.Abs(over) * 0.55f / viewSize) + 1f))) * viewSize * Math.Sign(over);

    private static float Min(Rect r, int axis) => axis == 0 ? r.XMin : r.YMin;

    private static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
