using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.LevelSelect;

/// <summary>
/// The pack board of the level selection: up to ten pack buttons, "Pack1" to "Pack10", each labelled with its
/// boards; a press opens that pack's pages. Pack buttons past the last pack are hidden.
/// </summary>
public class PackSelectionBoardController : ScreenController
{
    public const int MaxPackButtons = 10;

    public DynamicLevelSelectScreenController? parentScreenController;

    public override void OnCreated()
    {
        base.OnCreated();
        parentScreenController ??= SceneObject.FindObjectOfType<DynamicLevelSelectScreenController>();
    }

    public override void OnEveryFrame()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.Menu))
        {
            var sounds = SoundFxManager.GetInstance();
            sounds?.Play(sounds.buttonClickSound);
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        if (button.Name is "HomeButton" or "CloseHelpDialogButton")
        {
            return;
        }
        if (button.GetComponent<PackButton>() is { } pack)
        {
            parentScreenController?.SetPackNumberAndShowLevelSelectBoard(pack.packNumber);
        }
    }

    /// <summary>Labels "Board", a line feed, then the pack's first and last boards; hides the buttons of packs that do not exist.</summary>
    public void SetupPacks(int numOfLevels, int numOfLevelsPerPack)
    {
        var perPack = Math.Max(1, numOfLevelsPerPack);
        for (var k = 1; k <= MaxPackButtons; k++)
        {
            if (SceneObject.Find("Pack" + k.ToString(CultureInfo.InvariantCulture))?.GetComponent<PackButton>() is not { } button)
            {
                continue;
            }
            var first = (perPack * (k - 1)) + 1;
            if (first > numOfLevels)
            {
                button.SceneObject.SetActive(false);
                continue;
            }
            button.SceneObject.SetActive(true);
            button.SetPackText(PackLabel(first, Math.Min(numOfLevels, perPack * k)));
        }
    }

    public static string PackLabel(int first, int last) =>
        "Board\n" + first.ToString(CultureInfo.InvariantCulture) + " to " + last.ToString(CultureInfo.InvariantCulture);

    public override void Hide() => SceneObject.SetActive(false);

    public void ShowWithoutTween()
    {
        SceneObject.SetActive(true);
        Transform.Position = new Vector3(0f, 0f, Transform.Position.Z);
    }

    public override void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }
}
