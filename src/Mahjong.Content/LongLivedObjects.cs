using Mahjong.Content.Audio;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content;

/// <summary>
/// The objects that live across scenes, one of each kind, made in this order when the game is set up. Each keeps
/// the first of its kind through <see cref="Singleton.KeepFirst"/>, so a copy that comes later (a scene that
/// carries one, a second set-up) is dropped.
/// </summary>
public static class LongLivedObjects
{
    /// <summary>One kind: its object's name, the live instance (none when there is none), and how to make it.</summary>
    public sealed record Kind(string Name, Func<Component?> Alive, Func<Component> Make);

    public static IReadOnlyList<Kind> Table { get; } =
    [
        new("SaveManager", () => SaveManager.Instance, () => Made<SaveManager>("SaveManager")),
        new("CurrentGameSettings", () => CurrentGameSettings.instance, () => Made<CurrentGameSettings>("CurrentGameSettings")),
        new("BoardsDataCollection", () => BoardsDataCollection.instance, () => BoardsDataCollection.GetInstance()),
        new("ServerSettings", () => ServerSettings.Instance, () => Made<ServerSettings>("ServerSettings")),
        new("CheckLatestVersion", () => CheckLatestVersion.Instance, () => Made<CheckLatestVersion>("CheckLatestVersion")),
        new("ErrorListener", () => ErrorListener.Instance, () => Made<ErrorListener>("ErrorListener")),
        new("SoundFxManager", () => SoundFxManager.mInstance, () => Made<SoundFxManager>("SoundFxManager")),
        new("MusicManager", () => MusicManager.mInstance, () => MadeMusicManager()),
        new("LogoSplashScreen", () => LogoSplashScreen.instance, () => MadeLogoSplashScreen()),
        new("AdMobController", () => AdMobController.Instance, () => Made<AdMobController>("AdMobController")),
        new("AdMobListener", () => AdMobListener.Instance, () => Made<AdMobListener>("AdMobListener")),
        new("AdsController", () => AdsController.Instance, () => Made<AdsController>("AdsController")),
        new("AdsServerSettings", () => AdsServerSettings.Instance, () => Made<AdsServerSettings>("AdsServerSettings")),
        new("InterstitialAdListener", () => InterstitialAdListener.Instance, () => Made<InterstitialAdListener>("InterstitialAdListener")),
        new("InterstitialWaitCanvas", () => InterstitialWaitCanvas.Instance, () => FromTemplate<InterstitialWaitCanvas>(InterstitialWaitCanvasTemplate.Name)),
        new("GameServicesManager", () => GameServicesManager.Instance, () => Made<GameServicesManager>("GameServicesManager")),
    ];

    /// <summary>Makes every kind that has no live instance in the current engine, its sound slots filled.</summary>
    public static void Create(ResourceRegistry registry)
    {
        foreach (var kind in Table)
        {
            if (!Component.IsAlive(kind.Alive()))
            {
                GameAudio.Fill(registry, kind.Make());
            }
        }
    }

    private static T Made<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    // The maker-logo cover from its template, which keeps it hidden until the app comes back from the background.
    private static LogoSplashScreen MadeLogoSplashScreen() =>
        SceneObject.Instantiate(ContentCatalog.LoadTemplate(EngineRuntime.Current, LogoSplashScreenTemplate.Name)!).GetComponent<LogoSplashScreen>()!;

    private static T FromTemplate<T>(string name) where T : Component =>
        SceneObject.Instantiate(ContentCatalog.LoadTemplate(EngineRuntime.Current, name)!).GetComponent<T>()!;

    private static MusicManager MadeMusicManager()
    {
        var obj = new SceneObject("MusicManager");
        obj.AddComponent<AudioSource>();
        return obj.AddComponent<MusicManager>();
    }
}
