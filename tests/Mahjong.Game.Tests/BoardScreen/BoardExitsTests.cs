using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.Tests.Board;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class BoardExitsTests
{
    // A way off the board to the title goes through the hand-over scene.
    [Theory]
    [InlineData("QuitButton")]
    [InlineData(nameof(KeyCode.Escape))]
    [InlineData(nameof(KeyCode.JoystickButton1))]
    public void A_won_board_left_by_its_quit_button_or_the_back_key_opens_the_title(string exit)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 3);
        var dialog = fixture.Board.endLevelDialogController!;
        var loaded = new List<string>();
        fixture.Host.Engine.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);
        fixture.ReplayPairs();
        fixture.Host.WaitUntil("the end-of-board dialog's buttons", () => dialog.IsVisible() && dialog.mContinueButton!.ActiveSelf, 300);

        if (exit == "QuitButton")
        {
            dialog.SceneObject.FindChild("Frame/QuitButton")!.GetComponent<Button>()!.Press();
            fixture.Host.Step();
        }
        else
        {
            fixture.PressKey(Enum.Parse<KeyCode>(exit));
        }

        fixture.Host.WaitUntil("the title", () => fixture.Host.Engine.Scenes.ActiveSceneName == BoardScreenController.TitleSceneName);
        Assert.Equal([BoardScreenController.LoadingSceneName, BoardScreenController.TitleSceneName], loaded);
        Assert.NotNull(SceneObject.FindObjectOfType<TitleScreenController>());
        Assert.Null(SceneObject.FindObjectOfType<BoardScreenController>());
    }
}
