using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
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
            dialog.SceneObject.FindChild("Frame/Buttons/QuitButton")!.GetComponent<Button>()!.Press();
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

    // Quitting, restarting and going to the boards show an interstitial on the way, when its pacing allows one.
    [Theory]
    [InlineData("QuitButton", true)]
    [InlineData("QuitButton", false)]
    [InlineData("RestartButton", true)]
    [InlineData("RestartButton", false)]
    [InlineData("LevelsButton", true)]
    public void Leaving_or_restarting_the_board_shows_an_interstitial_when_its_pacing_allows(string buttonName, bool allowed)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 3);
        fixture.Host.Scenes.Register(BoardScreenController.LoadingSceneName, _ => { });
        fixture.Host.Scenes.Register(BoardScreenController.LoadingGameSceneName, _ => { });
        SimulatedAds.Use(fixture.Host.Engine, "fill");
        Mahjong.Game.Ads.AdMobController.CreateFullscreen();
        fixture.Host.WaitUntil("the interstitial to load", Mahjong.Game.Ads.AdMobController.IsFullscreenLoaded, 60);
        Mahjong.Game.UI.ScreenController.durationBeforeCanShowInterstitialInSeconds = allowed ? 0f : 100_000f;
        Mahjong.Game.UI.ScreenController.lastInterstitialDisplayTimeInSeconds = 0f;
        var board = fixture.Board;
        var parent = buttonName == "LevelsButton" ? "Interface/EndLevelDialog/Frame/Buttons/" : "Interface/OptionsBoard/Frame/Buttons/";
        if (buttonName == "LevelsButton")
        {
            fixture.ReplayPairs();
            fixture.Host.WaitUntil("the end-of-board dialog's buttons", () => board.endLevelDialogController!.mContinueButton!.ActiveSelf, 300);
        }
        else
        {
            board.ShowOptionsBoard();
        }

        board.HandleButtonClick(SceneObject.Find(parent + buttonName)!);
        fixture.Host.Step();

        Assert.Equal(allowed, SimulatedAds.Showing(fixture.Host.Engine) is not null);
        Assert.Equal(buttonName == "RestartButton" ? BoardScreenController.LoadingGameSceneName : BoardScreenController.LoadingSceneName,
            fixture.Host.Engine.Scenes.ActiveSceneName);
    }
}
