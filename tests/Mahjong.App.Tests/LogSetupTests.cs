/*
 * Checks what LogSetup lets through to the console and what only reaches the log file. Each test
 * builds a LogSetup over a StringWriter and a file in a temporary folder, feeds its EngineSink
 * from an engine logger, then reads both outputs. Two tests log directly or through a second
 * display; the other two play the real game in a HeadlessHost. Those find the board with Board and
 * FreePair and press things through ClickTile and ClickInterface, and the host is disposed before
 * the LogSetup it writes to.
 */
using System.Numerics;
using Mahjong.App.Display;
using Mahjong.App.Logging;
using Mahjong.App.Tests.Display;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Mahjong.App.Tests;

public sealed class LogSetupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so neither the folder nor the console text
    /// carries over from one case to the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-log-").FullName;
    private readonly StringWriter _console = new();

    private string LogFile => Path.Combine(_folder, Program.LogFileName);

    public void Dispose()
    {
        _console.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The first display holds a port and the second is told to use the same number. Its bind
    /// fails, it starts on another port, and the failure must show as one console line, with the
    /// exception and its stack trace only in the file.
    /// </summary>
    [Fact]
    public async Task A_taken_port_is_one_line_on_the_console_and_the_whole_trace_in_the_file()
    {
        await using var first = await TestDisplay.StartAsync();
        string console;
        using (var logging = new LogSetup(MsLogLevel.Information, _console, LogFile))
        {
            var engine = new EngineRuntime(new EngineSettings { PersistentDataPath = _folder });
            var log = new Logger();
            log.AddSink(logging.EngineSink);
            var options = new DisplayOptions { Port = first.App.Server.Port, LoggerFactory = logging.Factory };
            await using var second = await DisplayApp.StartAsync(options, engine, _ => { }, _ => new EmptyFrameSource(), log);
            // Taken while the second display still runs, so nothing logged during its shutdown can
            // count towards the single line.
            console = _console.ToString();
            Assert.NotEqual(first.App.Server.Port, second.Server.Port);
        }

        Assert.Contains($"port {first.App.Server.Port} is not free", Assert.Single(Lines(console)), StringComparison.Ordinal);
        var file = await ReadSharedAsync(LogFile);
        Assert.Contains("address already in use", file, StringComparison.Ordinal);
        // A .NET stack trace begins each frame with this text, so finding it shows the trace was
        // written and not just the message.
        Assert.Contains("   at ", file, StringComparison.Ordinal);
    }

    /// <summary>
    /// The level decides only what the file gets. At Information, for example, the file has the
    /// info entry but not the debug one, while the console shows the warning in all three cases.
    /// </summary>
    [Theory]
    [InlineData(MsLogLevel.Debug, true, true)]
    [InlineData(MsLogLevel.Information, true, false)]
    [InlineData(MsLogLevel.Warning, false, false)]
    public async Task The_engine_logs_everything_at_the_level_to_the_file_and_only_what_went_wrong_to_the_console(MsLogLevel level, bool infoInFile, bool debugInFile)
    {
        using (var logging = new LogSetup(level, _console, LogFile))
        {
            var engine = new Logger();
            engine.AddSink(logging.EngineSink);
            engine.Write(Engine.Logging.LogLevel.Debug, "Tutorial::Deactivate a routine step");
            engine.Write(Engine.Logging.LogLevel.Info, "Board::Build the layout text\n<layout/>");
            engine.Write(Engine.Logging.LogLevel.Warning, "Store::Load damaged\nsecond line");
        }

        // The warning has two lines but the console gets only its first, after the level tag; the
        // file must keep the second.
        Assert.Equal("[warn] Store::Load damaged", Assert.Single(Lines(_console.ToString())));
        var file = await ReadSharedAsync(LogFile);
        Assert.Equal(infoInFile, file.Contains("Board::Build the layout text", StringComparison.Ordinal));
        Assert.Equal(debugInFile, file.Contains("Tutorial::Deactivate a routine step", StringComparison.Ordinal));
        Assert.Contains("second line", file, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays until 60 s of game time have passed, by the engine's clock and not the real one, then
    /// counts the lines in the file. The fixed random seed keeps the run repeatable.
    /// </summary>
    [Fact]
    public async Task A_minute_of_play_keeps_the_log_at_the_default_level_to_what_matters()
    {
        using (var logging = new LogSetup(Program.DefaultLogLevel, _console, LogFile))
        using (var host = new HeadlessHost(new EngineSettings { PersistentDataPath = _folder, RandomSeed = 3 }))
        {
            host.Engine.Logger.AddSink(logging.EngineSink);
            Program.SetUpScenes(host.Engine, 1);
            host.LoadScene(GameScene.Name);
            // A new player's first board, tutorial and all, then the next: pairs, blocked tiles, hints, shuffles and
            // the options board, a pair every other time.
            for (var action = 0; host.Engine.Time.GameTime < 60f; action++)
            {
                // A finished board has to end the wait as well, or the loop would stay here
                // instead of going on to the next board.
                host.WaitUntil("the board to take presses or end", () => Board() is { } b && (!b.IsBuildingBoard() || b.mIsGameOver), 2000);
                var board = Board()!;
                if (board.mIsGameOver)
                {
                    // The end dialog gets 90 frames to show its button. If the button is not there
                    // yet, ClickInterface does nothing and the next pass comes back here to try
                    // again.
                    host.Step(90);
                    ClickInterface(host, EndLevelDialogController.NextBoardButtonName);
                    continue;
                }
                // Out of hints, the hint button offers a video for one: declined.
                ClickInterface(host, "ShowRewardVideoForHintNoButton");
                // Even actions play a pair; odd ones go through the other four in turn. Action 1
                // gives 1 + 0 = 1, action 3 gives 2, action 5 gives 3, action 7 gives 4 and action
                // 9 gives 1 again.
                switch (action % 2 == 0 ? 0 : 1 + (action / 2 % 4))
                {
                    // The pattern with two parts does not match null, so when FreePair finds
                    // nothing no case runs and the action passes without a click.
                    case 0 when FreePair(board) is var (first, second):
                        ClickTile(host, first);
                        ClickTile(host, second);
                        break;
                    case 1 when board.mUnmatchedTileControllersArray.FirstOrDefault(t => !board.canTileBeMoved(t) && t.isVisible()) is { } blocked:
                        ClickTile(host, blocked);
                        break;
                    case 2:
                        ClickInterface(host, "HintButton");
                        break;
                    case 3:
                        ClickInterface(host, "ShuffleButton");
                        break;
                    case 4:
                        host.PressKey(KeyCode.Escape);
                        host.Step(20);
                        host.PressKey(KeyCode.Escape);
                        break;
                }
                // Runs even when no case matched, so game time moves on and the loop comes to its
                // end.
                host.Step(15);
            }
            // Guards the line count below: a run that never left the first board would log little
            // and prove nothing about winning one.
            Assert.True(LevelManager.levelNo > 1, "the first board was not won in the minute");
        }

        var lines = Lines(await ReadSharedAsync(LogFile));
        // The start, a won board and the next one: a few lines, none of the routine steps that came by the thousand.
        Assert.True(lines.Length <= 10, $"{lines.Length} lines in a minute:\n" + string.Join("\n", lines.Take(30)));
    }

    /// <summary>
    /// Goes from the title to the first board with the Return key and plays on for 5 s, with no ad
    /// to be had. The missing ad must leave a trace in the file, which also proves that one was
    /// asked for, but nothing on the console.
    /// </summary>
    [Fact]
    public void A_served_start_to_the_first_board_with_ads_that_do_not_fill_leaves_the_console_quiet()
    {
        using (var logging = new LogSetup(Program.DefaultLogLevel, _console, LogFile))
        using (var host = new HeadlessHost(new EngineSettings { PersistentDataPath = _folder, RandomSeed = 3 }))
        {
            host.Engine.Logger.AddSink(logging.EngineSink);
            // The ads stand-in as served without a setting: every ad answers that there is none.
            MobileAdsService.For(host.Engine).Settings = AdsSimulationSettings.FromText(null, out _);
            Program.SetUp(host.Engine);
            host.WaitUntil("the title", () => host.Engine.Scenes.ActiveSceneName == TitleScene.Name, 2000);
            host.Step(10);
            host.PressKey(KeyCode.Return);
            host.WaitUntil("the first board to take presses", () => Board() is { } b && !b.IsBuildingBoard(), 2000);
            host.RunFor(5f);
        }

        Assert.Empty(Lines(_console.ToString()));
        Assert.Contains("failed to load an ad with error : No fill.", File.ReadAllText(LogFile), StringComparison.Ordinal);
    }

    private static BoardScreenController? Board() => SceneObject.FindObjectOfType<BoardScreenController>();

    /// <summary>
    /// Returns the first two visible, movable tiles with equal face values, in the order of the
    /// board's array, or null when there are none. With free faces 3, 5, 3 it gives the first and
    /// the third.
    /// </summary>
    private static (TileController, TileController)? FreePair(BoardScreenController board)
    {
        var free = board.mUnmatchedTileControllersArray.Where(t => board.canTileBeMoved(t) && t.isVisible()).ToList();
        foreach (var first in free)
        {
            if (free.FirstOrDefault(t => t != first && t.mFaceValue == first.mFaceValue) is { } second)
            {
                return (first, second);
            }
        }
        return null;
    }

    /// <summary>
    /// A tile lives in world space, so its position goes through the main camera to become a screen
    /// point. The 10 frames afterwards let the board take this click before the next one comes.
    /// </summary>
    private static void ClickTile(HeadlessHost host, TileController tile)
    {
        var at = Camera.FindByName(Camera.MainCameraName)!.WorldToScreenPoint(tile.Transform.Position);
        host.Click(new Vector2(at.X, at.Y));
        host.Step(10);
    }

    /// <summary>
    /// Clicks the first active element of that name and silently does nothing when there is none;
    /// the play loop relies on this for buttons that show only at times.
    /// </summary>
    private static void ClickInterface(HeadlessHost host, string name)
    {
        if (SceneObject.FindObjectsOfType<RectTransform>().FirstOrDefault(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy) is not { } rect)
        {
            return;
        }
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (100, 40) and
        // (300, 100) give (200, 70). The result is used as a screen point with no camera between.
        var centre = (corners[0] + corners[2]) / 2f;
        host.Click(new Vector2(centre.X, centre.Y));
    }

    /// <summary>
    /// The share flags let the file be opened even while another handle still has it open for
    /// writing.
    /// </summary>
    private static async Task<string> ReadSharedAsync(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return await reader.ReadToEndAsync();
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
