/*
 * Times a canvas holding a grid of labelled buttons at three depths: layout alone, a whole engine
 * tick, and a tick followed by building the draw items. Setup creates the tree and runs it for two
 * frames, and the benchmarks then work on that same tree. Subtracting TickOnly from
 * FrameAndDrawItems gives a rough cost of the draw items.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;

namespace Mahjong.Bench;

/// <summary>The interface's share of a frame: a screen canvas with a grid of buttons with labels, laid out, hit-tested and drawn.</summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private readonly List<UiDrawItem> _items = [];
    private HeadlessHost _host = null!;

    [Params(100)]
    public int Buttons { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(600, 800);
        var grid = new SceneObject("Grid");
        grid.SetParent(canvasObject, false);
        var rt = grid.AddComponent<RectTransform>();
        rt.StretchToParent();
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(50, 30);
        for (var i = 0; i < Buttons; i++)
        {
            var button = new SceneObject("Button" + i);
            button.SetParent(grid, false);
            button.AddComponent<RectTransform>();
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            var label = new SceneObject("Label");
            label.SetParent(button, false);
            label.AddComponent<RectTransform>().StretchToParent();
            label.AddComponent<Text>().Value = "Level " + i;
        }
        // These two frames keep the new components' first-frame work out of the measured calls.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void LayoutOnly() => CanvasUpdateSystem.For(_host.Engine).UpdateLayout();

    /// <summary>
    /// The step is a fixed thirtieth of a second, so game time advances equally per call however
    /// long the call takes.
    /// </summary>
    [Benchmark]
    public void TickOnly() => _host.Engine.Tick(1f / 30f);

    [Benchmark]
    public void FrameAndDrawItems()
    {
        _host.Engine.Tick(1f / 30f);
        // Clearing keeps the list's capacity, so once the first calls have sized it, its growth no
        // longer counts in the reported allocations.
        _items.Clear();
        CanvasUpdateSystem.For(_host.Engine).BuildDrawItems(_items);
    }
}
