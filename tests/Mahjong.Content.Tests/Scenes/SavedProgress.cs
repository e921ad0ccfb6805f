using Mahjong.Engine.Hosting;
using Mahjong.Game.Progress;

namespace Mahjong.Content.Tests.Scenes;

internal static class SavedProgress
{
    /// <summary>Progress switched to the save manager, with a main file holding 2 wins of board 5 that is not loaded yet.</summary>
    public static SaveManager SwitchedAndNotLoaded(HeadlessHost host)
    {
        var saves = SaveManager.Instance!;
        // A first main file: emptying a manager that never had files reports the files it cannot delete.
        using (host.AllowError("Cannot delete file"))
        {
            saves.DeleteAll();
            saves.SetInt("level5wins", 2);
            saves.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
            host.Step();
        }
        LevelManager.SetHasSwitchedToSaveManager(true);
        saves.isSaveManagerLoaded = false;
        return saves;
    }
}
