/*
 * Checks what outlives a board or a start: the first deal across restarts, and saved chooser names
 * once the save store is read. Restart clicks the button and waits for a new controller, which
 * callers must use from then on in place of the old one. Faces turns a deal into a list that can
 * be compared between boards.
 */
using Mahjong.Engine;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class RestartAndSettingsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restart_reloads_the_board_through_the_hand_over_scene_with_its_first_deal_or_a_new_one(bool randomizeOnRestart)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid36, level: 8, seed: 11);
        // The board screen reads the choice from the preference each time it is created.
        LevelManager.SetInt("randomizeOnRestart", randomizeOnRestart ? 1 : 0);
        var firstDeal = Faces(fixture.Board);

        var board = fixture.Board;
        // The second round restarts a board that was itself restarted, so the first deal has to
        // survive more than one reload.
        for (var restart = 0; restart < 2; restart++)
        {
            board = Restart(fixture, board);
            Assert.True(CurrentGameSettings.isRestartingBoard);
            Assert.Equal(!randomizeOnRestart, Faces(board).SequenceEqual(firstDeal));
        }
        Assert.Empty(fixture.Host.Log.Errors);
    }

    [Fact]
    public void A_snapshot_is_never_put_on_another_board()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 8);
        // With new deals switched off a restart would bring the first deal back, so only the
        // change of board data can prevent it here.
        CurrentGameSettings.randomizeOnRestart = false;
        var other = SceneObject.CreateTemplate("OtherBoard").AddComponent<BoardData>();
        // This layout also has four tiles, three on the ground and one on the second layer, so the
        // tile count alone cannot tell it from the square.
        other.xmlTextData = Layouts.Xml(4, 4, Layouts.Rows("1000", "0000", "1010", "0000"), Layouts.Rows("1000", "0000", "0000", "0000"));
        fixture.Settings.SetBoardData(other);

        var board = Restart(fixture, fixture.Board);

        Assert.Equal(4, board.mAllTileControllersArray.Count);
        Assert.Empty(fixture.Host.Log.Errors);
    }

    [Fact]
    public void Saved_chooser_names_are_read_once_the_save_store_has_loaded()
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 8);
        var folder = Directory.CreateDirectory(fixture.Host.Engine.Settings.PersistentDataPath).FullName;
        File.WriteAllText(Path.Combine(folder, "qlv_d.json"), "{\"_begin_\":1,\"tileSpriteSetButtonName\":{\"t\":2,\"v\":\"TileSetButton3\"},\"_end_\":1}\n");
        Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
        LevelManager.SetHasSwitchedToSaveManager(true);
        // A fresh start: the settings object of the first scene comes up before the store has read its files.
        CurrentGameSettings.instance = null;
        var settings = new SceneObject("Settings").AddComponent<CurrentGameSettings>();
        var store = SaveManager.Instance!;
        fixture.Host.Step();
        // The value before loading, which shows that the change below comes from the load.
        Assert.Equal("TileSetButton1", settings.tileSpriteSetButtonName);

        store.Load(false);

        Assert.Equal("TileSetButton3", settings.tileSpriteSetButtonName);
    }

    private static BoardScreenController Restart(BoardFixture fixture, BoardScreenController board)
    {
        board.OnRestartButtonClicked();
        BoardScreenController? next = null;
        fixture.Host.WaitUntil("the restarted board to be playable", () =>
        {
            // Searched anew on each poll, because the old controller may still be found until the
            // scene has changed; it is ruled out by reference, and a new one counts only once it
            // is built and its entry is over.
            next = SceneObject.FindObjectOfType<BoardScreenController>();
            return next is not null && !ReferenceEquals(next, board) && next.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE
                && !next.mIsGeneratingBoard && !next.mIsAnimatingBoardEntry;
        });
        return next!;
    }

    /// <summary>
    /// Sorted by layer, row and column, so that two deals compare place by place, whatever order
    /// the tiles were created in.
    /// </summary>
    private static List<string> Faces(BoardScreenController board) =>
        [.. board.mAllTileControllersArray.OrderBy(t => (t.mLayerIndex, t.mAnchorRow, t.mAnchorColumn)).Select(t => t.mFaceValue)];
}
