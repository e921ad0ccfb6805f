using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;

namespace Mahjong.Content.Tests.Scenes;

public sealed class TitleSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public TitleSceneTests() => GameContent.Register(_host.Engine);

    public void Dispose() => _host.Dispose();

    [Theory]
    // the stored last played level, the board the title names and starts, how play is pressed
    [InlineData(7, 7, "pointer")]
    [InlineData(0, 1, "pointer")]
    [InlineData(-4, 1, "pointer")]
    [InlineData(999_999, 6000, "pointer")]
    [InlineData(12, 12, nameof(KeyCode.Return))]
    [InlineData(12, 12, nameof(KeyCode.KeypadEnter))]
    [InlineData(12, 12, nameof(KeyCode.JoystickButton0))]
    public void Play_names_and_starts_the_last_played_board_through_the_boards_hand_over(int stored, int level, string press)
    {
        LevelManager.SetLastPlayedLevelNumber(stored);
        _host.LoadScene(TitleScene.Name);
        _host.Step();
        var screen = SceneObject.FindObjectOfType<TitleScreenController>()!;
        Assert.Equal("Board " + level, screen.boardText!.Value);
        var loaded = new List<string>();
        _host.Engine.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);

        if (press == "pointer")
        {
            Click(Centre(screen.playButton!.RectTransform));
        }
        else
        {
            var key = Enum.Parse<KeyCode>(press);
            _host.Engine.Input.FeedKeyDown(key);
            _host.Step();
            _host.Engine.Input.FeedKeyUp(key);
        }
        _host.WaitUntil("the board to be built", () => SceneObject.FindObjectOfType<BoardScreenController>() is { } b && !b.IsBuildingBoard());

        Assert.Equal([LoadingGameScene.Name, GameScene.Name], loaded);
        Assert.Equal(level, LevelManager.levelNo);
        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        Assert.Equal(MahjongUtil.GetNumberOfTilesAtLevelNumber(level), board.mAllTileControllersArray.Count);
    }

    [Fact]
    public void A_press_beside_the_play_button_starts_nothing()
    {
        _host.LoadScene(TitleScene.Name);
        _host.Step();
        var button = Centre(SceneObject.FindObjectOfType<TitleScreenController>()!.playButton!.RectTransform);

        Click(button + new Vector2(0f, 120f));
        Click(button + new Vector2(260f, 0f));
        _host.Step(5);

        Assert.Equal(TitleScene.Name, _host.Engine.Scenes.ActiveSceneName);
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    private void Click(Vector2 at)
    {
        _host.Engine.Input.FeedMouseDown(0, at);
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, at);
        _host.Step();
    }
}
