/*
 * Times LevelManager.GetNumOfBoardsCompleted over a record of 6,000 won boards, once for each
 * value of InSaveManager.
 */
using BenchmarkDotNet.Attributes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Progress;

namespace Mahjong.Bench;

/// <summary>Counting the completed boards over all 6,200 levels, in the preference store and in the save store.</summary>
[MemoryDiagnoser]
public class LevelManagerBench
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool InSaveManager { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Logger.RemoveSink(_host.Log);
        if (InSaveManager)
        {
            // The save store is loaded and switched to before the wins below are added, so that
            // they land in the store being measured.
            Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
            new SceneObject("SaveManager").AddComponent<SaveManager>().Load(false);
            LevelManager.SetHasSwitchedToSaveManager(true);
        }
        for (var n = 1; n <= 6000; n++)
        {
            LevelManager.AddWinningGame(n);
            // Each board gets its own best time, from 60,001 for board 1 to 66,000 for board 6000.
            LevelManager.SaveIfBestTimeMiliseconds(n, 60_000 + n, 3, 1, 0, 2);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    [Benchmark]
    public int GetNumOfBoardsCompleted() => LevelManager.GetNumOfBoardsCompleted();
}
