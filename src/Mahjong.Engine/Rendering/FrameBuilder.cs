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
    private readonly List<IFrameContributor> _contributors = [];
    private SortEntry[] _sortBuffer = new SortEntry[64];
    private readonly Dictionary<string, int> _layerValues = new(StringComparer.Ordinal);
    private EngineRuntime? _engine;
    private int _buildSerial;
    private long _builtVersion = -1;

    internal FrameBuilder()
    {
    }

    /// <summary>The frame builder of an engine (installing the engine layer's systems when needed).</summary>
    public static FrameBuilder For(EngineRuntime engine) => EngineLayer.For(engine).Frames;

    /// <summary>When on, a frame is built at the end of every engine frame and <see cref="FrameBuilt"/> raised.</summary>
    public bool AutoBuild { get; set; }

    /// <summary>The last frame built at the end of an engine frame.</summary>
    public Frame? LatestFrame { get; private set; }

    public event Action<Frame>? FrameBuilt;

    public IReadOnlyList<IFrameContributor> Contributors => _contributors;

    /// <summary>
    /// False when nothing a frame shows has changed since the last build began, so a display may keep the
    /// picture it has without building or encoding a new one.
    /// </summary>
    public bool HasChangesSinceLastBuild => DrawState.Version != _builtVersion;

    /// <summary>Adds a source of commands; sources are asked in the order they were added.</summary>
    public void AddContributor(IFrameContributor contributor)
    {
        if (!_contributors.Contains(contributor))
        {
            _contributors.Add(contributor);
            DrawState.Changed();
        }
    }

    public void RemoveContributor(IFrameContributor contributor)
    {
        if (_contributors.Remove(contributor))
        {
            DrawState.Changed();
        }
    }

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
        _builtVersion = DrawState.Version;
        var serial = ++_buildSerial;
        var layer = EngineLayer.For(engine);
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
            var context = new FrameContext(frame, camera, projection, serial);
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
            for (var i = 0; i < _contributors.Count; i++)
            {
                Contribute(_contributors[i], context, overlay: false);
            }
            Order(context, cameraFrame.Commands);
            frame.Cameras.Add(cameraFrame);
        }
        var overlay = new FrameContext(frame, null, default, serial);
        for (var i = 0; i < _contributors.Count; i++)
        {
            Contribute(_contributors[i], overlay, overlay: true);
        }
        Order(overlay, frame.Overlay);
        return frame;
    }

    private static void DrawSafely(Renderer renderer, FrameContext context)
    {
        try
        {
            if (renderer.MayShow(context))
            {
                renderer.Draw(context);
            }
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
        var commands = context.Commands;
        var count = commands.Count;
        if (_sortBuffer.Length < count)
        {
            _sortBuffer = new SortEntry[Math.Max(count, _sortBuffer.Length * 2)];
        }
        var entries = _sortBuffer.AsSpan(0, count);
        var sorted = true;
        for (var i = 0; i < count; i++)
        {
            var c = commands[i];
            c.SortingLayerValue = LayerValue(c.SortingLayer);
            entries[i] = new SortEntry(c, i);
            sorted = sorted && (i == 0 || SortEntry.Compare(entries[i - 1], entries[i]) <= 0);
        }
        // Renderers keep their registration order, so a frame like the last one often arrives in order.
        if (!sorted)
        {
            entries.Sort(default(SortEntry.Comparer));
        }
        into.EnsureCapacity(into.Count + count);
        foreach (var entry in entries)
        {
            into.Add(entry.Command);
        }
        entries.Clear();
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

    /// <summary>A command with its sorting keys read once, compared without calls through a delegate.</summary>
    private readonly struct SortEntry(DrawCommand command, int index)
    {
        public readonly DrawCommand Command = command;
        private readonly int _layer = command.SortingLayerValue;
        private readonly int _order = command.SortingOrder;
        private readonly float _depth = command.Depth;
        private readonly long _sequence = command.Sequence;
        private readonly int _index = index;

        /// <summary>Sorting layer, order in layer, farther first, creation order, then the order added.</summary>
        public static int Compare(in SortEntry a, in SortEntry b)
        {
            if (a._layer != b._layer)
            {
                return a._layer < b._layer ? -1 : 1;
            }
            if (a._order != b._order)
            {
                return a._order < b._order ? -1 : 1;
            }
            var c = b._depth.CompareTo(a._depth);
            if (c != 0)
            {
                return c;
            }
            if (a._sequence != b._sequence)
            {
                return a._sequence < b._sequence ? -1 : 1;
            }
            return a._index.CompareTo(b._index);
        }

        public readonly struct Comparer : IComparer<SortEntry>
        {
            public int Compare(SortEntry x, SortEntry y) => SortEntry.Compare(x, y);
        }
    }
}
