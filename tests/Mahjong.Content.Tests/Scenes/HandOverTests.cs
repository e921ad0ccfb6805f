/*
 * Follows scene changes through LoadingScene and LoadingGameScene, which lead on to another scene.
 * The target's name is held in the static LoadingScreenController.nextSceneName, so each test sets
 * it before loading a hand-over scene. A SceneLoaded listener records names and frames in _loaded,
 * and two entries mean that the hand-over and its target have both loaded. Other tests check work
 * done on the way: counting completed boards on the progress bar and setting ads up once per run.
 */
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>Scene changes by name through the two hand-over scenes: the stored target, its default, the board's own, and what the first trips of a run do on the way.</summary>
public sealed class HandOverTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes runs repeatable. At 0.01 seconds a frame, 100 frames make one second of
    /// game time.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineSettings { RandomSeed = 1 }) { FrameDelta = 0.01f };
    private readonly List<(string Name, int Frame)> _loaded = [];

    public HandOverTests()
    {
        var settings = GameContent.Register(_host.Engine);
        Assert.True(GameContent.SelectLevel(settings, 1));
        // The listener is attached before any scene is loaded, so the first hand-over is recorded
        // too.
        _host.Engine.Scenes.SceneLoaded += scene => _loaded.Add((scene.Name, _host.Engine.Time.FrameCount));
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    // the stored target, the hand-over scene loaded, the scene it leads to, the target stored after
    [InlineData("", LoadingScene.Name, TitleScene.Name, TitleScene.Name)]
    [InlineData(TileSetCheckScene.Name, LoadingScene.Name, TileSetCheckScene.Name, TileSetCheckScene.Name)]
    [InlineData(TitleScene.Name, LoadingGameScene.Name, GameScene.Name, TitleScene.Name)]
    [InlineData(GameScene.Name, LoadingGameScene.Name, GameScene.Name, GameScene.Name)]
    public void A_hand_over_leads_to_the_stored_target_or_its_own_and_keeps_the_stored_name(string stored, string handOver, string target, string storedAfter)
    {
        // LoadingScene goes where the stored name says; an empty name leads to the title, which is
        // then stored. LoadingGameScene goes to the board even when the title is stored, and
        // leaves that name unchanged.
        LoadingScreenController.nextSceneName = stored;

        _host.LoadScene(handOver);
        _host.WaitUntil("the target", () => _loaded.Count == 2, 400);
        _host.Step();

        Assert.Equal([handOver, target], _loaded.Select(l => l.Name));
        Assert.Equal(storedAfter, LoadingScreenController.nextSceneName);
    }

    [Fact]
    public void A_target_the_game_does_not_have_is_warned_about_and_the_title_loads()
    {
        LoadingScreenController.nextSceneName = "UnbuiltScene";

        _host.LoadScene(LoadingScene.Name);
        _host.WaitUntil("the title", () => _loaded.Count == 2, 400);

        Assert.Equal([LoadingScene.Name, TitleScene.Name], _loaded.Select(l => l.Name));
        // The unknown name must be reported as a warning, so that the fallback to the title does
        // not go unnoticed.
        Assert.Contains(_host.Log.Warnings, w => w.Message.Contains("no scene \"UnbuiltScene\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dialogs_continue_button_hands_over_to_the_scene_named_last()
    {
        LoadingScreenController.nextSceneName = GameScene.Name;
        _host.LoadScene(LoadingScene.Name);
        // The board is built over several frames, so the test waits for it to finish before
        // leaving again.
        _host.WaitUntil("the board", () => Board() is { } b && !b.IsBuildingBoard());
        var dialog = new SceneObject("Dialog").AddComponent<GenericDialogController>();
        // Clearing the list makes the count of two refer to the second trip alone.
        _loaded.Clear();

        // The target is not set again: the continue button has to reuse the board's name stored at
        // the start.
        dialog.HandleButtonClick(new SceneObject("ContinueButton").AddComponent<GenericButton>());
        _host.WaitUntil("the board again", () => _loaded.Count == 2 && Board() is { } b && !b.IsBuildingBoard(), 2000);

        Assert.Equal([LoadingScene.Name, GameScene.Name], _loaded.Select(l => l.Name));
        Assert.Equal(1, LevelManager.levelNo);
    }

    [Fact]
    public void The_first_trip_to_the_title_counts_the_completed_boards_on_the_bar_and_later_trips_do_not()
    {
        // Levels 1, 4, 7 and so on up to 448 get a win, which makes the 150 boards expected below.
        for (var level = 1; level <= 450; level += 3)
        {
            LevelManager.SetInt("level" + level + "wins", 1);
        }
        LoadingScreenController.nextSceneName = TitleScene.Name;
        _host.LoadScene(LoadingScene.Name);
        _host.Step();
        var loading = SceneObject.FindObjectOfType<LoadingScreenController>()!;
        Assert.True(loading.isWaitingForBoardsCompletedToBeCounted);
        var fills = new List<float>();
        _host.WaitUntil("the count", () =>
        {
            // The condition runs again for each wait step, so it also serves to sample the bar
            // while the count goes on.
            fills.Add(loading.progressBar!.Value / 100f);
            return !loading.isWaitingForBoardsCompletedToBeCounted;
        });
        Assert.Equal(10, loading.counter);
        // Counting may fill the bar only to between 0.55 and 0.6, leaving the rest for loading the
        // title.
        Assert.InRange(fills.Max(), 0.55f, 0.6f);
        _host.WaitUntil("the title", () =>
        {
            // The controller goes away with its scene. A full bar is recorded in that case, so the
            // bar is not read after destruction and the series can still ascend.
            fills.Add(loading.IsDestroyed ? 1f : loading.progressBar!.Value / 100f);
            return _loaded.Count == 2;
        }, 400);

        Assert.Equal(150, ScreenController.numOfBoardsCompletedValue);
        // Samples equal to their sorted copy show that the bar did not move backwards at any
        // sample.
        Assert.Equal(fills.Order(), fills);

        // A second trip in the same run already has its total, so the controller must not start
        // counting again.
        _host.LoadScene(LoadingScene.Name);
        _host.Step();
        Assert.False(SceneObject.FindObjectOfType<LoadingScreenController>()!.isWaitingForBoardsCompletedToBeCounted);
    }

    [Fact]
    public void A_hand_over_elsewhere_than_the_title_counts_nothing()
    {
        LoadingScreenController.nextSceneName = TileSetCheckScene.Name;

        _host.LoadScene(LoadingScene.Name);
        _host.Step();

        Assert.False(SceneObject.FindObjectOfType<LoadingScreenController>()!.isWaitingForBoardsCompletedToBeCounted);
        _host.WaitUntil("the target", () => _loaded.Count == 2, 400);
        // The total is still -1 after arrival, since this trip did not count the boards.
        Assert.Equal(-1, ScreenController.numOfBoardsCompletedValue);
    }

    [Theory]
    // the hand-over scene, the stored target, the frame of its first visit on which it sets ads up
    [InlineData(LoadingScene.Name, TileSetCheckScene.Name, 4)]
    [InlineData(LoadingGameScene.Name, GameScene.Name, 5)]
    public void Each_hand_over_scene_sets_ads_up_on_its_first_visit_of_the_run_only(string handOver, string target, int frame)
    {
        LoadingScreenController.nextSceneName = target;
        var setUp = "ScreenController::SetupAds STARTED IN Loading";

        var firstVisit = -1;
        for (var visit = 0; visit < 2; visit++)
        {
            _loaded.Clear();
            _host.LoadScene(handOver);
            // The frame is taken on the first visit only, with -1 meaning not yet set; the second
            // visit leaves it alone.
            firstVisit = firstVisit < 0 ? _loaded[0].Frame : firstVisit;
            _host.WaitUntil("the target", () => _loaded.Count == 2, 400);
        }

        // The log covers both visits, so a single entry proves that the second one set nothing up.
        // Its frame is measured from the load of the first visit: a scene loaded on frame 10 with
        // an expected 4 must log on frame 14.
        var entry = Assert.Single(_host.Log.Entries, e => e.Message.StartsWith(setUp, StringComparison.Ordinal));
        Assert.Equal(frame, entry.Frame - firstVisit);
    }

    /// <summary>
    /// Gives null when the scene holds no board controller, so the waits above test for that first.
    /// </summary>
    private static BoardScreenController? Board() => SceneObject.FindObjectOfType<BoardScreenController>();
}
