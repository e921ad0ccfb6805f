using Mahjong.Content;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;

namespace Mahjong.TestSupport;

/// <summary>
/// A headless board: the game scene with the placeholder tile set and the shipped boards' resources, built from
/// a layout text given directly and stepped until its creation step is done. Resets the game's statics.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    private BoardFixture(HeadlessHost host, BoardScreenController board)
    {
        Host = host;
        Board = board;
    }

    public HeadlessHost Host { get; }

    public BoardScreenController Board { get; }

    public CurrentGameSettings Settings => CurrentGameSettings.instance!;

    /// <summary>A tile's place in the tile container, as building and relayout put it, whatever the fit's scale.</summary>
    public System.Numerics.Vector3 BoardPosition(TileController tile) =>
        Board.mTilesContainer is { } container ? container.Transform.InverseTransformPoint(tile.Transform.Position) : tile.Transform.Position;

    /// <summary>
    /// Builds the layout as level <paramref name="level"/>. With <paramref name="untilDone"/> it steps until
    /// the creation step is done and the board takes clicks (or the build ended without a board).
    /// <paramref name="expectedError"/> declares an error the build is to log.
    /// </summary>
    public static BoardFixture Build(string layoutXml, int level = 1, int seed = 1, bool untilDone = true, string? expectedError = null)
    {
        var host = new HeadlessHost(new EngineSettings { RandomSeed = seed });
        try
        {
            LevelManager.levelNo = level;
            // The game's content: the shipped boards are found by level through the board code's own lookup.
            var settings = GameContent.Register(host.Engine);
            var record = SceneObject.CreateTemplate("TestBoard").AddComponent<BoardData>();
            record.xmlTextData = layoutXml;
            settings.SetBoardData(record);

            if (expectedError is not null)
            {
                host.ExpectError(expectedError);
            }
            host.LoadScene(GameScene.Name);
            var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
            var fixture = new BoardFixture(host, board);
            if (untilDone)
            {
                fixture.StepUntilPlayable();
            }
            return fixture;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Steps until the board takes clicks, or until building stopped without a board.</summary>
    public bool StepUntilPlayable(int maxFrames = 5000)
    {
        Host.WaitUntil(
            "the board to take clicks or stop building",
            () => IsPlayable || (Host.Engine.Time.FrameCount > 2 && !Board.mIsGeneratingBoard && !Board.mIsAnimatingBoardEntry),
            maxFrames);
        return IsPlayable;
    }

    public bool IsPlayable =>
        Board.mBoardCreationStep == BoardScreenController.BOARD_CREATION_STEP_DONE && !Board.mIsGeneratingBoard && !Board.mIsAnimatingBoardEntry;

    /// <summary>A press and release on the tile where the main camera shows it, a frame each.</summary>
    public void Press(TileController tile)
    {
        var screen = Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(tile.Transform.Position);
        Press(new System.Numerics.Vector2(screen.X, screen.Y));
    }

    /// <summary>A press and release at a screen point, a frame each.</summary>
    public void Press(System.Numerics.Vector2 point) => Host.Click(point);

    /// <summary>
    /// A press and release in the middle of the interface button named <paramref name="name"/>, a frame each, once it
    /// shows; false when no such button is in view.
    /// </summary>
    public bool PressButton(string name)
    {
        var button = SceneObject.FindObjectsOfType<Mahjong.Engine.UI.Button>()
            .FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy);
        if (button?.GetComponent<Mahjong.Engine.UI.RectTransform>() is not { } rect)
        {
            return false;
        }
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        Press(new System.Numerics.Vector2(centre.X, centre.Y));
        return true;
    }

    /// <summary>A key pressed and let go, a frame each.</summary>
    public void PressKey(KeyCode key) => Host.PressKey(key);

    public void Dispose()
    {
        Host.Dispose();
    }
}
