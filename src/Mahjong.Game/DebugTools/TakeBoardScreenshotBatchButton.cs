using Mahjong.Game.UI;

namespace Mahjong.Game.DebugTools;

/// <summary>A button for batch screenshots of boards, with no behaviour beyond the rubber button's own.</summary>
public class TakeBoardScreenshotBatchButton : RubberButton
{
    public int startLevelNumberToCapture = 1;
}
