using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The board's in-game debug controls: a column under the top bar's left end (auto-play, the refit after matches,
/// one board back, the board check onwards and its report) and the two test buttons in the bottom corners. The
/// board screen shows them only in debug mode, each test button only while its own switch is on. They are built
/// only when one of those can show: the switches change on the debug screen, never on a board.
/// </summary>
public static class BoardDebugControls
{
    private static readonly Vector2 ButtonSize = new(210f, 46f);
    private const float Gap = 8f;
    private static readonly Color Plate = new(0.45f, 0.1f, 0.1f, 0.9f);
    private static readonly Color OnPlate = new(0.1f, 0.45f, 0.2f, 0.95f);

    /// <summary>The column and the two test buttons over the board's interface canvas; only the buttons take presses.</summary>
    public static Node Node() => LevelManager.DEBUG_MODE || BoardScreenController.SHOW_REWARD_INTERSTITIAL_BUTTON || BoardScreenController.SHOW_NO_MORE_MOVES_POPUP_TEST_BUTTON
        ? Controls()
        : new("Debug") { Rect = RectPreset.Stretch() };

    private static Node Controls() => new("Debug")
    {
        Rect = RectPreset.Stretch(),
        Children =
        {
            new Node("DebugControls")
            {
                Rect = new RectPreset(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -GameScene.BarHeight - 12f), new Vector2(ButtonSize.X, 5f * (ButtonSize.Y + Gap))),
                Children =
                {
                    Toggle(BoardScreenController.CheatButtonName, "Auto-play", 0, new ToggleButtonWithStatusText()),
                    Toggle(BoardScreenController.RescaleAfterMatchToggleName, "Refit after match", 1, new ToggleButton()),
                    Plain("CheatToPrevBoardButton", "Board back", InColumn(2)),
                    Plain("CheatToNextBoardButton", "Check boards", InColumn(3)),
                    Plain(BoardScreenController.ShowDebugTextButtonName, "Board check report", InColumn(4)),
                },
            },
            Plain(BoardScreenController.RewardIconName, "Reward test", Corner(0f)),
            Plain(BoardScreenController.NoMoreMovesPopupTestButtonName, "No-moves test", Corner(1f)),
        },
    };

    private static RectPreset InColumn(int row) =>
        new(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -row * (ButtonSize.Y + Gap)), ButtonSize);

    // A bottom corner, inside a margin: 0 the left, 1 the right.
    private static RectPreset Corner(float x) =>
        new(new Vector2(x, 0f), new Vector2(x, 0f), new Vector2(x, 0f), new Vector2(x == 0f ? 12f : -12f, 12f), ButtonSize);

    // A button that reports its clicks to the board screen by its name.
    private static Node Plain(string name, string label, RectPreset rect)
    {
        var button = Ui.Button(name, label, rect, fontSize: 18);
        return new Node(name)
        {
            Rect = button.Rect,
            Components = [new Image { Color = Plate }, .. button.Components.Where(c => c is not Image), new BoardButton()],
            Children = button.Children,
        };
    }

    // A switch: a press or a key flips it and reports to the board screen, which reads its new state.
    private static Node Toggle(string name, string label, int row, ToggleButton toggle)
    {
        var button = new Button();
        button.OnClick.AddListener(toggle.HandleKeyDownFromNonTouch);
        var node = new Node(name)
        {
            Rect = InColumn(row),
            Components = { new Image { Color = Color.Clear }, button, toggle },
            Children =
            {
                State("On", label + ": on", OnPlate),
                State("Off", label + ": off", Plate),
            },
        };
        if (toggle is ToggleButtonWithStatusText)
        {
            // Shown while an automatic move is pending.
            node.Children.Add(new Node("Flag")
            {
                Rect = new RectPreset(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(14f, 14f)),
                Components = { new Image { Color = new Color(1f, 0.8f, 0.15f), RaycastTarget = false } },
            });
        }
        return node;
    }

    private static Node State(string name, string text, Color plate) => new(name)
    {
        Rect = RectPreset.Stretch(),
        Components = { new Image { Color = plate, RaycastTarget = false } },
        Children = { Ui.Text("Label", text, RectPreset.Stretch(), 18, TextAnchor.MiddleCenter, Color.White) },
    };
}
