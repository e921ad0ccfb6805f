using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>
/// The settings board of tile sets and tile styles: it shows the stored choices selected when it opens and
/// records a new choice in the current game settings and the progress store.
/// </summary>
public class TileSettingsBoardController : SectionController
{
    public const string LOADING_SCENE = "LoadingScene";

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var settings = CurrentGameSettings.instance;
        Log.Info("TileSettingsBoardController::OnFirstFrame() tileControllerPrefabButtonName=" + settings?.tileControllerPrefabButtonName, this);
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
        }
        switch (button.Name)
        {
            case "HomeButton":
                GoThroughLoadingScene("TitleScene");
                break;
            case "BackButton":
                GoThroughLoadingScene("LevelSelectScene");
                break;
            case "ContinueButton":
                GoThroughLoadingScene("GameScene");
                break;
        }
    }

    public override void OnEveryFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            SceneManager.LoadScene("LevelSelectScene");
        }
        else if (Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.Menu))
        {
            SceneManager.LoadScene("TitleScene");
        }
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

    private static void GoThroughLoadingScene(string sceneName)
    {
        LoadingScreenController.nextSceneName = sceneName;
        SceneManager.LoadScene(LOADING_SCENE);
    }
}
