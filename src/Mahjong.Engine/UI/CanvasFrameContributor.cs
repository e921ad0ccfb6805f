/*
 * Turns the canvases' laid-out draw items into draw commands of a frame, in two passes that share
 * one item list. The overlay pass takes the items that are not in world space, the camera pass
 * those that are. Either pass first makes sure the list belongs to the current build, then maps
 * each rectangle into frame coordinates and has ToCommand fill a text or image command. Sequence
 * numbers start at zero in each pass and rise in list order, which carries the drawing order into
 * the frame.
 */
using System.Numerics;
using Mahjong.Engine.Rendering;

namespace Mahjong.Engine.UI;

/// <summary>
/// Feeds the canvases' draw items into the frame: screen canvases over every camera, world canvases into
/// the camera that sees them. Items arrive laid out and in drawing order; their order is kept.
/// </summary>
internal sealed class CanvasFrameContributor(CanvasUpdateSystem canvases) : IFrameContributor
{
    private readonly List<UiDrawItem> _items = [];
    /// <summary>
    /// The frame and build serial that the items were collected for; both must match before the
    /// list is used again.
    /// </summary>
    private Frame? _itemsOf;
    private int _itemsOfBuild = -1;

    public void ContributeToOverlay(FrameContext context)
    {
        CollectOnce(context);
        var sequence = 0L;
        foreach (var item in _items)
        {
            if (item.RenderMode == RenderMode.WorldSpace)
            {
                continue;
            }
            var rect = context.ScreenToFrame(item.Rect);
            var clip = item.HasClip ? context.ScreenToFrame(item.ClipRect) : (Rect?)null;
            if (!context.IsVisible(rect))
            {
                // An item out of view still uses up its number, so the numbers of later items do
                // not depend on what is visible.
                sequence++;
                continue;
            }
            context.Add(ToCommand(context, item, rect, clip, Rotation(item, rect), sequence++));
        }
    }

    public void ContributeToCamera(FrameContext context)
    {
        if (context.Camera is null)
        {
            return;
        }
        CollectOnce(context);
        var sequence = 0L;
        foreach (var item in _items)
        {
            // A world item without a camera goes to every camera that is drawn; one with a camera
            // goes to that camera alone.
            if (item.RenderMode != RenderMode.WorldSpace || (item.Camera is not null && !ReferenceEquals(item.Camera, context.Camera)))
            {
                continue;
            }
            // The item's rectangle holds only x and y, so its depth comes from the source object,
            // or is 0 without one.
            var z = item.Source?.Transform.Position.Z ?? 0f;
            var a = context.WorldToFrame(new Vector3(item.Rect.XMin, item.Rect.YMin, z));
            var b = context.WorldToFrame(new Vector3(item.Rect.XMax, item.Rect.YMax, z));
            // Dropped only when both corners have a Z of zero or less; an item with one corner
            // beyond that is still drawn.
            if (a.Z <= 0f && b.Z <= 0f)
            {
                continue;
            }
            // Frame y runs down, so the lower world corner can land at the larger y; taking the
            // minimum and maximum puts the corners back in order.
            var rect = Rect.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
            // Font size and line height are in the item's units and must grow with its rectangle:
            // a height of 2 that lands as 100 gives 50, so a font size of 0.5 becomes 25. A flat
            // item keeps its sizes.
            var scale = item.Rect.Height > 0f ? rect.Height / item.Rect.Height : 1f;
            var command = ToCommand(context, item with { FontSize = item.FontSize * scale, LineHeight = item.LineHeight * scale }, rect, null, Rotation(item, rect), sequence++);
            command.Depth = context.DepthOf(new Vector3(item.Rect.Center, z));
            context.Add(command);
        }
    }

    /// <summary>Lays out and collects once per build, whichever pass asks first; a reused frame is the same object every build.</summary>
    private void CollectOnce(FrameContext context)
    {
        if (ReferenceEquals(_itemsOf, context.Frame) && _itemsOfBuild == context.BuildSerial)
        {
            return;
        }
        _itemsOf = context.Frame;
        _itemsOfBuild = context.BuildSerial;
        // BuildDrawItems appends, so without this the items of the last build would be drawn
        // again.
        _items.Clear();
        canvases.BuildDrawItems(_items);
    }

    /// <summary>
    /// Turns about the centre of the mapped rectangle, because the rectangle itself is passed on
    /// unrotated.
    /// </summary>
    private static Matrix3x2 Rotation(in UiDrawItem item, Rect frameRect) =>
        item.RotationDegrees == 0f
            ? Matrix3x2.Identity
            // Frame y runs down, so a turn that is anticlockwise on screen is negative here.
            : Matrix3x2.CreateRotation(-EulerMath.ToRadians(item.RotationDegrees), frameRect.Center);

    private static UiFillMethod FillOf(FillMethod method) => method switch
    {
        FillMethod.Horizontal => UiFillMethod.Horizontal,
        FillMethod.Vertical => UiFillMethod.Vertical,
        FillMethod.Radial90 => UiFillMethod.Radial90,
        FillMethod.Radial180 => UiFillMethod.Radial180,
        FillMethod.Radial360 => UiFillMethod.Radial360,
        _ => UiFillMethod.None,
    };

    /// <summary>
    /// Fills a command but does not add it, which lets the camera pass set the depth first.
    /// </summary>
    private static DrawCommand ToCommand(FrameContext context, in UiDrawItem item, Rect rect, Rect? clip, Matrix3x2 transform, long sequence)
    {
        DrawCommand command;
        if (item.Kind == UiDrawKind.Text)
        {
            var text = context.NewUiText();
            // Lines come already broken with the engine's text metrics; the display draws them as given.
            text.SetLines(item.Chars, item.LineRuns.Span);
            text.ScreenRect = rect;
            text.Transform = transform;
            text.FontName = item.FontName ?? "";
            text.FontSize = item.FontSize;
            text.LineHeight = item.LineHeight;
            text.Color = item.Color;
            text.Alignment = item.Alignment;
            text.Bold = item.FontStyle is FontStyle.Bold or FontStyle.BoldItalic;
            text.Italic = item.FontStyle is FontStyle.Italic or FontStyle.BoldItalic;
            text.ClipRect = clip;
            command = text;
        }
        else
        {
            var image = context.NewUiImage();
            image.ScreenRect = rect;
            image.Transform = transform;
            image.TextureId = item.Sprite?.TextureId;
            image.SourceRect = item.Sprite is { } sprite ? SpriteGeometry.TopLeftSource(sprite) : default;
            image.TextureWidth = item.Sprite?.TextureWidth ?? 0;
            image.TextureHeight = item.Sprite?.TextureHeight ?? 0;
            image.Color = item.Color;
            image.Corners = item.HasCorners ? item.Corners : null;
            // Fill settings count only for filled images; other types get no fill method and an
            // amount of 1, whatever the item holds.
            image.FillMethod = item.ImageType == ImageType.Filled ? FillOf(item.FillMethod) : UiFillMethod.None;
            image.FillAmount = item.ImageType == ImageType.Filled ? item.FillAmount : 1f;
            image.FillOrigin = item.FillOrigin;
            image.FillClockwise = item.FillClockwise;
            image.PreserveAspect = item.PreserveAspect;
            image.ClipRect = clip;
            command = image;
        }
        command.SortingOrder = item.SortingOrder;
        command.Sequence = sequence;
        command.SourceName = item.Source?.Name;
        return command;
    }
}
