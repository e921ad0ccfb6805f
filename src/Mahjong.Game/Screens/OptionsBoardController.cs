using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.Screens;

/// <summary>
/// The in-game options board: a board that slides over the playing screen. The board screen shows and hides
/// it and asks whether it is up; while it is, the board takes no presses and the timer stands.
/// </summary>
public class OptionsBoardController : Component
{
    public bool isDuringGame;
    public SceneObject? pleaseWaitDialog;
    public SceneObject? tileSetPanel;
    public Text? levelText;

    private bool mIsVisible;

    public override void OnCreated()
    {
        pleaseWaitDialog ??= SceneObject.FindChild("PleaseWaitDialog");
        tileSetPanel ??= SceneObject.FindChild("TileSetPanel");
        levelText ??= GetComponentsInChildren<Text>(includeInactive: true).FirstOrDefault(t => t.SceneObject.Name == "LevelText");
    }

    public bool IsVisible() => mIsVisible;

    public virtual void Show()
    {
        mIsVisible = true;
        SceneObject.SetActive(true);
    }

    public virtual void Hide()
    {
        mIsVisible = false;
        HideTileSetPanel();
        SceneObject.SetActive(false);
    }

    public void ShowPleaseWaitDialog() => pleaseWaitDialog?.SetActive(true);

    public void SetLevelNumber(int levelNumber)
    {
        if (levelText is not null)
        {
            levelText.Value = "Playing board# " + levelNumber;
        }
    }

    public bool IsTileSetPanelVisible() => tileSetPanel is { ActiveSelf: true };

    public void HideTileSetPanel()
    {
        tileSetPanel?.SetActive(false);
        pleaseWaitDialog?.SetActive(false);
    }
}
