using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Game.Ads;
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

    /// <summary>Distance between the pack buttons' centres, in world units.</summary>
    public Vector2 packSpacing = new(244f, 174f);

    /// <summary>The pack the keys have chosen; none until an arrow is pressed.</summary>
    public PackButton? keyFocusedPack;

    private Vector2 _lastAxes;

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
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight || AdMobController.ShownBannerInsets() != _laidOutForBanner)
        {
            AdjustPositions();
        }
        HandleKeys();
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

    /// <summary>Lays the packs out in rows for the screen's shape, shrunk to fit its safe area below the back button.</summary>
    public override void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        var packs = Packs();
        if (packs.Count == 0 || Camera.Main is not { } camera)
        {
            return;
        }
        var columns = Columns(packs.Count);
        var rows = (packs.Count + columns - 1) / columns;
        var safe = Screen.SafeArea;
        // Below a banner's strip, as the back button is.
        var banner = _laidOutForBanner = AdMobController.ShownBannerInsets();
        var lowerLeft = camera.ScreenToWorldPoint(new Vector3(safe.XMin, MathF.Max(safe.YMin, banner.Bottom), 0f));
        var upperRight = camera.ScreenToWorldPoint(new Vector3(safe.XMax, MathF.Min(safe.YMax, Screen.Height - banner.Top), 0f));
        var top = upperRight.Y - 100f;
        var height = top - lowerLeft.Y - 20f;
        var scale = MathF.Min(1f, MathF.Min(0.96f * (upperRight.X - lowerLeft.X) / (columns * packSpacing.X), height / (rows * packSpacing.Y)));
        var centreY = lowerLeft.Y + 20f + (height / 2f);
        for (var i = 0; i < packs.Count; i++)
        {
            var (row, column) = (i / columns, i % columns);
            var pack = packs[i].Transform;
            pack.Position = new Vector3(
                (lowerLeft.X + upperRight.X) / 2f + ((column - ((columns - 1) / 2f)) * packSpacing.X * scale),
                centreY + ((((rows - 1) / 2f) - row) * packSpacing.Y * scale),
                pack.Position.Z);
            pack.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private (float Top, float Bottom) _laidOutForBanner;

    private List<PackButton> Packs() =>
        [.. Enumerable.Range(1, MaxPackButtons)
            .Select(k => SceneObject.FindChild("Pack" + k.ToString(CultureInfo.InvariantCulture))?.GetComponent<PackButton>())
            .OfType<PackButton>()
            .Where(p => p.SceneObject.ActiveSelf)];

    private static int Columns(int count)
    {
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        return Math.Min(count, aspect >= 1.2f ? 5 : 2);
    }

    /// <summary>Arrows move between the packs, rows by up and down; Return, keypad Enter or the pad's first button opens the chosen one.</summary>
    private void HandleKeys()
    {
        var packs = Packs();
        if (packs.Count == 0 || UIEvents.visibleDialogCount > 0)
        {
            return;
        }
        var columns = Columns(packs.Count);
        var index = keyFocusedPack is null ? -1 : packs.IndexOf(keyFocusedPack);
        // A pad's stick or cross moves once each time it leaves the centre.
        var axes = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        var (h, v) = (MathF.Sign(axes.X) != MathF.Sign(_lastAxes.X) ? MathF.Sign(axes.X) : 0f, MathF.Sign(axes.Y) != MathF.Sign(_lastAxes.Y) ? MathF.Sign(axes.Y) : 0f);
        _lastAxes = axes;
        var step = Input.GetKeyDown(KeyCode.RightArrow) || h > 0f ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) || h < 0f ? -1
            : Input.GetKeyDown(KeyCode.DownArrow) || v < 0f ? columns : Input.GetKeyDown(KeyCode.UpArrow) || v > 0f ? -columns : 0;
        if (step != 0)
        {
            var next = index < 0 ? 0 : index + step;
            if (next >= 0 && next < packs.Count)
            {
                keyFocusedPack?.Unhighlight();
                keyFocusedPack = packs[next];
                keyFocusedPack.Highlight();
                var sounds = SoundFxManager.GetInstance();
                sounds?.Play(sounds.joystickNavSound);
            }
            return;
        }
        if (index >= 0 && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0)))
        {
            keyFocusedPack!.HandleKeyDownFromNonTouch();
        }
    }
}
