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

    // A pair's half step comes 0.25 s after the match; the page's longest frame is as long, so the press that leaves
    // and that step can fall in one frame, the press first. The step must not reach the board that has let go of
    // its tiles.
    [Theory]
    [InlineData(false, "QuitButton")]
    [InlineData(true, "QuitButton")]
    [InlineData(true, "RestartButton")]
    public void Leaving_while_a_pair_fades_lets_none_of_its_later_steps_reach_the_board(bool turned, string exit)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 9);
        var board = fixture.Board;
        fixture.Host.FrameDelta = 1f / 60f;
        if (turned)
        {
            fixture.Host.WaitUntil("the rotate button", () => fixture.PressButton("RotateBoardButton") && board.isRotating, 100);
            fixture.Host.WaitUntil("the half turn", () => !board.isRotating, 200);
        }
        fixture.Host.WaitUntil("the bar in its place", () => board.gameUI!.InView >= 1f, 120);
        var pair = board.mPairsArray[0];
        fixture.Press(pair.tile1!);
        fixture.Press(pair.tile2!);
        Assert.True(pair.tile1!.isMatched() && pair.tile2!.isMatched());
        Assert.True(fixture.PressButton("OptionsButton"));

        PressInOneLongFrame(fixture, SceneObject.Find("Interface/OptionsBoard/Frame/Buttons/" + exit)!);

        Assert.NotEqual(BoardScreenController.GameSceneName, fixture.Host.Engine.Scenes.ActiveSceneName);
        fixture.Host.Step(10);
    }

    // The last tile's flight ends in the frame the back key leaves the board: its landing must not be counted
    // against the emptied board.
    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    public void Leaving_by_the_back_key_as_the_entry_ends_lets_no_flight_land_on_the_board(KeyCode back)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 9, untilDone: false);
        var board = fixture.Board;
        fixture.Host.FrameDelta = 1f / 60f;
        fixture.Host.WaitUntil("the last flight", () => board.mIsAnimatingBoardEntry && board.mUnmatchedTileControllersArray.Count > 0
            && Tween.IsTweening(board.mUnmatchedTileControllersArray[^1].SceneObject));

        fixture.Host.Engine.Input.FeedKeyDown(back);
        fixture.Host.FrameDelta = 0.25f;
        fixture.Host.Step();
        fixture.Host.FrameDelta = 1f / 60f;
        fixture.Host.Engine.Input.FeedKeyUp(back);

        Assert.True(board.isUnloading);
        fixture.Host.WaitUntil("the boards", () => fixture.Host.Engine.Scenes.ActiveSceneName == BoardScreenController.LevelSelectSceneName, 600);
    }

    /// <summary>
    /// A press on the button and its release in a frame as long as the page's longest; the release where the button
    /// stands by then, as the options board still slides in.
    /// </summary>
    private static void PressInOneLongFrame(BoardFixture fixture, SceneObject button)
    {
        var input = fixture.Host.Engine.Input;
        input.FeedMouseDown(0, Centre(button));
        fixture.Host.Step();
        input.FeedMouseUp(0, Centre(button));
        fixture.Host.FrameDelta = 0.25f;
        fixture.Host.Step();
        fixture.Host.FrameDelta = 1f / 60f;
    }

    private static System.Numerics.Vector2 Centre(SceneObject button)
    {
        var corners = new System.Numerics.Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new System.Numerics.Vector2(centre.X, centre.Y);
    }
}
