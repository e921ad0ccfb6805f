using System.Numerics;

namespace Mahjong.Engine.UI;

/// <summary>One pointer (the mouse or a finger) as the interface sees it: positions in screen pixels, origin at the lower left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame (positive away from the player).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer (the topmost press target).</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object whose press handler took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether a release now would still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether the drag waits for the drag threshold; a handler may clear it on press.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler to stop the event going further up.</summary>
    public bool Used { get; set; }
}
