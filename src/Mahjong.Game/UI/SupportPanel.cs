using Mahjong.Engine;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// The support dialog: its main panel, a diagnostic panel kept hidden at the showing, and a backup panel
/// offered only to a player with at least 50 of the first 300 boards completed.
/// </summary>
public class SupportPanel : ConfirmDialog
{
    public SceneObject? mainPanel;
    public SceneObject? diagnosticPanel;
    public SceneObject? backupPanel;

    public override void Show()
    {
        base.Show();
        mainPanel?.SetActive(true);
        diagnosticPanel?.SetActive(false);
        backupPanel?.SetActive(LevelManager.IsXBoardsCompletedAmongY(50, 300));
    }
}
