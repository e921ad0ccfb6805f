using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>
/// The root of a tree of interface rectangles. A screen canvas covers the screen (origin at the lower
/// left, one unit = scale factor pixels); a world canvas is a rectangle in the world. The engine lays its
/// tree out each frame; <see cref="BuildDrawItems"/> gives what it shows, in drawing order.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    public RenderMode RenderMode { get; set => DrawState.Set(ref field, value); } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera or world canvas (the camera component of the scene).</summary>
    public Camera? WorldCamera { get; set => DrawState.Set(ref field, value); }

    /// <summary>Canvases draw in ascending order; equal orders in creation order.</summary>
    public int SortingOrder { get; set => DrawState.Set(ref field, value); }

    /// <summary>Distance from the camera of a camera canvas.</summary>
    public float PlaneDistance { get; set => DrawState.Set(ref field, value); } = 100f;

    /// <summary>Canvas units to screen pixels: from the canvas scaler on the object when there is one.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode != RenderMode.WorldSpace && GetComponent<CanvasScaler>() is { Enabled: true } scaler && Engine is { } engine)
            {
                return scaler.ComputeScaleFactor(engine.Screen.Width, engine.Screen.Height);
            }
            return _scaleFactor;
        }
        set => DrawState.Set(ref _scaleFactor, value > 0f && float.IsFinite(value) ? value : 1f);
    }

    public bool IsRootCanvas
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is { } c)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Lays out every canvas of the current engine now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateSystem.For(EngineRuntime.Current).UpdateLayout();

    /// <summary>Lays the tree out and appends what it shows, in drawing order.</summary>
    public void BuildDrawItems(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (Engine is { } engine)
        {
            var system = CanvasUpdateSystem.For(engine);
            system.LayoutCanvas(RootCanvas);
            system.CollectCanvas(RootCanvas, items, null);
        }
    }

    public override void OnActivated()
    {
        _ = RectTransform;
        if (Engine is { } engine)
        {
            CanvasUpdateSystem.For(engine).Register(this);
            UiInputSystem.For(engine);
        }
    }

    public override void OnDeactivated()
    {
        if (Engine is { } engine)
        {
            CanvasUpdateSystem.For(engine).Unregister(this);
        }
    }
}
