using System.Numerics;

namespace Mahjong.Engine.UI;

/// <summary>
/// Lays out every canvas of an engine once a frame (after the frame's updates and tweens, before the late
/// updates) and turns them into draw items. Rectangles whose size changed get OnLayoutResized. The text
/// metrics used by every text of the engine live here: the display sets real font metrics.
/// </summary>
public sealed class CanvasUpdateSystem : IEngineSystem
{
    internal static readonly ITextMetrics DefaultMetrics = new FixedWidthTextMetrics();

    private readonly List<Canvas> _canvases = [];
    private readonly List<RectTransform> _resized = [];
    private readonly List<UiDrawItem> _immediate = [];
    private readonly List<Canvas> _roots = [];
    private readonly List<Canvas> _collecting = [];
    private readonly List<(Canvas Canvas, Matrix4x4 ParentWorld)> _laidRoots = [];
    private ITextMetrics _metrics = DefaultMetrics;
    private int _stamp;
    private long _settledAt = -1;

    internal CanvasUpdateSystem()
    {
    }

    public static CanvasUpdateSystem For(EngineRuntime engine) => EngineSystems.For(engine).Canvases;

    public ITextMetrics TextMetrics
    {
        get => _metrics;
        set
        {
            _metrics = value ?? DefaultMetrics;
            _settledAt = -1;
        }
    }

