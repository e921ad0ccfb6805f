namespace Mahjong.Engine.Rendering;

/// <summary>What one camera draws in a frame: its screen rectangle, how it clears it, and its commands in order.</summary>
public sealed class CameraFrame
{
    public string Name { get; set; } = "";

    public float Depth { get; set; }

    /// <summary>In frame pixels (origin top left).</summary>
    public Rect PixelRect { get; set; }

    public CameraClearFlags ClearFlags { get; set; }

    public Color BackgroundColor { get; set; }

    public bool Orthographic { get; set; }

    public List<DrawCommand> Commands { get; } = [];
}
