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
    private readonly List<int[]> _lastOrders = [];
    private SortEntry[] _sortBuffer = new SortEntry[64];
    private SortEntry[] _reorderBuffer = new SortEntry[64];
    private readonly Dictionary<string, int> _layerValues = new(StringComparer.Ordinal);
    private EngineRuntime? _engine;
    private readonly Frame _reused = new();
    private readonly List<CameraFrame> _cameraFrames = [];
    private readonly List<FrameContext> _contexts = [];
    private readonly FrameContext.CommandPool _pool = new();
    private int _buildSerial;
    private long _builtVersion = -1;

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

    /// <summary>Builds the frame of the engine as it stands now, as a frame of its own.</summary>
    public Frame Build(EngineRuntime? engine = null) => Build(new Frame(), reuse: false, engine);

    /// <summary>
    /// Builds the frame into the builder's one reused frame, with reused commands, so a steady frame makes no
    /// garbage: the frame and its commands are valid until the next call, which rebuilds them in place.
    /// </summary>
    public Frame BuildReused(EngineRuntime? engine = null)
    {
        _pool.ReturnAll();
        _reused.Cameras.Clear();
        _reused.Overlay.Clear();
        return Build(_reused, reuse: true, engine);
    }

    private Frame Build(Frame frame, bool reuse, EngineRuntime? engine)
    {
        engine ??= _engine ?? EngineRuntime.Current;
        _engine = engine;
        _builtVersion = DrawState.Version;
        var serial = ++_buildSerial;
        var layer = EngineSystems.For(engine);
        frame.FrameNumber = engine.Time.FrameCount;
        frame.Time = engine.Time.RealtimeSinceStartup;
        frame.ScreenWidth = engine.Screen.Width;
        frame.ScreenHeight = engine.Screen.Height;
        var passes = 0;
        _layerValues.Clear();
        var renderers = layer.Renderers.Renderers;
        var cameras = layer.Cameras.ByDepth;
        for (var ci = 0; ci < cameras.Count; ci++)
        {
            var camera = cameras[ci];
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            var projection = camera.Projection;
            var context = Context(reuse, passes, frame, camera, projection, serial);
            var cameraFrame = reuse ? ReusedCameraFrame(passes) : new CameraFrame();
            passes++;
            cameraFrame.Name = camera.SceneObject.Name;
            cameraFrame.Depth = camera.Depth;
            cameraFrame.PixelRect = context.ScreenToFrame(projection.PixelRect);
            cameraFrame.ClearFlags = camera.ClearFlags;
            cameraFrame.BackgroundColor = camera.BackgroundColor;
            cameraFrame.Orthographic = camera.Orthographic;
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
            Order(context, cameraFrame.Commands, passes - 1);
            frame.Cameras.Add(cameraFrame);
        }
        var overlay = Context(reuse, passes, frame, null, default, serial);
        for (var i = 0; i < _contributors.Count; i++)
        {
            Contribute(_contributors[i], overlay, overlay: true);
        }
        Order(overlay, frame.Overlay, passes);
        return frame;
    }

    private FrameContext Context(bool reuse, int pass, Frame frame, Camera? camera, CameraProjection projection, int serial)
    {
        if (!reuse)
        {
            return new FrameContext(frame, camera, projection, serial);
        }
        if (pass == _contexts.Count)
        {
            _contexts.Add(new FrameContext(frame, camera, projection, serial));
        }
        var context = _contexts[pass];
        context.Reset(frame, camera, projection, serial, _pool);
        return context;
    }

    private CameraFrame ReusedCameraFrame(int pass)
    {
        if (pass == _cameraFrames.Count)
        {
            _cameraFrames.Add(new CameraFrame());
        }
        var cameraFrame = _cameraFrames[pass];
        cameraFrame.Commands.Clear();
        return cameraFrame;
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

    private void Order(FrameContext context, List<DrawCommand> into, int pass)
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
        // A frame like the last one is put in order by the last one's order, checked in one pass.
        if (!sorted && !TryLastOrder(pass, entries))
        {
            entries.Sort(default(SortEntry.Comparer));
            KeepOrder(pass, entries);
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

    private bool TryLastOrder(int pass, Span<SortEntry> entries)
    {
        if (pass >= _lastOrders.Count || _lastOrders[pass].Length != entries.Length)
        {
            return false;
        }
        var order = _lastOrders[pass];
        if (_reorderBuffer.Length < entries.Length)
        {
            _reorderBuffer = new SortEntry[_sortBuffer.Length];
        }
        var reordered = _reorderBuffer.AsSpan(0, entries.Length);
        for (var i = 0; i < order.Length; i++)
        {
            reordered[i] = entries[order[i]];
            if (i > 0 && SortEntry.Compare(reordered[i - 1], reordered[i]) > 0)
            {
                reordered[..i].Clear();
                return false;
            }
        }
        reordered.CopyTo(entries);
        reordered.Clear();
        return true;
    }

    private void KeepOrder(int pass, ReadOnlySpan<SortEntry> sorted)
    {
        while (_lastOrders.Count <= pass)
        {
            _lastOrders.Add([]);
        }
        if (_lastOrders[pass].Length != sorted.Length)
        {
            _lastOrders[pass] = new int[sorted.Length];
        }
        var order = _lastOrders[pass];
        for (var i = 0; i < sorted.Length; i++)
        {
            order[i] = sorted[i].Index;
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

        public int Index => _index;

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
