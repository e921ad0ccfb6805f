/*
 * Brings up the no more moves dialog over a real board, on a portrait and a landscape screen, and
 * checks that no tile can be seen to the left or right of its frame. ScreenRect gives the
 * rectangles of the dialog's parts, and the tiles' edges are projected through the main camera, so
 * both are compared in screen pixels.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Content.Tests.Scenes;

public sealed class NoMoreMovesDialogTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes the generated board the same in each run.
    /// </summary>
    private readonly HeadlessHost _host = new(new EngineSettings { RandomSeed = 1 });
    private readonly CurrentGameSettings _settings;

    public NoMoreMovesDialogTests() => _settings = GameContent.Register(_host.Engine);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(390, 844)]
    [InlineData(1280, 720)]
    public void On_any_screen_no_tile_shows_beside_the_dialog(int width, int height)
    {
        _host.Engine.Screen.SetSize(width, height);
        Assert.True(GameContent.SelectLevel(_settings, 2));
        _host.LoadScene(GameScene.Name);
        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        _host.WaitUntil("the board takes clicks", () => board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE
            && !board.mIsGeneratingBoard && !board.mIsAnimatingBoardEntry, 5000);

        // The flag makes checkBoardState report a board without moves, so no game has to be played
        // to that point. It is cleared at once so that later checks are not affected.
        board.DEBUG_NO_MORE_MOVES_F8 = true;
        board.checkBoardState();
        board.DEBUG_NO_MORE_MOVES_F8 = false;
        var dialog = board.noMoreMovesPopup!.SceneObject;
        // The rectangles are read only after the tween has ended, as they would be off while the
        // dialog still moves.
        _host.WaitUntil("the dialog at rest", () => board.noMoreMovesPopup.IsVisible() && !Tween.IsTweening(dialog));

        var frame = ScreenRect(dialog.FindChild("Frame")!);
        // What hides the board: the dialog's images but its light dimmer over the whole screen.
        var covers = dialog.GetComponentsInChildren<Image>().Where(i => i.SceneObject != dialog && i.Color.A >= 0.75f)
            .Select(i => ScreenRect(i.SceneObject)).ToList();
        var camera = Camera.FindByName(Camera.MainCameraName)!;
        // Keeps the points level with the frame but outside its width, then drops those under a
        // cover. Whatever is left is a tile in plain view.
        var beside = board.mAllTileControllersArray.Where(t => t.SceneObject.ActiveInHierarchy)
            .SelectMany(t => t.SceneObject.GetComponentsInChildren<SpriteRenderer>())
            .Where(r => r.SceneObject.ActiveInHierarchy && r.Sprite is not null)
            // The middle of each side of the tile's pictures, a pixel inward.
            .SelectMany(r => (float[])[r.Bounds.Min.X, r.Bounds.Max.X], (r, x) => camera.WorldToScreenPoint(new Vector3(x, r.Bounds.Center.Y, r.Bounds.Center.Z)) + new Vector3(x < r.Bounds.Center.X ? 1f : -1f, 0f, 0f))
            .Where(p => p.Y > frame.Min.Y && p.Y < frame.Max.Y && !(p.X > frame.Min.X && p.X < frame.Max.X))
            .Where(p => !covers.Any(c => p.X >= c.Min.X && p.X <= c.Max.X && p.Y >= c.Min.Y && p.Y <= c.Max.Y))
            .ToList();
        Assert.Empty(beside);
        Assert.Empty(_host.Log.Errors);
    }

    /// <summary>
    /// Corners 0 and 2 lie opposite each other and serve as minimum and maximum. They are used as
    /// pixels without a camera, unlike the tiles' positions.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(SceneObject o)
    {
        var corners = new Vector3[4];
        o.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }
}
