using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.App.Tests;

/// <summary>
/// The served game starts in the start-up scene, whose title names the board of the last played level, kept in the
/// data folder across a restart; play opens that board.
/// </summary>
public sealed class FirstBoardTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-first-board-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    // the last played level stored before the restart (none for a first-time player), where play leads after it
    [InlineData(null, BoardScreenController.LoadingGameSceneName)]
    [InlineData(7, BoardScreenController.LevelSelectSceneName)]
    public void After_a_restart_the_title_reads_the_stored_progress_and_play_follows_it(int? lastPlayed, string next)
    {
        if (lastPlayed is { } level)
        {
            using var before = Host();
            LevelManager.SetLastPlayedLevelNumber(level);
            LevelManager.SetFirstBoardHasBeenPlayed();
            LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        }

        using var host = Host();
        Program.SetUp(host.Engine);
        Assert.Equal(FirstScene.Name, host.Engine.Scenes.ActiveSceneName);
        host.WaitUntil("the title", () => SceneObject.FindObjectOfType<TitleScreenController>() is { boardText.Value.Length: > 0 });
        Assert.Equal(lastPlayed ?? 1, LevelManager.GetLastPlayedLevelNumber());

        SceneObject.FindObjectOfType<TitleScreenController>()!.OnPlayButtonClicked();
        Assert.Equal(next, LoadingScreenController.nextSceneName);
        if (lastPlayed is null)
        {
            host.WaitUntil("the board", () => SceneObject.FindObjectOfType<BoardScreenController>() is { } b && !b.IsBuildingBoard());
            Assert.Equal(1, LevelManager.levelNo);
            Assert.Equal(MahjongUtil.GetBoardsDataFirstTimePlayer()!.boardsData[0].xmlTextData, CurrentGameSettings.instance!.GetBoardData()!.xmlTextData);
        }
    }

    private HeadlessHost Host() => new(new EngineSettings { PersistentDataPath = _folder, RandomSeed = 1 });
}
