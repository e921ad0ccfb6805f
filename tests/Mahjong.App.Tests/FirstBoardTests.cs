using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;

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
    [InlineData(null, 1)]
    [InlineData(7, 7)]
    [InlineData(99999, 6000)]
    public void The_game_starts_at_the_title_of_the_last_played_level_after_a_restart(int? lastPlayed, int opened)
    {
        if (lastPlayed is { } level)
        {
            using var before = Host();
            LevelManager.SetLastPlayedLevelNumber(level);
            LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        }

        using var host = Host();
        Program.SetUp(host.Engine);
        Assert.Equal(FirstScene.Name, host.Engine.Scenes.ActiveSceneName);
        host.WaitUntil("the title", () => SceneObject.FindObjectOfType<TitleScreenController>() is { boardText.Value.Length: > 0 });
        Assert.Equal("Board " + opened, SceneObject.FindObjectOfType<TitleScreenController>()!.boardText!.Value);

        SceneObject.FindObjectOfType<TitleScreenController>()!.OnPlayButtonClicked();
        host.WaitUntil("the board", () => SceneObject.FindObjectOfType<BoardScreenController>() is { } b && !b.IsBuildingBoard());

        Assert.Equal(opened, LevelManager.levelNo);
        Assert.Equal(MahjongUtil.GetBoardDataForLevelIndex(opened - 1, false)!.xmlTextData, CurrentGameSettings.instance!.GetBoardData()!.xmlTextData);
    }

    private HeadlessHost Host() => new(new EngineSettings { PersistentDataPath = _folder, RandomSeed = 1 });
}
