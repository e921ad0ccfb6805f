using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.App.Tests;

/// <summary>The served game opens the board of the last played level, kept in the data folder across a restart.</summary>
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
    [InlineData(99999, 1)]
    public void The_game_opens_the_last_played_level_after_a_restart(int? lastPlayed, int opened)
    {
        if (lastPlayed is { } level)
        {
            using var before = Host();
            LevelManager.SetLastPlayedLevelNumber(level);
            LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
        }

        using var host = Host();
        Program.SetUp(host.Engine);
        host.Step(3);

        Assert.Equal(BoardScreenController.GameSceneName, host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(opened, LevelManager.levelNo);
        Assert.Equal(MahjongUtil.GetBoardDataForLevelIndex(opened - 1, false)!.xmlTextData, CurrentGameSettings.instance!.GetBoardData()!.xmlTextData);
    }

    private HeadlessHost Host() => new(new EngineSettings { PersistentDataPath = _folder, RandomSeed = 1 });
}
