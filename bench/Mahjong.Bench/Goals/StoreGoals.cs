using System.Diagnostics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Progress;

namespace Mahjong.Bench.Goals;

/// <summary>
/// Load and full save of a player who finished 6,000 boards (about 48,000 entries). The first save of the
/// process pays for compiling the save path; the goal holds it to twice a steady one.
/// </summary>
public sealed class StoreGoals : IGoal
{
    private const int Runs = 15;

    public string Area => "store";

    public IEnumerable<GoalFigure> Measure()
    {
        using var host = new HeadlessHost();
        host.Engine.Logger.RemoveSink(host.Log);
        using var scope = host.Engine.MakeCurrent();
        Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
        var store = new SceneObject("SaveManager").AddComponent<SaveManager>();
        store.Load(false);
        SaveStoreBench.FillSixThousandBoardPlayer(store);

        var first = Time(() => FullSave(store));
        var save = Median(() => FullSave(store));
        var load = Median(() => store.Load(false));
        var loadBytes = Allocated(() => store.Load(false));
        var entries = store.GetNumberOfEntries();

        return
        [
            new($"load, {entries} entries", load, 30, "ms"),
            new("load, allocated", loadBytes / 1e6, 3, "MB"),
            new("full save, steady", save, 15, "ms"),
            new("full save, first in process / steady", first / save, 2, "x"),
        ];
    }

    private static void FullSave(SaveManager store)
    {
        store.dataHasChanged = true;
        store.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(Action action)
    {
        action();
        var times = Enumerable.Range(0, Runs).Select(_ => Time(action)).Order().ToArray();
        return times[Runs / 2];
    }

    private static long Allocated(Action action)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