    /// <summary>The active root canvases in drawing order (a list reused by the next call).</summary>
    public IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            _roots.Clear();
            foreach (var c in _canvases)
            {
                if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsRootCanvas)
                {
                    // Insertion keeps equal orders in the order the canvases came.
                    var at = _roots.Count;
                    while (at > 0 && _roots[at - 1].SortingOrder > c.SortingOrder)
                    {
                        at--;
                    }
                    _roots.Insert(at, c);
                }
            }
            return _roots;
        }
    }

    /// <summary>What the immediate-mode interface drew this frame (in screen pixels, origin lower left).</summary>
    public IReadOnlyList<UiDrawItem> ImmediateItems => _immediate;

    internal List<UiDrawItem> ImmediateList => _immediate;

    /// <summary>The stamp of the last layout pass: cached world matrices of that pass are fresh.</summary>
    internal int Stamp => _stamp;

    /// <summary>
    /// Lays out every canvas now, then tells the rectangles that changed size. Skipped while nothing that can
    /// move a rectangle has changed since a layout that itself changed nothing: no change but of world objects,
    /// and the same root canvases under the same world placement (a world object may carry a canvas).
    /// </summary>
    public void UpdateLayout()
    {
        var before = Rendering.DrawState.LayoutVersion;
        if (before == _settledAt && RootsAsLaidOut())
        {
            return;
        }
        LayOut();
        _settledAt = Rendering.DrawState.LayoutVersion == before ? before : -1;
    }

    private bool RootsAsLaidOut()
    {
        var roots = RootCanvases;
        if (roots.Count != _laidRoots.Count)
        {
            return false;
        }
        for (var i = 0; i < roots.Count; i++)
        {
            var (canvas, parentWorld) = _laidRoots[i];
            if (!ReferenceEquals(roots[i], canvas) || ParentWorld(canvas.RectTransform) != parentWorld)
            {
                return false;
            }
        }
        return true;
    }

    private static Matrix4x4 ParentWorld(RectTransform rt) => rt.Transform.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;

    private void LayOut()
    {
        for (var pass = 0; pass < 3; pass++)
        {
            LayoutAll();
            if (_resized.Count == 0)
            {
                return;
            }
            foreach (var rt in _resized.ToArray())
            {
                foreach (var c in rt.SceneObject.Components.ToArray())
                {
                    if (c.IsActiveAndEnabled)
                    {
                        EngineRuntime.SafeCall(c, static x => x.OnLayoutResized());
                    }
                }
            }
        }
        // Handlers kept changing sizes: settle the geometry without telling them again.
        LayoutAll();
    }

    private void LayoutAll()
    {
        _resized.Clear();
        _stamp++;
        _laidRoots.Clear();
        var roots = RootCanvases;
        for (var i = 0; i < roots.Count; i++)
        {
            var rt = roots[i].RectTransform;
            var parentWorld = ParentWorld(rt);
            _laidRoots.Add((roots[i], parentWorld));
            LayoutNode(rt, parentWorld);
        }
    }

    /// <summary>Lays everything out and appends every draw item: canvases by sorting order, then the immediate-mode items.</summary>
    public void BuildDrawItems(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        UpdateLayout();
        // A list of its own: asking for the roots again while collecting reuses theirs.
        _collecting.Clear();
        _collecting.AddRange(RootCanvases);
        foreach (var canvas in _collecting)
        {
            CollectCanvas(canvas, items, null);
        }
        _collecting.Clear();
        items.AddRange(_immediate);
    }

    void IEngineSystem.AfterEveryFrame(EngineRuntime engine) => UpdateLayout();

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _settledAt = -1;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _settledAt = -1;
    }

    internal void LayoutCanvas(Canvas root)
    {
        // The other canvases' places belong to the previous stamp now: the next full layout runs.
        _settledAt = -1;
        _resized.Clear();
        _stamp++;
        var rt = root.RectTransform;
        LayoutNode(rt, ParentWorld(rt));
    }

    private void LayoutNode(RectTransform rt, Matrix4x4 parentWorld)
    {
        if (!rt.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (rt.GetComponent<AspectRatioFitter>() is { Enabled: true } fitter)
        {
            fitter.Apply(rt);
        }
        if (rt.GetComponent<ContentSizeFitter>() is { Enabled: true } sizeFitter)
        {
            sizeFitter.Apply(rt);
        }
        rt.Place(_stamp);
        rt.LayoutWorld = rt.Transform.LocalMatrix * parentWorld;
        var size = rt.ComputeSize(_stamp);
        rt.LayoutSize = size;
        rt.LayoutStamp = _stamp;
        if (!float.IsNaN(rt.LastLayoutSize.X) && (MathF.Abs(size.X - rt.LastLayoutSize.X) > 0.001f || MathF.Abs(size.Y - rt.LastLayoutSize.Y) > 0.001f))
        {
            _resized.Add(rt);
        }
        rt.LastLayoutSize = size;
        if (rt.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            group.Arrange();
        }
        var children = rt.SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<RectTransform>() is { } child)
            {
                LayoutNode(child, rt.LayoutWorld);
            }
        }
    }

    /// <summary>Walks a canvas in drawing order: draw items and/or press targets (topmost last).</summary>
    internal void CollectCanvas(Canvas root, List<UiDrawItem>? items, List<Graphic>? targets)
    {
        var context = new DrawContext(root, 1f, false, default, _metrics, _stamp, true);
        Collect(root.SceneObject, context, items, targets, raycastsAllowed: true);
    }

    private static void Collect(SceneObject obj, DrawContext context, List<UiDrawItem>? items, List<Graphic>? targets, bool raycastsAllowed)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        var alpha = context.Alpha;
        var hasClip = context.HasClip;
        var clip = context.Clip;
        var interactable = context.Interactable;
        var components = obj.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (!component.Enabled)
            {
                continue;
            }
            switch (component)
            {
                case CanvasGroup group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    raycastsAllowed = group.IgnoreParentGroups ? group.BlocksRaycasts : raycastsAllowed && group.BlocksRaycasts;
                    interactable = group.IgnoreParentGroups ? group.Interactable : interactable && group.Interactable;
                    break;
                case RectMask when obj.GetComponent<RectTransform>() is { } rt:
                    RectTransform.WorldCorners(rt.WorldMatrix(context.Stamp), rt.RectAt(context.Stamp), corners);
                    var r = Rect.FromMinMax(
                        new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y)),
                        new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y)));
                    clip = hasClip ? Intersect(clip, r) : r;
                    hasClip = true;
                    break;
            }
        }
        var inner = context with { Alpha = alpha, HasClip = hasClip, Clip = clip, Interactable = interactable };
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is Graphic g && g.Enabled)
            {
                if (items is not null)
                {
                    g.AddDrawItems(items, inner);
                }
                if (targets is not null && raycastsAllowed && g.RaycastTarget)
                {
                    targets.Add(g);
                }
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], inner, items, targets, raycastsAllowed);
        }
    }

    internal bool ClipAllows(Graphic g, Vector2 point)
    {
        for (var o = g.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<RectMask>() is { Enabled: true } && o.GetComponent<RectTransform>() is { } rt && !rt.ContainsWorldPoint(point, _stamp))
            {
                return false;
            }
        }
        return true;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Position, b.Position);
        var max = Vector2.Min(new Vector2(a.XMax, a.YMax), new Vector2(b.XMax, b.YMax));
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }
}
