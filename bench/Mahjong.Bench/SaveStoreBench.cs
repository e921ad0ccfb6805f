using BenchmarkDotNet.Attributes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Progress;

namespace Mahjong.Bench;

/// <summary>
/// The save store of a player who finished 6,000 boards (about 48,000 entries): a load, a full save, and
/// the quick last-bits save after one more won board.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBench
{
    private HeadlessHost _host = null!;
    private SaveManager _store = null!;
    private int _win;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Logger.RemoveSink(_host.Log); // the in-memory log would grow with every iteration
        Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
        _store = new SceneObject("SaveManager").AddComponent<SaveManager>();
        _store.Load(false);
        FillSixThousandBoardPlayer(_store);
        _store.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        Console.WriteLine($"// entries: {_store.GetNumberOfEntries()}, main file: {_store.GetSaveFileSize()} bytes");
    }

    /// <summary>The records of a player who finished 6,000 boards, with every named key and achievement set.</summary>
    internal static void FillSixThousandBoardPlayer(SaveManager store)
    {
        for (var n = 1; n <= 6000; n++)
        {
            store.SetInt("level" + n + "wins", 1 + (n % 4));
            store.SetInt("level" + n + "bestTime", 60_000 + (n * 37 % 500_000));
            store.SetInt("prv" + n + "bst", 70_000 + (n * 53 % 500_000));
            store.SetInt("lvl" + n + "hint", n % 3);
            store.SetInt("lvl" + n + "sfl", 1 + (n % 2));
            store.SetInt("lvl" + n + "dim", 1 + (n % 5));
            store.SetInt("lvl" + n + "statV", 3);
        }
        for (var n = 1; n <= 6200; n++)
        {
            store.SetInt("level" + n + "testData", n);
        }
        foreach (var (key, type) in SaveManager.OrderedKeys)
        {
            switch (type)
            {
                case SaveManager.StoredSettingValue.ValueType.PPFloat:
                    store.SetFloat(key, 0.5f);
                    break;
                case SaveManager.StoredSettingValue.ValueType.PPString:
                    store.SetString(key, "2024-05-31 14:05:09");
                    break;
                default:
                    store.SetInt(key, 1);
                    break;
            }
        }
        foreach (var key in SaveManager.KEY_ACHIEVEMENTS_ARRAY)
        {
            store.SetInt(key, 1);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Load() => _store.Load(false);

    [Benchmark]
    public void FullSave()
    {
        _store.dataHasChanged = true;
        _store.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
    }

    [Benchmark]
    public void LastBitsSaveAfterOneWin()
    {
        // The last bits hold only what changed since the last full save: one board's records.
        _store.DeleteLastBitsSaveManagerData();
        var level = 1 + (_win++ % 6000);
        _store.SetInt("level" + level + "wins", _store.GetInt("level" + level + "wins") + 1);
        _store.SetInt("level" + level + "bestTime", 50_000 - _win);
        _store.SetInt("prv" + level + "bst", 60_000);
        _store.SetInt("lvl" + level + "hint", _win % 7);
        _store.SetInt("lvl" + level + "statV", 3);
        _store.SetInt(SaveManager.KEY_LAST_PLAYED_LEVEL_NUMBER, level);
        _store.Save(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.LAST_BITS);
    }
}
