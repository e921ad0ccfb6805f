using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Progress;

/// <summary>A headless engine with fresh progress statics and, on request, a save store in switched mode.</summary>
public class ProgressFixture : IDisposable
{
    public ProgressFixture()
    {
        LevelManager.ResetStatics();
        SaveManager.ResetStatics();
        Host = new HeadlessHost();
        Directory.CreateDirectory(Folder);
    }

    public HeadlessHost Host { get; }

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
        sm.Load(false);
        Events.Clear();
        return sm;
    }

    public string PathOf(string name) => Path.Combine(Folder, name);

    public void Write(string name, string text) => File.WriteAllText(PathOf(name), text);

    public string Read(string name) => File.ReadAllText(PathOf(name));

    public bool Exists(string name) => File.Exists(PathOf(name));

    public void Dispose()
    {
        Host.Dispose();
        LevelManager.ResetStatics();
        SaveManager.ResetStatics();
        GC.SuppressFinalize(this);
    }
}
