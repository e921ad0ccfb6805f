using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.BoardScreen;

/// <summary>
/// A seeded player that does anything a player may do on the board screen, at any moment: pairs and taps by mouse
/// and by touch, every button the screen shows (hint, shuffle, undo, options, rotate, zoom, restart, quit, the
/// dialogs' own), keys (the back key and the pad's back button too, while the board is built or enters), pauses and
/// focus changes, with frames of the lengths the page runs, the odd long one among them. A way off the board leads
/// back to it once the next screen is up. Every error the game logs fails the run, and after each action every tile
/// must be accounted for.
/// </summary>
public sealed class RandomPlayTests
{
    private const int Actions = 1500;

    // The page's longest frame: after a stall, or back from the background, a frame lasts this long.
    private const float LongFrame = 0.25f;

    // The store page the rate button opens is outside the game.
    private static readonly HashSet<string> Outside = ["RateButton"];

    private static readonly KeyCode[] Keys =
        [KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Return, KeyCode.Home, KeyCode.Escape, KeyCode.JoystickButton1];

    // A shipped level, or the 38-tile pyramid (none), whose covered tiles are switched off while out of sight.
    [Theory]
    [InlineData(null, 101)]
    [InlineData(null, 103)]
    [InlineData(null, 105)]
    [InlineData(1, 1)]
    [InlineData(42, 3)]
    // Leaves by Quit and comes back: no flight of the board it left may land after it.
    [InlineData(null, 216)]
    public void Random_play_logs_no_error_and_loses_no_tile(int? level, int seed)
    {
        using var fixture = BoardFixture.Build(level is null ? Layouts.Pyramid36 : "", level: level ?? 9, seed: seed, untilDone: level is null);
        if (level is { } shipped)
        {
            fixture.Settings.SetBoardData(MahjongUtil.GetBoardDataForLevelIndex(shipped - 1, false)!);
            Assert.True(fixture.StepUntilPlayable());
        }
        // The ads simulation answers each way in turn: none, a full ad, an ad closed early.
        SimulatedAds.Use(fixture.Host.Engine, (seed % 3) switch { 0 => "fail", 1 => "fill", _ => "close-early" }, viewSeconds: 1f);
        var player = new Player(fixture, new Random(seed), () => level is { } again
            ? MahjongUtil.GetBoardDataForLevelIndex(again - 1, false)!
            : WithLayout(Layouts.Pyramid36));
        for (var i = 0; i < Actions; i++)
        {
            player.Act(i);
        }
        // The run met the ways off the board, not only the board.
        Assert.True(player.Returns > 0, "the run never left the board");
    }

    private static BoardData WithLayout(string layout)
    {
        var record = SceneObject.CreateTemplate("TestBoard").AddComponent<BoardData>();
        record.xmlTextData = layout;
        return record;
    }

    private sealed class Player(BoardFixture fixture, Random random, Func<BoardData> record)
    {
        private readonly Queue<string> _recent = new();

        /// <summary>How often the run came back to the board after leaving it.</summary>
        public int Returns { get; private set; }

        private static BoardScreenController? Board => SceneObject.FindObjectOfType<BoardScreenController>();

        public void Act(int index)
        {
            try
            {
                var action = Board is null ? Return() : Choose();
                _recent.Enqueue($"{index}: {action}");
                if (_recent.Count > 12)
                {
                    _recent.Dequeue();
                }
                Step(random.Next(4) == 0 ? random.Next(10, 60) : random.Next(0, 6));
                CheckTiles();
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"After {index + 1} actions; the last ones:\n{string.Join("\n", _recent)}", e);
            }
        }

        /// <summary>Off the board: once the screen it went to is up, the same board is chosen again.</summary>
        private string Return()
        {
            var scenes = fixture.Host.Engine.Scenes;
            fixture.Host.WaitUntil("the screen after the board", () => scenes.ActiveSceneName is not (BoardScreenController.LoadingSceneName or BoardScreenController.LoadingGameSceneName) || Board is not null);
            if (Board is not null)
            {
                return "back on the board";
            }
            var left = scenes.ActiveSceneName;
            Returns++;
            CurrentGameSettings.instance!.SetBoardData(record());
            fixture.Host.LoadScene(BoardScreenController.GameSceneName);
            return $"back from {left} to the board";
        }

