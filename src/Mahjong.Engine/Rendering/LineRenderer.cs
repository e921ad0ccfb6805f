/*
 * Keeps an editable list of points and turns it into one polyline command each time a camera pass
 * draws it. The frame builder calls Draw, which takes the points in world space from WorldPoints,
 * projects them through the FrameContext and adds a LineCommand that the builder later sorts.
 * Bounds goes through the same WorldPoints, so it follows the world or local setting just as
 * drawing does. Changes to the points are reported to DrawState, whose version tells the builder
 * whether a new frame is needed.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// A line through a list of points (two for the game's lines) with widths and colours that run from the
/// first point to the last. Points are world positions, or local ones when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private List<Vector3> _positions = [Vector3.Zero, new Vector3(0f, 0f, 1f)];

    public bool UseWorldSpace { get; set => DrawState.Set(ref field, value); } = true;

    public float StartWidth { get; set => DrawState.Set(ref field, value); } = 1f;

    public float EndWidth { get; set => DrawState.Set(ref field, value); } = 1f;

    public Color StartColor { get; set => DrawState.Set(ref field, value); } = Color.White;

    public Color EndColor { get; set => DrawState.Set(ref field, value); } = Color.White;

    /// <summary>
    /// Shrinking drops points from the end and growing appends zero points, so the points kept hold
    /// their indexes: going from 2 to 4 leaves 0 and 1 as they were and adds two at the origin. A
    /// negative count empties the list.
    /// </summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            var count = Math.Max(0, value);
            if (count != _positions.Count)
            {
                DrawState.Changed();
            }
            while (_positions.Count > count)
            {
                _positions.RemoveAt(_positions.Count - 1);
            }
            while (_positions.Count < count)
            {
                _positions.Add(Vector3.Zero);
            }
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= _positions.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_positions.Count} points.");
        }
        if (_positions[index] != position)
        {
            _positions[index] = position;
            DrawState.Changed();
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        // Copied into a new list, so later changes to the caller's collection do not reach the
        // line.
        _positions = [.. positions];
        DrawState.Changed();
    }

    public override Bounds Bounds
    {
        get
        {
            // With no points there is nothing to enclose, so the box is empty and sits at the
            // object's position.
            if (_positions.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            Span<Vector3> points = [.. WorldPoints()];
            return SpriteGeometry.WorldBounds(points);
        }
    }

    public override void OnCreated()
    {
        // A copy made by Instantiate starts with its own list of points.
        _positions = [.. _positions];
    }

    internal override void Draw(FrameContext context)
    {
        if (_positions.Count < 2)
        {
            return;
        }
        var world = WorldPoints();
        var points = new Vector2[world.Length];
        var depth = 0f;
        for (var i = 0; i < world.Length; i++)
        {
            var f = context.WorldToFrame(world[i]);
            // Under perspective, one point nearer than the near plane drops the whole line for
            // this camera, as the line is not cut at the plane.
            if (!context.Projection.Orthographic && f.Z < context.Projection.NearClip)
            {
                return;
            }
            points[i] = new Vector2(f.X, f.Y);
            depth += f.Z;
        }
        var look = SharedMaterial?.Look ?? MaterialLook.Plain;
        context.Add(new LineCommand
        {
            SortingLayer = SortingLayerName,
            SortingOrder = SortingOrder,
            Depth = depth / world.Length,
            Sequence = CreationIndex,
            SourceName = SceneObject.Name,
            Points = points,
            StartWidth = PixelWidth(context, world[0], StartWidth),
            EndWidth = PixelWidth(context, world[^1], EndWidth),
            StartColor = SpriteGeometry.Tinted(StartColor, look),
            EndColor = SpriteGeometry.Tinted(EndColor, look),
            Material = look,
        });
    }

    private Vector3[] WorldPoints()
    {
        var result = new Vector3[_positions.Count];
        var m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
        }
        return result;
    }

    /// <summary>
    /// Projects the point and a second one moved by the width along the camera's up direction, then
    /// measures the pixels between them, so under perspective a farther end comes out thinner.
    /// </summary>
    private static float PixelWidth(FrameContext context, Vector3 at, float width)
    {
        var camera = context.Camera;
        var up = camera is null ? Vector3.UnitY : camera.Transform.Up;
        var a = context.WorldToFrame(at);
        var b = context.WorldToFrame(at + (up * width));
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }
}
