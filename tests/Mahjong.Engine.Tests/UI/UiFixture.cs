using System.Numerics;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.UI;

/// <summary>A headless engine with an 800 x 600 screen and one screen canvas at scale 1.</summary>
public class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost { FrameDelta = 0.1f };
        Host.Engine.Screen.SetSize(800, 600);
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasUpdateSystem.For(Host.Engine).TextMetrics = new FixedWidthTextMetrics(0.5f, 1f);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public InputState Input => Host.Engine.Input;

    /// <summary>A rectangle under the parent (the canvas by default), anchored at the parent's centre.</summary>
    public RectTransform Rect(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent ?? CanvasObject, worldPositionStays: false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public T Widget<T>(string name, Vector2 position, Vector2 size, SceneObject? parent = null) where T : Component, new()
    {
        var rt = Rect(name, position, size, parent);
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<T>();
    }

    /// <summary>Presses at a point, moves through the others frame by frame, and releases at the last.</summary>
    public void Drag(params Vector2[] points)
    {
        Input.FeedMouseDown(0, points[0]);
        Host.Step();
        foreach (var p in points.Skip(1))
        {
            Input.FeedMouseMove(p);
            Host.Step();
        }
        Input.FeedMouseUp(0, points[^1]);
        Host.Step();
    }

    public void Click(Vector2 point) => Drag(point);

    public List<UiDrawItem> DrawItems()
    {
        var items = new List<UiDrawItem>();
        CanvasUpdateSystem.For(Host.Engine).BuildDrawItems(items);
        return items;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
