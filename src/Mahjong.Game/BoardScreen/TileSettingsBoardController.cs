using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The settings board of tile sets, tile styles and backgrounds: it shows the stored choices selected when it
/// opens and records a new choice in the current game settings and the progress store.
/// </summary>
public class TileSettingsBoardController : SectionController
{
    public const string LOADING_SCENE = SceneNames.Loading;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var settings = CurrentGameSettings.instance;
        Log.Debug("TileSettingsBoardController::OnFirstFrame() tileControllerPrefabButtonName=" + settings?.tileControllerPrefabButtonName, this);
        if (IsAlive(SoundFxManager.mInstance))
        {
            SoundFxManager.mInstance!.StopAllSounds();
        }
        if (settings is null)
        {
            return;
        }
        Restore(settings.tileControllerPrefabButtonName, SceneObject.FindObjectsOfType<TileStyleButton>(), b =>
        {
            settings.tileControllerPrefab = b.tileControllerPrefab;
            return b.Name;
        }, name => settings.tileControllerPrefabButtonName = name);
        // Until the player picks a background the board shows its random one, which no button stands for.
        if (LevelManager.HasKey(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME))
        {
            Restore(settings.backgroundTextureButtonName, SceneObject.FindObjectsOfType<BackgroundButton>(), b =>
            {
                TakeBackground(settings, b);
                return b.Name;
            }, name => settings.backgroundTextureButtonName = name);
        }
        Restore(settings.tileSpriteSetButtonName, SceneObject.FindObjectsOfType<TileSetButton>(), b =>
        {
            settings.tileSpritesSet = b.tileSpritesSet;
            return b.Name;
        }, name => settings.tileSpriteSetButtonName = name);
    }

    /// <summary>
    /// Shows the stored choice selected and takes it into the settings; with none stored, the first button
    /// (not stored). A stored name that matches no button selects nothing and changes nothing.
    /// </summary>
    private static void Restore<T>(string stored, T[] buttons, Func<T, string> take, Action<string> rename) where T : SelectableButton
    {
        if (buttons.Length == 0)
        {
            return;
        }
        var chosen = string.IsNullOrEmpty(stored) ? buttons[0] : Array.Find(buttons, b => b.Name == stored);
        if (chosen is null)
        {
            return;
        }
        chosen.ShowSelectedState();
        var name = take(chosen);
        if (string.IsNullOrEmpty(stored))
        {
            rename(name);
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        var settings = CurrentGameSettings.instance;
        switch (button)
        {
            case TileSetButton set when settings is not null:
                settings.tileSpritesSet = set.tileSpritesSet;
                settings.tileSpriteSetButtonName = set.Name;
                settings.Save();
                HideOthers(set);
                return;
            case TileStyleButton style when settings is not null:
                settings.tileControllerPrefab = style.tileControllerPrefab;
                settings.tileControllerPrefabButtonName = style.Name;
                settings.Save();
                HideOthers(style);
                return;
            case BackgroundButton background when settings is not null:
                TakeBackground(settings, background);
                settings.backgroundTextureButtonName = background.Name;
                settings.Save();
                HideOthers(background);
                return;
        }
        switch (button.Name)
        {
            case "HomeButton":
                GoThroughLoadingScene(SceneNames.Title);
                break;
            case "BackButton":
                GoThroughLoadingScene(SceneNames.LevelSelect);
                break;
            case "ContinueButton":
                GoThroughLoadingScene(SceneNames.Game);
                break;
        }
    }

    public override void OnEveryFrame()
    {
        // A board with keys of its own is a panel on another screen: its back key closes it, and the screen stays.
        if (GetComponent<DialogKeys>() is not null)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            LoadKnownScene(SceneNames.LevelSelect);
        }
        else if (Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.Menu))
        {
            LoadKnownScene(SceneNames.Title);
        }
    }

    private static void TakeBackground(CurrentGameSettings settings, BackgroundButton button)
    {
        settings.backgroundTexture = button.backgroundTexture;
        settings.backgroundTilingRepeat = button.tilingRepeat;
    }

    private static void HideOthers<T>(T chosen) where T : SelectableButton
    {
        foreach (var other in SceneObject.FindObjectsOfType<T>())
        {
            if (!ReferenceEquals(other, chosen))
            {
                other.HideSelectedState();
            }
        }
    }

    /// <summary>Through the loading scene when the game has one, else straight to the scene.</summary>
    private void GoThroughLoadingScene(string sceneName)
    {
        if (!IsKnownScene(LOADING_SCENE))
        {
            LoadKnownScene(sceneName);
            return;
        }
        LoadingScreenController.nextSceneName = sceneName;
        SceneManager.LoadScene(LOADING_SCENE);
    }

    /// <summary>A board hosted in a game without that scene stays where it is, so the player keeps the screen they are on.</summary>
    private void LoadKnownScene(string sceneName)
    {
        if (!IsKnownScene(sceneName))
        {
            Log.Warning("TileSettingsBoardController there is no scene \"" + sceneName + "\"; staying", this);
            return;
        }
        SceneManager.LoadScene(sceneName);
    }

    private bool IsKnownScene(string sceneName) => Engine?.Scenes.Catalog.Contains(sceneName) ?? false;
}
