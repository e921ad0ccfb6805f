namespace Mahjong.Game.Progress;

public partial class SaveManager
{
    /// <summary>What a save writes: the changes since the last full save, or everything.</summary>
    public enum SAVE_TYPE
    {
        LAST_BITS = 0,
        MAIN = 1,
    }
}
