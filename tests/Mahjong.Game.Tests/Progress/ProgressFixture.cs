using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Progress;
using Microsoft.Extensions.Time.Testing;

namespace Mahjong.Game.Tests.Progress;

/// <summary>
/// A headless engine with fresh statics and a fake wall clock, and on request a save store in switched mode.
/// The clock starts on 14 March 2026 at 20:00 UTC, which is already 15 March in its local zone (UTC+10).
/// </summary>
public class ProgressFixture : IDisposable
{
    public ProgressFixture()
    {
        Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("plus ten", TimeSpan.FromHours(10), "plus ten", "plus ten"));
        Host = new HeadlessHost(new EngineSettings { RandomSeed = 1, Clock = Clock });
        // The store logs every outcome of a file deletion as an error, a successful one included.
        Host.AllowError("SaveManager::Delete()");
        Directory.CreateDirectory(Folder);
    }

    public HeadlessHost Host { get; }

    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 20, 0, 0, TimeSpan.Zero));

    public string Folder => Host.Engine.Settings.PersistentDataPath;

    public List<string> Events { get; } = [];

    /// <summary>Creates the store object (first instance wins) and records its events.</summary>
    public SaveManager CreateSaveManager(bool switched = true)
    {
        if (switched)
        {
            Preferences.SetInt(SaveManager.KEY_HAS_SWITCHED_TO_NON_SETTING_STORE, 1);
        }
        var sm = new SceneObject("SaveManager").AddComponent<SaveManager>();
        sm.saveManagerLoadedEvent += (_, m) => Events.Add("loaded" + m);
        sm.saveManagerLoadingErrorEvent += (_, m) => Events.Add("loadingError:" + m);
        sm.saveManagerSavedEvent += (_, m) => Events.Add("saved" + m);
        sm.saveManagerSavingErrorEvent += (_, m) => Events.Add("savingError:" + m);
        return sm;
    }

    /// <summary>A store loaded from whatever files are in the folder (none: an empty table).</summary>
    public SaveManager CreateLoadedSaveManager()
    {
        var sm = CreateSaveManager();
        if (File.Exists(sm.MainFilePath))
        {
            sm.Load(false);
        }
        else
        {
            using var fresh = ExpectFreshLoad();
            sm.Load(false);
        }
        Events.Clear();
        return sm;
    }

    /// <summary>A load without a main file logs, as errors, that it falls back to the backup and that there is none.</summary>
    public IDisposable ExpectFreshLoad() => new Scopes(Host.ExpectError("BAILING OUT"), Host.ExpectError("ReplaceFileWithBackupFile()"));

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>A record as the store writes it, with its main-save number before the end marker.</summary>
    public static string Numbered(string record, int mainSave) =>
        record.Replace(",\"_end_\":1}", ",\"_main_\":" + mainSave + ",\"_end_\":1}", StringComparison.Ordinal);

    public void Write(string name, string text) => File.WriteAllText(PathOf(name), text);

    public string Read(string name) => File.ReadAllText(PathOf(name));

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Switches the facade to the save store, as a completed conversion does, with a loaded store.</summary>
    public SaveManager SwitchToSaveManager()
    {
        var sm = CreateLoadedSaveManager();
        LevelManager.SetHasSwitchedToSaveManager(true);
        return sm;
    }

    private sealed class Scopes(params IDisposable[] scopes) : IDisposable
    {
        public void Dispose()
        {
            foreach (var scope in scopes)
            {
                scope.Dispose();
            }
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
