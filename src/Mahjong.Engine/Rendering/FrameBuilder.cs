using Mahjong.Engine.Logging;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// Turns what the active cameras see into a <see cref="Frame"/>: per camera in depth order, the commands
/// of its visible renderers and of the registered contributors, ordered by sorting layer, order in layer,
/// depth (farther first) and creation order; then the overlay of the contributors. Builds on request, or
/// at the end of every frame while <see cref="AutoBuild"/> is on.
/// </summary>
public sealed class FrameBuilder : IEngineSystem
{
    private static readonly Comparison<(DrawCommand Command, int Index)> ByDrawingOrder = static (a, b) =>
    {
        var x = a.Command;
        var y = b.Command;
        var c = x.SortingLayerValue.CompareTo(y.SortingLayerValue);
        if (c != 0)
        {
            return c;
        }
        c = x.SortingOrder.CompareTo(y.SortingOrder);
        if (c != 0)
        {
            return c;
        }
        c = y.Depth.CompareTo(x.Depth);
        if (c != 0)
        {
            return c;
        }
        c = x.Sequence.CompareTo(y.Sequence);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    private readonly List<IFrameContributor> _contributors = [];
    private readonly List<(DrawCommand Command, int Index)> _sortBuffer = [];
    private readonly Dictionary<string, int> _layerValues = new(StringComparer.Ordinal);
    private EngineRuntime? _engine;

    internal FrameBuilder()
    {
    }

    /// <summary>The frame builder of an engine.</summary>
    public static FrameBuilder For(EngineRuntime engine) => EngineSystems.For(engine).Frames;

    /// <summary>When on, a frame is built at the end of every engine frame and <see cref="FrameBuilt"/> raised.</summary>
    public bool AutoBuild { get; set; }

    /// <summary>The last frame built at the end of an engine frame.</summary>
    public Frame? LatestFrame { get; private set; }

    public event Action<Frame>? FrameBuilt;

    public IReadOnlyList<IFrameContributor> Contributors => _contributors;

    /// <summary>Adds a source of commands; sources are asked in the order they were added.</summary>
    public void AddContributor(IFrameContributor contributor)
    {
        if (!_contributors.Contains(contributor))
        {
            _contributors.Add(contributor);
        }
    }

    public void RemoveContributor(IFrameContributor contributor) => _contributors.Remove(contributor);

    void IEngineSystem.FrameEnded(EngineRuntime engine)
    {
        _engine = engine;
        if (!AutoBuild)
        {
            return;
        }
        LatestFrame = Build(engine);
        FrameBuilt?.Invoke(LatestFrame);
    }

    /// <summary>Builds the frame of the engine as it stands now.</summary>
    public Frame Build(EngineRuntime? engine = null)
    {
        engine ??= _engine ?? EngineRuntime.Current;
        _engine = engine;
        var layer = EngineSystems.For(engine);
        var frame = new Frame
        {
            FrameNumber = engine.Time.FrameCount,
            Time = engine.Time.RealtimeSinceStartup,
            ScreenWidth = engine.Screen.Width,
            ScreenHeight = engine.Screen.Height,
        };
        _layerValues.Clear();
        var renderers = layer.Renderers.Renderers;
        foreach (var camera in layer.Cameras.ByDepth)
        {
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            var projection = camera.Projection;
            var context = new FrameContext(frame, camera, projection);
            var cameraFrame = new CameraFrame
            {
                Name = camera.SceneObject.Name,
                Depth = camera.Depth,
                PixelRect = context.ScreenToFrame(projection.PixelRect),
                ClearFlags = camera.ClearFlags,
                BackgroundColor = camera.BackgroundColor,
                Orthographic = camera.Orthographic,
            };
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.IsActiveAndEnabled && camera.SeesLayer(r.SceneObject.Layer))
                {
                    DrawSafely(r, context);
                }
            }
            foreach (var contributor in _contributors.ToArray())
            {
                Contribute(contributor, context, overlay: false);
            }
            Order(context, cameraFrame.Commands);
            frame.Cameras.Add(cameraFrame);
        }
        var overlay = new FrameContext(frame, null, default);
        foreach (var contributor in _contributors.ToArray())
        {
            Contribute(contributor, overlay, overlay: true);
        }
        Order(overlay, frame.Overlay);
        return frame;
    }

    private static void DrawSafely(Renderer renderer, FrameContext context)
    {
        try
        {
            renderer.Draw(context);
        }
        catch (Exception e)
        {
            Log.Exception(e, renderer);
        }
    }

    private static void Contribute(IFrameContributor contributor, FrameContext context, bool overlay)
    {
        try
        {
            if (overlay)
            {
                contributor.ContributeToOverlay(context);
            }
            else
            {
                contributor.ContributeToCamera(context);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, contributor);
        }
    }

    private void Order(FrameContext context, List<DrawCommand> into)
    {
        _sortBuffer.Clear();
        var commands = context.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            c.SortingLayerValue = LayerValue(c.SortingLayer);
            _sortBuffer.Add((c, i));
        }
        _sortBuffer.Sort(ByDrawingOrder);
        foreach (var (c, _) in _sortBuffer)
        {
            into.Add(c);
        }
        if (context.MaskRanges.Count > 0)
        {
            ResolveMasks(context, into);
        }
    }

    private static void ResolveMasks(FrameContext context, List<DrawCommand> commands)
    {
        var ranges = context.MaskRanges.OrderBy(p => p.Key).Select(p => (Id: p.Key, Range: p.Value)).ToArray();
        foreach (var c in commands)
        {
            if (c is not SpriteCommand { MaskInteraction: not SpriteMaskInteraction.None } sprite)
            {
                continue;
            }
            var ids = new List<int>();
            foreach (var (id, range) in ranges)
            {
                if (range.Covers(sprite.SortingLayerValue, sprite.SortingOrder))
                {
                    ids.Add(id);
                }
            }
            sprite.MaskIds = ids;
        }
    }

    internal int LayerValue(string name)
    {
        if (!_layerValues.TryGetValue(name, out var value))
        {
            value = SortingLayer.GetLayerValueFromName(name);
            _layerValues[name] = value;
        }
        return value;
    }
}
