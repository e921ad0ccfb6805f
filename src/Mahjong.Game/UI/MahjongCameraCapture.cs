using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>A camera recorder whose capture writes nothing; the level buttons place one to mark a thumbnail capture.</summary>
public class TransparentBackgroundScreenshotRecorder : Component;

/// <summary>Marks one frame of a board thumbnail for capture; its capture steps are empty, so no image is written.</summary>
public class MahjongCameraCapture : TransparentBackgroundScreenshotRecorder
{
    public bool shouldCaptureOneFrame;
    public int captureStep;
    public string? filename;
    public string subfolder = "";

    public void BeginCaptureOneFrame(string subfolder)
    {
        this.subfolder = subfolder;
        captureStep = 1;
        shouldCaptureOneFrame = true;
    }

    public void EnableCamera()
    {
    }

    public void DisableCamera()
    {
    }

    public virtual void SavePng()
    {
    }
}
