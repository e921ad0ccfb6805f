using System.Diagnostics;
using System.Globalization;
using System.Text;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Progress;

namespace Mahjong.Bench.Goals;

/// <summary>
/// Load and full save of a player who finished 6,000 boards (about 48,000 entries), as the game meets them:
/// the store is loaded from its file at start-up, a board is won, and the first save of the process follows.
/// The file is written beforehand without the save code, so that the first save pays for its own start.
/// </summary>
public sealed class StoreGoals : IGoal
{
    private const int Runs = 15;

    public string Area => "store";

    public IEnumerable<GoalFigure> Measure()
    {
        using var host = new HeadlessHost();
        // The store logs every outcome of a file deletion as an error, a missing file included.
        host.AllowError("SaveManager::Delete()");
        host.Engine.Logger.RemoveSink(host.Log);
        using var scope = host.Engine.MakeCurrent();
        Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
        var store = new SceneObject("SaveManager").AddComponent<SaveManager>();
        File.WriteAllText(store.MainFilePath, SixThousandBoardRecord());

        store.Load(false);
        var entries = store.GetNumberOfEntries();
        store.SetInt("level6001wins", 1);
        var first = Time(() => FullSave(store));
        var save = Median(() => FullSave(store));
        var load = Median(() => store.Load(false));
        var loadBytes = Allocated(() => store.Load(false));

        return
        [
            new($"load, {entries} entries", load, 30, "ms"),
            new("load, allocated", loadBytes / 1e6, 3, "MB"),
            new("full save, steady", save, 15, "ms"),
            new("full save, first in process / steady", first / save, 2, "x"),
        ];
    }

    /// <summary>The record of <see cref="SaveStoreBench"/>'s player, in the file's own shortened keys.</summary>
    internal static string SixThousandBoardRecord()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder("{\"_begin_\":1");
        for (var n = 1; n <= 6000; n++)
        {
            text.Append(c, $",\"V_{n}wins\":{1 + (n % 4)},\"V_{n}_BT\":{60_000 + (n * 37 % 500_000)},\"prv{n}bst\":{70_000 + (n * 53 % 500_000)}");
            text.Append(c, $",\"L_{n}hint\":{n % 3},\"L_{n}sfl\":{1 + (n % 2)},\"L_{n}dim\":{1 + (n % 5)},\"L_{n}_SV\":3");
        }
        for (var n = 1; n <= 6200; n++)
        {
            text.Append(c, $",\"V_{n}testData\":{n}");
        }
        foreach (var (key, type) in SaveManager.OrderedKeys)
        {
            text.Append(type switch
            {
                SaveManager.StoredSettingValue.ValueType.PPFloat => $",\"{key}\":{{\"t\":1,\"v\":0.5}}",
                SaveManager.StoredSettingValue.ValueType.PPString => $",\"{key}\":{{\"t\":2,\"v\":\"2024-05-31 14:05:09\"}}",
                _ => $",\"{key.Replace("level", "V_", StringComparison.Ordinal)}\":1",
            });
        }
        foreach (var key in SaveManager.KEY_ACHIEVEMENTS_ARRAY)
        {
            text.Append(c, $",\"{key}\":1");
        }
        return text.Append(",\"_end_\":1}\n").ToString();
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
