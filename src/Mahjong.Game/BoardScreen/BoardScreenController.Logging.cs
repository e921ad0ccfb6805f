/*
 * Writes the board's messages to the engine log: debug lines marked cheat-only need debug mode or
 * the cheat move switched on, while errors are logged regardless and also toasted in debug mode.
 */
using Mahjong.Engine.Logging;
using Mahjong.Game.Progress;

namespace Mahjong.Game.BoardScreen;

public partial class BoardScreenController
{
    public void LogDebug(string message, bool onCheatOnly)
    {
        if (!onCheatOnly || LevelManager.DEBUG_MODE || CHEAT_MOVE_ACTIVE)
        {
            Log.Debug(message, this);
        }
    }

    public void traceLine(string message) => LogDebug(message, false);

    public void LogError(string message)
    {
        if (LevelManager.DEBUG_MODE)
        {
            ShowToast(message, 1.5f);
        }
        Log.Error(message, this);
    }
}
