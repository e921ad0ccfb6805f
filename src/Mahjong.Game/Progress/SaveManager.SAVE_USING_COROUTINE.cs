namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    /// <summary>How a save runs: at once inside the request, or spread over frames.</summary>
    public enum SAVE_USING_COROUTINE
    {
        NO = 0,
        YES = 1,
    }
}
