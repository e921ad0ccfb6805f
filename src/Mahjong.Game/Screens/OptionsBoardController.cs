using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens;

/// <summary>
/// The in-game options board: a board that slides over the playing screen. The board screen shows and hides
/// it and asks whether it is up; while it is, the board takes no presses and the timer stands. Its tile-set
/// panel lets the player swap the board's faces; a please-wait cover holds off presses while that happens.
/// </summary>
public class OptionsBoardController : SectionController
{
    public bool isDuringGame;
    public SceneObject? pleaseWaitDialog;
    public SceneObject? tileSetPanel;
    public Text? levelText;

    // Hidden until shown; a board that starts inactive is created at its first show, after it was asked to show.
    public OptionsBoardController() => isVisible = false;

    public override void OnCreated()
    {
        base.OnCreated();
        pleaseWaitDialog ??= SceneObject.FindChild("PleaseWaitDialog");
        tileSetPanel ??= SceneObject.FindChild("TileSetPanel");
        HideTileSetPanel();
    }

    /// <summary>Opens with every panel closed, a settings board it holds among them.</summary>
    public override void Show()
    {
        isVisible = true;
        isFirstAction = false;
        HideTileSetPanel();
        foreach (var panel in GetComponentsInChildren<TileSettingsBoardController>(includeInactive: true))
        {
            panel.SceneObject.SetActive(false);
        }
        SceneObject.SetActive(true);
    }

    public override void Hide()
    {
        isVisible = false;
        isFirstAction = false;
        HideTileSetPanel();
        SceneObject.SetActive(false);
    }

    /// <summary>While the please-wait cover or a dialog is up, presses do nothing; a tile-set button's choice is taken and stored.</summary>
    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (IsPleaseWaitDialogShown() || UIEvents.visibleDialogCount > 0)
        {
            return;
        }
        base.HandleButtonClick(button);
        if (button is TileSetButton chosen && CurrentGameSettings.instance is { } settings)
        {
            settings.tileSpritesSet = chosen.tileSpritesSet;
            settings.tileSpriteSetButtonName = chosen.Name;
            settings.Save();
            foreach (var other in SceneObject.FindObjectsOfType<TileSetButton>())
            {
                if (!ReferenceEquals(other, chosen))
                {
                    other.HideSelectedState();
                }
            }
        }
    }

    public void DeselectAllTileSets()
    {
        foreach (var button in SceneObject.FindObjectsOfType<TileSetButton>())
        {
            button.HideSelectedState();
        }
    }

    public void ShowPleaseWaitDialog() => pleaseWaitDialog?.SetActive(true);

    public void HidePleaseWaitDialog() => pleaseWaitDialog?.SetActive(false);

    public bool IsPleaseWaitDialogShown() => pleaseWaitDialog is { ActiveSelf: true };

    public void SetLevelNumber(int levelNumber)
    {
        levelText ??= GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == "LevelText");
        if (levelText is not null)
        {
            levelText.Value = "Playing board# " + levelNumber;
        }
    }

    public bool IsTileSetPanelVisible() => tileSetPanel is { ActiveSelf: true };

    /// <summary>True while a panel opened from the board (the tile sets, the background chooser) shows over it.</summary>
    public bool IsPanelShown() =>
        IsTileSetPanelVisible() || GetComponentsInChildren<TileSettingsBoardController>().Any(panel => panel.SceneObject.ActiveInHierarchy);

    public void ShowTileSetPanel()
    {
        if (tileSetPanel is null)
        {
            return;
        }
        tileSetPanel.SetActive(true);
        SelectActiveTileSet();
    }

    public void HideTileSetPanel()
    {
        tileSetPanel?.SetActive(false);
        pleaseWaitDialog?.SetActive(false);
    }

    /// <summary>Marks the button of the set the board shows; the settings' set wins, the board's own set stands in when they hold none.</summary>
    public void SelectActiveTileSet()
    {
        var set = CurrentGameSettings.instance?.tileSpritesSet ?? SceneObject.FindObjectOfType<BoardScreenController>()?.tileSpritesSet;
        var active = ShortName(set?.SceneObject.Name ?? "", BoardScreenController.TILE_SET_RESOURCE_PREFIX);
        Log.Debug("activeSpriteSetName=" + active, this);
        foreach (var button in SceneObject.FindObjectsOfType<TileSetButton>())
        {
            if (ShortName(button.Name, TileSetButton.NAME_PREFIX) == active)
            {
                button.ShowSelectedState();
            }
            else
            {
                button.HideSelectedState();
            }
        }
    }

    private static string ShortName(string name, string prefix) =>
        (name.StartsWith(prefix, StringComparison.Ordinal) ? name[prefix.Length..] : name).Trim();
}
