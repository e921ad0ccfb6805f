using System.Diagnostics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.First;
using Mahjong.Game.Screens.Title;
using Mahjong.TestSupport.Web;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>
/// The start of a run, from the first scene to the title: the players a data folder can hold, the consent service's
/// answers, and the bar meanwhile. A first run writes the player's progress into the folder; a second starts on it.
/// </summary>
[Collection(ShortWaitCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public enum Player
    {
        FirstTime,
        InTheStore,
        InSaveFiles,
        DamagedMainFile,
    }

    public enum Service
    {
        NotRequired,
        FormAnswered,
        NeverAnswers,
        DialogSuppressed,
    }

    [Theory]
    // the player, how the consent service answers, the choice stored after, the last played board read,
    // the seconds from the first frame to the title (at least, at most), whether the saves' share of the bar is whole
    [InlineData(Player.FirstTime, Service.NotRequired, "auto", 1, 0.4, 0.7, true)]
    [InlineData(Player.FirstTime, Service.FormAnswered, "cmp", 1, 1.2, 1.8, true)]
    [InlineData(Player.FirstTime, Service.NeverAnswers, "cmpto", 1, 4.0, 4.4, true)]
    // The texts come from a server in real time, while frames run as fast as they can: no upper bound.
    [InlineData(Player.FirstTime, Service.DialogSuppressed, "auto", 1, 0.4, 1e9, true)]
    [InlineData(Player.InTheStore, Service.NotRequired, "cmp", 7, 0.4, 0.6, true)]
    [InlineData(Player.InSaveFiles, Service.NotRequired, "cmp", 12, 0.4, 0.6, true)]
    [InlineData(Player.DamagedMainFile, Service.NotRequired, "cmp", 1, 0.4, 0.6, false)]
    public async Task Every_player_reaches_the_title_once_consent_and_progress_are_ready(
        Player player, Service service, string choice, int board, double leastSeconds, double mostSeconds, bool savesWhole)
    {
        // The saves' share of the bar: all of it once they are loaded or need no loading, less after a load that failed.
        var savesShare = savesWhole ? (Least: 0.35f, Most: 0.35f) : (Least: 0f, Most: 0.3f);
        var mainFile = player == Player.FirstTime ? null : Returning(switched: player != Player.InTheStore, lastPlayed: player == Player.InTheStore ? 7 : 12);
        if (player == Player.DamagedMainFile)
        {
            File.WriteAllText(mainFile!, "{\"sv\":1, \"lastPlayed");
        }
        await using var server = service == Service.DialogSuppressed ? await LocalServer.StartAsync() : null;
        using var host = Host();
        using var damage = player == Player.DamagedMainFile ? host.ExpectError("SaveManager::LoadCoroutine()") : null;
        using var noBackup = player == Player.DamagedMainFile ? host.AllowError("SaveManager::") : null;
        GameContent.Register(host.Engine);
        var consent = ConsentService.For(host.Engine).Settings;
        consent.InConsentRegion = service == Service.FormAnswered;
        consent.UpdateNeverAnswers = service == Service.NeverAnswers;
        if (server is not null)
        {
            Preferences.SetInt(AdMobCMPManager.PREF_KEY_CMP_SHOW_OLD_GDPR_DIALOG, 1);
            GDPRDialogController.TEXT_SERVER = server.BaseUrl + "/consent-no";
        }
        var titleAt = -1f;
        host.Engine.Scenes.SceneLoaded += scene => titleAt = scene.Name == TitleScene.Name ? host.Engine.Time.RealtimeSinceStartup : titleAt;

        host.LoadScene(FirstScene.Name);
        host.Step();
        var first = SceneObject.FindObjectOfType<FirstScreenController>()!;
        var fills = new List<float>();
        var dialogSeen = false;
        StepUntil(host, () => "the title; " + server?.Describe(), () =>
        {
            dialogSeen |= SceneObject.FindObjectOfType<GDPRDialogController>() is not null;
            if (!first.IsDestroyed)
            {
                fills.Add(first.progressBar!.Value / 100f);
            }
            return titleAt >= 0f;
        });
        host.Step();

        Assert.InRange(titleAt - first.startTimeSeconds, leastSeconds, mostSeconds);
        Assert.NotNull(SceneObject.FindObjectOfType<TitleScreenController>());
        Assert.Equal(board, LevelManager.GetLastPlayedLevelNumber());
        Assert.Equal(choice, Preferences.GetString(SaveManager.KEY_GDPR_NPA));
        Assert.Equal(player == Player.FirstTime, dialogSeen);
        Assert.Equal(fills.Order(), fills);
        Assert.InRange(fills[0], 0.1f, 0.5f);
        Assert.True(fills[^1] > fills[0], "the bar stood still");
        Assert.InRange(first.saveManagerLoadingPercent, savesShare.Least, savesShare.Most);
    }

    [Fact]
    public void A_consent_choice_that_comes_before_the_saves_are_loaded_waits_for_them()
    {
        Returning(switched: true, lastPlayed: 30, levels: 6000);
        using var host = Host();
        GameContent.Register(host.Engine);

        host.LoadScene(FirstScene.Name);
        host.Step();
        var first = SceneObject.FindObjectOfType<FirstScreenController>()!;
        var store = SaveManager.Instance!;
        host.WaitUntil("the consent choice", () => !first.awaitingGDPRChoice);
        Assert.False(first.isSaveManagerReady, "the saves were loaded before the choice came: the case is not shown");
        host.WaitUntil("the saves", () => first.isSaveManagerReady);

        Assert.Equal(5, first.counter);
        host.WaitUntil("the title", () => SceneObject.FindObjectOfType<TitleScreenController>() is not null);
        Assert.True(store.isSaveManagerLoaded);
        Assert.Equal(30, LevelManager.GetLastPlayedLevelNumber());
    }

    // Frames at the rate the start asks for.
    private HeadlessHost Host() => new(new EngineSettings { PersistentDataPath = _folder, RandomSeed = 1 }) { FrameDelta = 0.01f };

    /// <summary>A run before this one: a consent choice made, the last played level and some wins, kept in the store or in the game's own files.</summary>
    /// <returns>The main save file, when the progress is kept in the game's own files.</returns>
    private string? Returning(bool switched, int lastPlayed, int levels = 20)
    {
        string? mainFile = null;
        using var before = Host();
        // The first run of the game's own files finds none and says so.
        before.AllowError("SaveManager::");
        Preferences.SetString(SaveManager.KEY_GDPR_NPA, "cmp");
        if (switched)
        {
            Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
            var store = new SceneObject("SaveManager").AddComponent<SaveManager>();
            store.Load(false);
            LevelManager.SetHasSwitchedToSaveManager(true);
            mainFile = store.MainFilePath;
        }
        LevelManager.SetLastPlayedLevelNumber(lastPlayed);
        for (var level = 1; level <= levels; level++)
        {
            LevelManager.SetInt("level" + level + "wins", 1);
        }
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        Preferences.Flush();
        return mainFile;
    }

    /// <summary>Steps until the condition holds, giving replies from other threads real time; fails naming it after 20 s.</summary>
    private static void StepUntil(HeadlessHost host, Func<string> what, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "still waiting for " + what());
            Thread.Yield();
            host.Step();
        }
    }
}
