namespace Mahjong.Engine.Rendering;

/// <summary>
/// A source of draw commands that the frame builder does not know (UI canvases): it is asked once per
/// camera (world-space and camera-space canvases) and once for the screen-space overlay. Commands added
/// for a camera are sorted with the camera's own; overlay commands keep their sorting keys and are sorted
/// among themselves the same way.
/// </summary>
public interface IFrameContributor
{
    /// <summary>Adds what <c>context.Camera</c> sees of this source.</summary>
    void ContributeToCamera(FrameContext context)
    {
    }

    /// <summary>Adds screen-space commands drawn over every camera; <c>context.Camera</c> is none.</summary>
    void ContributeToOverlay(FrameContext context)
    {
    }
}
