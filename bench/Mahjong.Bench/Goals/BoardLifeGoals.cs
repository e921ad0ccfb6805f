/*
 * Plays one board on a headless host from building to idling and reports the slowest frame of each
 * active phase and the bytes an idle frame allocates. Measure runs Life twice and keeps only the
 * second result. Life goes through its phases in a fixed order on one host, each starting from the
 * state the last one left, and TimedStep clocks one host step at a time.
 */
using System.Diagnostics;
using Mahjong.Engine;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Bench.Goals;

/// <summary>
/// A 144-tile board's whole life as a player lives it, frame by frame: build, deal, entry, 72 matches with their
/// animations, the win, its save and the end sequence; then the board left idle.
/// </summary>
public sealed class BoardLifeGoals : IGoal
{
    private const int FramesBetweenMatches = 10;
    private const int IdleFrames = 600;

    public string Area => "boardlife";

    public IEnumerable<GoalFigure> Measure()
    {
        // These results are dropped: this pass makes the runtime compile the paths, so that
        // first-call cost stays out of the second pass.
        Life(out _, out _, out _);
        Life(out var worstBuild, out var worstPlay, out var idleBytes);
        return
        [
            new GoalFigure("worst frame while building, dealing and entering", worstBuild, 1000.0 / 60.0, "ms"),
            new GoalFigure("worst frame while playing, winning and saving", worstPlay, 1000.0 / 60.0, "ms"),
            new GoalFigure("allocations per idle frame", idleBytes, 0, "B"),
        ];
    }

    private static void Life(out double worstBuildMs, out double worstPlayMs, out double idleBytesPerFrame)
    {
        using var fixture = BoardFixture.Build(Layouts.Pyramid144, level: 11, seed: 5, untilDone: false);
        var host = fixture.Host;
        // A first start without save files, and each full save's missing last-changes file, are logged as errors.
        host.AllowError("SaveManager::");
        Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
        Directory.CreateDirectory(host.Engine.Settings.PersistentDataPath);
        var store = new SceneObject("SaveManager").AddComponent<SaveManager>();
        store.Load(false);
        LevelManager.SetHasSwitchedToSaveManager(true);

        var board = fixture.Board;
        worstBuildMs = 0;
        // The fixture was built with untilDone false, so the remaining build, deal and entry
        // frames are stepped and timed here.
        while (!fixture.IsPlayable)
        {
            worstBuildMs = Math.Max(worstBuildMs, TimedStep(host));
        }

        worstPlayMs = 0;
        // The copy keeps the enumeration valid if a match changes the pairs array.
        foreach (var pair in board.mPairsArray.ToList())
        {
            // Both clicks run outside TimedStep, so only the work done in the ten following steps
            // counts.
            board.handleTileClicked(pair.tile1!, true, true);
            board.handleTileClicked(pair.tile2!, true, true);
            for (var i = 0; i < FramesBetweenMatches; i++)
            {
                worstPlayMs = Math.Max(worstPlayMs, TimedStep(host));
            }
        }
        while (!board.hasShownEndDialogButtons || store.isInTheMiddleOfSaving || host.Engine.Time.GameTime < 20f)
        {
            worstPlayMs = Math.Max(worstPlayMs, TimedStep(host));
        }
        // Exactly one win is required in each pass, so the count must start from zero in both.
        if (LevelManager.GetNumberOfWins(11) != 1)
        {
            throw new InvalidOperationException("the board's win was not recorded");
        }

        // The first 600 steps go unmeasured so that work left from the ending can settle; the next
        // 600 are counted. For example, 1200 bytes over them gives 2 B a frame, which misses the
        // goal of 0.
        host.Step(IdleFrames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(IdleFrames);
        idleBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)IdleFrames;
    }

    private static double TimedStep(Mahjong.Engine.Hosting.HeadlessHost host)
    {
        var start = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