        /// <summary>Does one thing at random and says what.</summary>
        private string Choose()
        {
            var board = Board;
            var touch = random.Next(2) == 0;
            var by = touch ? "touch" : "mouse";
            switch (random.Next(20))
            {
                case < 6 when board is not null && FreePair(board) is var (first, second):
                    PressTile(first, touch);
                    PressTile(second, touch);
                    return $"pair {Name(first)} and {Name(second)} by {by}";
                case < 9 when board is not null && board.mUnmatchedTileControllersArray.Count > 0:
                    var tile = board.mUnmatchedTileControllersArray[random.Next(board.mUnmatchedTileControllersArray.Count)];
                    PressTile(tile, touch);
                    return $"tap {Name(tile)} by {by}";
                case < 10:
                    var screen = fixture.Host.Engine.Screen;
                    var point = new Vector2(random.Next(screen.Width), random.Next(screen.Height));
                    Press(point, touch);
                    return $"tap {point} by {by}";
                case < 12 when ShownButtons().FirstOrDefault(b => b.SceneObject.Name == "ShuffleButton") is { } shuffle:
                    Press(Centre(shuffle), touch);
                    return "shuffle by " + by;
                case < 16 when ShownButtons() is { Count: > 0 } buttons:
                    var button = buttons[random.Next(buttons.Count)];
                    Press(Centre(button), touch);
                    return $"button {button.SceneObject.Name} by {by}";
                case < 18:
                    var key = Keys[random.Next(Keys.Length)];
                    // The frame that takes the key may be a long one: what it starts and what was due then meet in it.
                    fixture.Host.Engine.Input.FeedKeyDown(key);
                    var longKey = random.Next(4) == 0;
                    StepTaking(longKey);
                    fixture.Host.Engine.Input.FeedKeyUp(key);
                    Step();
                    return "key " + key + (longKey ? " in a long frame" : "");
                case 18:
                    fixture.Host.Pause(true);
                    fixture.Host.Pause(false);
                    LongStep();
                    return "pause";
                case 19:
                    fixture.Host.Focus(false);
                    Step(random.Next(1, 20));
                    fixture.Host.Focus(true);
                    return "focus";
                default:
                    Step(random.Next(1, 90));
                    return "wait";
            }
        }

        /// <summary>Every tile is matched or unmatched, never both nor twice, and the unmatched ones pair up.</summary>
        private static void CheckTiles()
        {
            // While the layout is built (at the start and after a restart) its tiles are still being made.
            if (Board is not { } board || board.mBoardCreationStep != BoardScreenController.BOARD_CREATION_STEP_DONE)
            {
                return;
            }
            var all = board.mAllTileControllersArray;
            var unmatched = board.mUnmatchedTileControllersArray;
            var matched = all.Count(t => t.isMatched());
            var state = $"{unmatched.Count} unmatched, {matched} matched of {all.Count}";
            Assert.True(unmatched.Count % 2 == 0, "an odd number of unmatched tiles: " + state);
            Assert.True(unmatched.Distinct().Count() == unmatched.Count, "a tile twice in the unmatched list: " + state);
            Assert.True(unmatched.All(t => !t.isMatched()), "a matched tile in the unmatched list: " + state);
            Assert.True(matched + unmatched.Count == all.Count, "tiles lost or counted twice: " + state);
        }

        private (TileController, TileController)? FreePair(BoardScreenController board)
        {
            var free = board.mUnmatchedTileControllersArray.Where(t => board.canTileBeMoved(t) && t.SceneObject.ActiveInHierarchy).ToList();
            var pairs = free.SelectMany((a, i) => free.Skip(i + 1).Where(b => b.mFaceValue == a.mFaceValue).Select(b => (a, b))).ToList();
            return pairs.Count == 0 ? null : pairs[random.Next(pairs.Count)];
        }

        private void PressTile(TileController tile, bool touch)
        {
            // Between the scenes of a restart there is no board camera.
            if (Camera.FindByName(Camera.MainCameraName) is not { } camera)
            {
                return;
            }
            var screen = camera.WorldToScreenPoint(tile.Transform.Position);
            Press(new Vector2(screen.X, screen.Y), touch);
        }

        private void Press(Vector2 point, bool touch)
        {
            var input = fixture.Host.Engine.Input;
            if (touch)
            {
                input.FeedTouchDown(0, point);
                Step();
                input.FeedTouchUp(0, point);
            }
            else
            {
                input.FeedMouseDown(0, point);
                Step();
                input.FeedMouseUp(0, point);
            }
            StepTaking(random.Next(4) == 0);
        }

        /// <summary>The frame that takes a press or a key: now and then one of the page's long ones.</summary>
        private void StepTaking(bool longFrame)
        {
            if (longFrame)
            {
                LongStep();
            }
            else
            {
                Step();
            }
        }

        /// <summary>Frames as the page runs them: mostly a sixtieth of a second, some a thirtieth, a few long ones.</summary>
        private void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                var roll = random.Next(100);
                if (roll < 5)
                {
                    LongStep();
                    continue;
                }
                fixture.Host.FrameDelta = roll < 20 ? 1f / 30f : 1f / 60f;
                fixture.Host.Step();
            }
            fixture.Host.FrameDelta = 1f / 60f;
        }

        private void LongStep()
        {
            fixture.Host.FrameDelta = LongFrame;
            fixture.Host.Step();
            fixture.Host.FrameDelta = 1f / 60f;
        }

        private static List<Button> ShownButtons() =>
            [.. SceneObject.FindObjectsOfType<Button>().Where(b => b.SceneObject.ActiveInHierarchy && !Outside.Contains(b.SceneObject.Name))];

        private static Vector2 Centre(Button button)
        {
            var corners = new Vector3[4];
            button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2f;
            return new Vector2(centre.X, centre.Y);
        }

        private static string Name(TileController tile) => $"{tile.mFaceValue} at {tile.mLayerIndex}/{tile.mAnchorRow}/{tile.mAnchorColumn}";
    }
}
