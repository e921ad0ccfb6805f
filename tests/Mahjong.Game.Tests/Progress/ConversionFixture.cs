using System.Diagnostics;
using Mahjong.Engine;
using Mahjong.Game.Progress;
using Mahjong.TestSupport.Web;

namespace Mahjong.Game.Tests.Progress;

/// <summary>A progress fixture with a local report server, for runs of the store conversion.</summary>
public abstract class ConversionFixture : ProgressFixture, IAsyncLifetime
{
    protected LocalServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await LocalServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();

    /// <summary>An updater whose report gets the local server's answer of that kind.</summary>
    protected SettingStoreUpdater CreateUpdater(string reply = "ok")
    {
        var updater = new SceneObject("SettingStoreUpdater").AddComponent<SettingStoreUpdater>();
        updater.reportServer = Server.BaseUrl + "/reply-" + reply;
        return updater;
    }

    /// <summary>Steps frames until the condition holds; the report's answer comes in real time.</summary>
    protected void RunUntil(string what, Func<bool> condition, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException($"waited {seconds} s ({Host.Engine.Time.FrameCount} frames) for {what}; it never held");
            }
            Host.Step();
            Thread.Yield();
        }
    }

    /// <summary>A preference store of an older installation: known keys of each type, kept and obsolete ones, levels at both ends.</summary>
    protected static void SeedPreferenceStore()
    {
        Preferences.SetString("os", "and");
        Preferences.SetFloat("soundVolume", 0.25f);
        Preferences.SetInt("rateButtonClicks", 3);
        Preferences.SetInt("averageFPS", 29);
        Preferences.SetString("svMgrCvtDate", "2025-01-02");
        Preferences.SetInt("permanentDebugOn", 1);
        Preferences.SetInt("numBoardsCompleted", 9);
        Preferences.SetInt("ac_a_finish5", 1);
        Preferences.SetInt("ac_a_w1500_nodim", 1);
        Preferences.SetInt("level0wins", 2);
        Preferences.SetInt("level5wins", 1);
        Preferences.SetInt("level6200wins", 4);
        Preferences.SetInt("level6201wins", 5);
        Preferences.SetInt("level3isBeaten", 1);
        Preferences.SetInt("level4loses", 3);
        Preferences.SetInt("lvl9statV", 3);
        Preferences.SetInt("lvl8sfl", 1);
        Preferences.SetInt("prv17bst", 123456);
        Preferences.SetInt("level12bestTime", 99000);
    }
}
