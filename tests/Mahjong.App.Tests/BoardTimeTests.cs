/*
 * Plays the game's first board to the end in a headless engine and checks the stored best time
 * against the engine's own clock. The test clicks free matching pairs until none is left, and
 * Press turns each tile's position into a screen click. Progress is written to a temporary folder
 * owned by the test instance, so the two pause lengths don't see each other's best times.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport;

namespace Mahjong.App.Tests;

/// <summary>
/// The served game's first board, with its tutorial, played by presses with the player's pauses between them:
/// the time shown and stored is the time played.
/// </summary>
public sealed class BoardTimeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-board-time-").FullName;

    public void Dispose()
    {
        // The host is disposed when the test method ends, before this runs.
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.05f)]
    public void A_first_board_played_with_pauses_records_the_time_played(float pause)
    {
        using var host = new HeadlessHost(new EngineSettings { PersistentDataPath = _folder, RandomSeed = 1 });
        Program.SetUp(host.Engine);
        host.WaitUntil("the title", () => SceneObject.FindObjectOfType<TitleScreenController>() is { boardText.Value.Length: > 0 });
        SceneObject.FindObjectOfType<TitleScreenController>()!.OnPlayButtonClicked();
        host.WaitUntil("the board", () => SceneObject.FindObjectOfType<BoardScreenController>() is { } b
            && b.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE && !b.IsBuildingBoard() && !b.mIsAnimatingBoardEntry);
        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        var startedAt = host.Engine.Time.RealtimeSinceStartup;
        while (board.mUnmatchedTileControllersArray.Any(t => !t.mIsMatched))
        {
            // Rebuilt each round, because taking a pair away can free other tiles; First below
            // throws if no free pair is left.
            var left = board.mUnmatchedTileControllersArray.Where(t => !t.mIsMatched && board.canTileBeMoved(t)).ToList();
            var pair = left.SelectMany(a => left.Where(b => b != a && b.mFaceValue == a.mFaceValue).Select(b => (a, b))).First();
            host.RunFor(pause);
            Press(host, pair.a);
            host.RunFor(pause);
            Press(host, pair.b);
            host.WaitUntil("the pair matched", () => pair.a.mIsMatched && pair.b.mIsMatched);
        }
        host.WaitUntil("the win", () => board.mIsGameOver);
        var played = (long)((host.Engine.Time.RealtimeSinceStartup - startedAt) * 1000f);
        var stored = LevelManager.GetBestTimeMiliseconds(1);
        // In milliseconds: for 60,000 played, 59,900 to 60,050 passes.
        Assert.InRange(stored, played - 100, played + 50);
        // Integer division drops the part second, so 61,999 ms is compared as 61 s.
        Assert.Equal(Util.GetTimeTextFromSeconds(stored / 1000), board.timerTMP?.Value);
        Assert.Empty(host.Log.Errors);
    }

    private static void Press(HeadlessHost host, TileController tile)
    {
        var screen = Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(tile.Transform.Position);
        host.Click(new System.Numerics.Vector2(screen.X, screen.Y));
    }
}
