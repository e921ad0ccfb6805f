using System.Numerics;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// What a source of draw commands needs while a frame is built: the camera (none for the overlay), its
/// projection frozen for the frame, the screen size, conversions into frame pixels, and where to add
/// commands.
/// </summary>
public sealed class FrameContext
{
    private readonly List<DrawCommand> _commands = [];
    private readonly Dictionary<int, MaskRange> _maskRanges = [];
    private Rect _visibleRect;
    private int _nextMaskId;
    private CommandPool? _pool;

    internal FrameContext(Frame frame, Camera? camera, CameraProjection projection, int buildSerial = 0)
    {
        Frame = frame;
        Reset(frame, camera, projection, buildSerial, null);
    }

    /// <summary>Makes the context ready for another pass, emptied; with a pool, new commands come from it.</summary>
    internal void Reset(Frame frame, Camera? camera, CameraProjection projection, int buildSerial, CommandPool? pool)
    {
        BuildSerial = buildSerial;
        Frame = frame;
        Camera = camera;
        Projection = projection;
        ScreenWidth = frame.ScreenWidth;
        ScreenHeight = frame.ScreenHeight;
        _pool = pool;
        _commands.Clear();
        _maskRanges.Clear();
        _nextMaskId = 0;
        var pixel = camera is null ? new Rect(0f, 0f, ScreenWidth, ScreenHeight) : projection.PixelRect;
        _visibleRect = ScreenToFrame(pixel);
    }

    public Frame Frame { get; private set; }

    /// <summary>Counts the builder's builds: what a renderer works out once per build it may keep for this number.</summary>
    internal int BuildSerial { get; private set; }

    /// <summary>The camera being drawn; none while the overlay is built.</summary>
    public Camera? Camera { get; private set; }

    public CameraProjection Projection { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The frame rectangle this pass draws into (the camera's pixel rectangle, or the screen).</summary>
    public Rect VisibleRect => _visibleRect;

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public void Add(DrawCommand command) => _commands.Add(command);

    /// <summary>A sprite command to fill in and <see cref="Add"/>: new, or one of the builder's reused ones, reset.</summary>
    internal SpriteCommand NewSprite() => _pool?.Sprites.Rent() ?? new SpriteCommand();

    internal UiImageCommand NewUiImage() => _pool?.Images.Rent() ?? new UiImageCommand();

    internal UiTextCommand NewUiText() => _pool?.Texts.Rent() ?? new UiTextCommand();

    /// <summary>A world point in frame pixels (origin top left) with its depth in front of the camera as z.</summary>
    public Vector3 WorldToFrame(Vector3 world)
    {
        var s = Projection.WorldToScreen(world);
        return new Vector3(s.X, ScreenHeight - s.Y, s.Z);
    }

    /// <summary>A screen point (pixels, origin bottom left, as input reports it) in frame pixels.</summary>
    public Vector2 ScreenToFrame(Vector2 screen) => new(screen.X, ScreenHeight - screen.Y);

    /// <summary>A screen rectangle (origin bottom left) as a frame rectangle (origin top left).</summary>
    public Rect ScreenToFrame(Rect screen) => new(screen.X, ScreenHeight - screen.YMax, screen.Width, screen.Height);

    /// <summary>Whether a frame rectangle can show anything in this pass.</summary>
    public bool IsVisible(Rect frameRect) => frameRect.XMax >= _visibleRect.X && frameRect.X <= _visibleRect.XMax
        && frameRect.YMax >= _visibleRect.Y && frameRect.Y <= _visibleRect.YMax;

    /// <summary>The depth of a world point in front of the camera (0 without a camera).</summary>
    public float DepthOf(Vector3 world) => Camera is null ? 0f : Projection.ToView(world).Z;

    internal int AddMask(MaskCommand mask, MaskRange range)
    {
        mask.MaskId = ++_nextMaskId;
        _maskRanges[mask.MaskId] = range;
        _commands.Add(mask);
        return mask.MaskId;
    }

    internal IReadOnlyDictionary<int, MaskRange> MaskRanges => _maskRanges;

    internal readonly record struct MaskRange(bool Custom, int BackLayer, int BackOrder, int FrontLayer, int FrontOrder)
    {
        /// <summary>Back exclusive, front inclusive, compared by sorting layer and then order.</summary>
        public bool Covers(int layer, int order) =>
            !Custom || (Compare(layer, order, BackLayer, BackOrder) > 0 && Compare(layer, order, FrontLayer, FrontOrder) <= 0);

        private static int Compare(int l1, int o1, int l2, int o2) => l1 != l2 ? l1.CompareTo(l2) : o1.CompareTo(o2);
    }

    /// <summary>Commands handed out again by every reusing build, so a steady frame allocates none.</summary>
    internal sealed class CommandPool
    {
        public Typed<SpriteCommand> Sprites { get; } = new();

        public Typed<UiImageCommand> Images { get; } = new();

        public Typed<UiTextCommand> Texts { get; } = new();

        /// <summary>Every command handed out belongs to the pool again (the frame holding them is being rebuilt).</summary>
        public void ReturnAll()
        {
            Sprites.ReturnAll();
            Images.ReturnAll();
            Texts.ReturnAll();
        }

        public sealed class Typed<T>
            where T : DrawCommand, new()
        {
            private readonly List<T> _made = [];
            private int _used;

            public T Rent()
            {
                if (_used == _made.Count)
                {
                    _made.Add(new T());
                }
                var command = _made[_used++];
                command.Reset();
                return command;
            }

            public void ReturnAll() => _used = 0;
        }
    }
}
