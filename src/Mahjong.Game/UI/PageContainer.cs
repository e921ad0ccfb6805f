/*
 * Collects a page's numbered level buttons, fits their grid to the safe area and switches the
 * page's extras and button visibility. StoreButtons has to run first, because measuring,
 * visibility and the statistics switch all work on the list it fills. AdjustPosition then measures
 * one page and leaves the result in the session-wide layerScale, which ApplyScale puts on a page
 * without measuring it again.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;

namespace Mahjong.Game.UI;

/// <summary>
/// One page of the level selection: a grid of level buttons, footers that fill a page that is not full,
/// a pack selector, rate and update buttons. All pages share one scale so the grid fits the safe area.
/// </summary>
public class PageContainer : Component
{
    /// <summary>The shared scale never shrinks below this, whatever the grid or the screen.</summary>
    public const float MinLayerScale = 0.05f;
    private const float ScaleStep = 0.0005f;

    public static ref float layerScale => ref S.layerScale;

    public SceneObject? footerHalf;
    public SceneObject? footerOneFourth;
    public SceneObject? packsSelect;
    public int pageNumber;
    public bool shouldNotBePurged;
    public List<MahjongLevelButton> buttons = [];
    public bool isVisible;
    public SceneObject?[] checkForUpdateButtons = [];
    public SceneObject?[] rateButtons = [];
    public SceneObject?[] ratePromptTexts = [];
    public Routine? loaderCoroutine;

    public void StoreButtons()
    {
        // A filled list is kept, so a second call adds no duplicates.
        if (buttons.Count > 0)
        {
            return;
        }
        // The search ends at the first gap in the numbering: with Button1, Button2 and Button4
        // present, only two are stored.
        for (var n = 1; SceneObject.FindChild("Button" + n)?.GetComponent<MahjongLevelButton>() is { } button; n++)
        {
            buttons.Add(button);
        }
    }

    public void AdjustPosition()
    {
        Log.Debug("PageContainer named" + SceneObject.Name + " calling AdjustPosition()", this);
        // The page is inactive while it is measured and scaled; both exits below put the earlier
        // state back.
        var wasActive = SceneObject.ActiveSelf;
        SceneObject.SetActive(false);
        var (safeWidth, safeHeight) = SafeAreaInWorld();
        // Positions are read in world space, so an earlier scale has to be undone first or it
        // would be counted twice.
        Transform.LocalScale = Vector3.One;
        if (buttons.Count == 0)
        {
            Log.Warning("PageContainer " + SceneObject.Name + " has no buttons to measure", this);
            SceneObject.SetActive(wasActive);
            return;
        }
        // Relies on list order: the first button is taken as the top left corner and the last as
        // the bottom right. Width adds one button's width to the distance between them, while
        // height is that distance alone.
        var first = buttons[0].Transform.Position;
        var last = buttons[^1].Transform.Position;
        var firstWidth = buttons[0].GetComponent<Collider>()?.Bounds.Size.X ?? buttons[0].GetComponent<Collider2D>()?.Bounds.Size.X ?? 0f;
        var gridWidth = last.X - first.X + firstWidth;
        var gridHeight = first.Y - last.Y;

        layerScale = 1f;
        // Shrinks in small steps until both sides fit. With a grid 10 wide, a safe width of 9 and
        // enough height, the limit is 8.928 and the scale stops near 0.8925. A safe area of zero
        // size drives it down to about the minimum.
        while ((gridHeight * layerScale > 0.95f * safeHeight || gridWidth * layerScale > 0.992f * safeWidth)
            && layerScale - ScaleStep >= MinLayerScale)
        {
            layerScale -= ScaleStep;
        }
        Log.Debug("layerScale=" + layerScale, this);
        if (layerScale < 1f)
        {
            Transform.LocalScale = new Vector3(layerScale, layerScale, layerScale);
        }
        SceneObject.SetActive(wasActive);
    }

    /// <summary>
    /// At a shared scale of 1 the transform is left untouched, which is also the case before any
    /// page has been measured.
    /// </summary>
    public void ApplyScale()
    {
        if (layerScale < 1f)
        {
            Transform.LocalScale = new Vector3(layerScale, layerScale, layerScale);
        }
    }

    public void ShowPacksSelect(bool bShow) => packsSelect?.SetActive(bShow);

    /// <summary>
    /// A page 80 percent full gets the quarter footer, one at 50 the half footer and one at 10
    /// neither. From 90 up the method returns early, so the rate and update buttons keep their
    /// state.
    /// </summary>
    public void ShowFooter(bool bShow, float percentOfPageFilled)
    {
        footerHalf?.SetActive(false);
        footerOneFourth?.SetActive(false);
        if (percentOfPageFilled >= 90f)
        {
            return;
        }
        if (percentOfPageFilled >= 75f)
        {
            footerOneFourth?.SetActive(bShow);
        }
        else if (percentOfPageFilled >= 25f)
        {
            footerHalf?.SetActive(bShow);
        }
        if (!bShow)
        {
            footerHalf?.SetActive(false);
            footerOneFourth?.SetActive(false);
            return;
        }
        for (var i = 0; i < rateButtons.Length; i++)
        {
            var rateButton = rateButtons[i];
            // Prompts pair with rate buttons by index, and the prompt array may be shorter.
            var prompt = i < ratePromptTexts.Length ? ratePromptTexts[i] : null;
            if (rateButton is not null)
            {
                var clicks = LevelManager.GetRateButtonClicks();
                Log.Debug("LevelManager.GetRateButtonClicks()=" + clicks, this);
                // From the tenth click on the prompt is hidden, while the button keeps whatever
                // state it had.
                if (clicks < 10)
                {
                    rateButton.SetActive(true);
                    prompt?.SetActive(true);
                }
                else
                {
                    prompt?.SetActive(false);
                }
                rateButton.GetComponent<PlatformSpecific>()?.Redetect();
            }
            // Comes after the click check because the setting overrides it.
            if (!CurrentGameSettings.showRateButtonOnLevelSelectScreen)
            {
                rateButton?.SetActive(false);
                prompt?.SetActive(false);
            }
        }
        // Missing settings count as no new version. Update buttons are only ever hidden here, so
        // one that is already inactive stays so.
        var newVersion = CurrentGameSettings.instance?.isNewVersionAvailable ?? false;
        foreach (var update in checkForUpdateButtons)
        {
            if (!newVersion)
            {
                update?.SetActive(false);
            }
        }
    }

    public void MakeVisible()
    {
        // Repeated calls skip the pass over the buttons; the flag must therefore change together
        // with them.
        if (isVisible)
        {
            return;
        }
        foreach (var button in buttons)
        {
            button.UpdateVisibility(true);
        }
        isVisible = true;
    }

    public void MakeInvisible()
    {
        if (!isVisible)
        {
            return;
        }
        foreach (var button in buttons)
        {
            button.UpdateVisibility(false);
        }
        isVisible = false;
    }

    /// <summary>
    /// Bears the name MoreStatToggleButton broadcasts. It passes the current visibility on
    /// unchanged, going round the guards above so that the buttons are updated even though the
    /// page's state stays the same.
    /// </summary>
    public void ToggleMoreStat(bool isOn)
    {
        foreach (var button in buttons)
        {
            button.shouldShowMoreStat = isOn;
            button.UpdateVisibility(isVisible);
        }
    }

    /// <summary>
    /// Converts two opposite corners of the safe area to world points and takes their distance on
    /// each axis; without a main camera both sizes are zero.
    /// </summary>
    private static (float Width, float Height) SafeAreaInWorld()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return (0f, 0f);
        }
        var safe = Screen.SafeArea;
        var bottomLeft = camera.ScreenToWorldPoint(new Vector3(safe.X, safe.Y, 0f));
        var topRight = camera.ScreenToWorldPoint(new Vector3(safe.X + safe.Width, safe.Y + safe.Height, 0f));
        return (MathF.Abs(topRight.X - bottomLeft.X), MathF.Abs(topRight.Y - bottomLeft.Y));
    }

    private static SessionState S => GameSession.Current.PageContainer;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public float layerScale = 1f;
    }
}
