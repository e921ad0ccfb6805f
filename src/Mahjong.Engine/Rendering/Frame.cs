namespace Mahjong.Engine.Rendering;

/// <summary>
/// Everything the display draws for one engine frame, as plain data: the cameras in depth order, each with
/// its ordered commands, then the screen-space overlay (UI canvases drawn over every camera). All positions
/// are frame pixels: origin at the top left of the screen, y down.
/// </summary>
public sealed class Frame
{
    public int FrameNumber { get; set; }

    /// <summary>Real seconds since start-up when the frame was built.</summary>
    public float Time { get; set; }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public List<CameraFrame> Cameras { get; } = [];

    /// <summary>Drawn after every camera, in order.</summary>
    public List<DrawCommand> Overlay { get; } = [];

    /// <summary>Every command of the frame in drawing order (cameras, then overlay).</summary>
    public IEnumerable<DrawCommand> AllCommands => Cameras.SelectMany(c => c.Commands).Concat(Overlay);
}
