using System.Diagnostics;
using System.Globalization;
using Mahjong.Content;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Achievements;

namespace Mahjong.Bench.Goals;

/// <summary>
/// Every achievement's progress for a player who finished 6,000 boards, in the preference store and in the game's
/// own save files: the per-board data read over frames, then the 76 shipped rules, as the screen runs them. The
/// figures are processor time of the frames, not the waits between them; the rows' display is left out of the
/// goal and given, with the whole screen's visit, in the breakdown line.
/// </summary>
public sealed class AchievementsGoals : IGoal
{
    private const int Runs = 5;

    public string Area => "achievements";

    public IEnumerable<GoalFigure> Measure()
    {
        var c = CultureInfo.InvariantCulture;
        foreach (var saveFiles in (bool[])[false, true])
        {
            var store = saveFiles ? "save files" : "preference store";
            // A visit runs each rule once: its loops reach the optimising compiler only after several visits.
            Sampling.WarmUntilCompiled(TimeSpan.FromSeconds(3), () => Progress(saveFiles), tolerated: 5);
            var runs = Enumerable.Range(0, Runs).Select(_ => Progress(saveFiles)).ToArray();
            var screen = Enumerable.Range(0, 3).Select(_ => ScreenVisit(saveFiles)).Skip(1).Min();
            Console.WriteLine($"// {store}: {runs[0].Earned} of 76 earned (a shuffle and a marking on every board: those rules scan to the last board); "
                + $"the whole screen's visit, rows drawn and animated, {screen.ToString("0.0", c)} ms of frames");
            yield return new GoalFigure($"{store}: worst frame's share of the per-board reading", Median(runs.Select(r => r.WorstReadingStep)), 2, "ms");
            yield return new GoalFigure($"{store}: every achievement's progress, in all", Median(runs.Select(r => r.Whole)), 50, "ms");
        }
    }

    private static HeadlessHost Player(bool saveFiles)
    {
        var host = new HeadlessHost { FrameDelta = 0.05f };
        host.Engine.Logger.RemoveSink(host.Log);
        host.Engine.SetCurrent();
        GameContent.Register(host.Engine);
        if (saveFiles)
        {
            // The first save of the process logs the missing last-changes file as an error.
            host.AllowError("SaveManager::");
            Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
            var manager = SaveManager.Instance ?? new SceneObject("SaveManager").AddComponent<SaveManager>();
            File.WriteAllText(manager.MainFilePath, StoreGoals.SixThousandBoardRecord());
            manager.Load(false);
            LevelManager.SetHasSwitchedToSaveManager(true);
            // The record holds every status as earned, which the rules answer without reading anything.
            foreach (var key in SaveManager.KEY_ACHIEVEMENTS_ARRAY)
            {
                LevelManager.SetInt(key, 0);
            }
        }
        else
        {
            for (var n = 1; n <= 6000; n++)
            {
                LevelManager.SetInt("level" + n + "wins", 1 + (n % 4));
                LevelManager.SetInt("level" + n + "bestTime", 60_000 + (n * 37 % 500_000));
                LevelManager.SetInt("lvl" + n + "hint", n % 3);
                LevelManager.SetInt("lvl" + n + "sfl", 1 + (n % 2));
                LevelManager.SetInt("lvl" + n + "dim", 1 + (n % 5));
            }
        }
        if (LevelManager.GetNumOfBoardsCompleted() != 6000)
        {
            throw new InvalidOperationException("the player's 6,000 boards were not stored");
        }
        return host;
    }

    /// <summary>The reading alone, step by step; then the reading and the 76 rules together, frame by frame.</summary>
    private static (double WorstReadingStep, double Whole, int Earned) Progress(bool saveFiles)
    {
        using var host = Player(saveFiles);
        var worstStep = 0.0;
        MahjongAchievement.isCacheLoaded = false;
        var reading = MahjongAchievement.CacheDataForAchievements();
        for (var more = true; more;)
        {
            var start = Stopwatch.GetTimestamp();
            more = reading.MoveNext();
            worstStep = Math.Max(worstStep, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        var began = Stopwatch.GetTimestamp();
        var achievements = SaveManager.KEY_ACHIEVEMENTS_ARRAY
            .Select(key => new SceneObject(key).AddComponent(AchievementsScene.Achievement(key[MahjongAchievement.KEY_PREFIX.Length..])))
            .ToList();
        var holder = new SceneObject("Reader").AddComponent<Holder>();
        host.Step();
        MahjongAchievement.NUM_OF_BOARDS_WON = LevelManager.GetNumOfBoardsCompleted();
        holder.StartRoutine(MahjongAchievement.CacheDataForAchievements());
        foreach (var achievement in achievements)
        {
            achievement.Calculate(null);
        }
        var whole = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        while (!MahjongAchievement.isCacheLoaded || achievements.Any(a => a.IsRoutineRunning(nameof(MahjongAchievement.CheckProgress))))
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            whole += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return (worstStep, whole, achievements.Count(a => a.percentCompleted >= 100f));
    }

    /// <summary>Processor time of the screen's frames from its load until every row is at rest.</summary>
    private static double ScreenVisit(bool saveFiles)
    {
        using var host = Player(saveFiles);
        var whole = 0.0;
        var start = Stopwatch.GetTimestamp();
        host.LoadScene(AchievementsScene.Name);
        whole += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        while (SceneObject.FindObjectOfType<AchievementsScreenController>() is not { } screen || !MahjongAchievement.isCacheLoaded
            || screen.IsRoutineRunning(nameof(AchievementsScreenController.FadeOutLoder))
            || screen.list.Any(r => r.achievement!.IsRoutineRunning(nameof(MahjongAchievement.CheckProgress)) || r.achievement.IsRoutineRunning(nameof(MahjongAchievement.AnimateProgressBar))))
        {
            start = Stopwatch.GetTimestamp();
            host.Step();
            whole += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return whole;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>Carries the reading routine, as the screen does.</summary>
    private sealed class Holder : Component
    {
    }
}
