/*
 * Building blocks for the game's dialogs: animated opening and closing, star rows, a fill bar,
 * sliders, buttons and a coin counter. Dialog keeps its state in _isOpened, and StarredDialog and
 * FailedDialogInit prepare their stars or labels before handing over to the base Open. Stars light
 * through SwitchBlock, either one by one from StarsModule's routine or as Filler's bar passes
 * their marks. Filler and CoinsAmount are driven by a target field: a caller sets size or amount,
 * and OnEveryFrame closes the gap over the following frames.
 */
using System.Collections;
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Text = Mahjong.Engine.UI.Text;

namespace Mahjong.Game.Screens.Templates;

/// <summary>
/// An animated dialog on a canvas: opening plays "dialog_open_stone" and closing "dialog_hide_stone" on the
/// animator of its own object; the animations' ends call back to finish.
/// </summary>
public class Dialog : Component
{
    public const string OpenState = "dialog_open_stone";
    public const string HideState = "dialog_hide_stone";

    public SceneObject? dialogRoot;
    public bool _isOpened;

    /// <summary>
    /// The object that is shown and hidden. It may differ from the one holding this component,
    /// while the animator is looked up on the component's own object either way.
    /// </summary>
    protected SceneObject Root => dialogRoot ?? SceneObject;

    public virtual void Open()
    {
        if (_isOpened)
        {
            return;
        }
        // The root is made active before the cross-fade starts, so that the opening animation has
        // something visible to play on.
        Root.SetActive(true);
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.CrossFade(OpenState, 0f);
        }
        _isOpened = true;
    }

    /// <summary>
    /// Switches the animator off once the dialog stands open; Open and Close each switch it back on
    /// before their own cross-fade.
    /// </summary>
    public virtual void OpenComplete()
    {
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }
    }

    public void Close()
    {
        if (!_isOpened)
        {
            return;
        }
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.CrossFade(HideState, 0f);
        }
        // The flag falls as soon as hiding starts, not when it ends, so an Open during the hide
        // animation is accepted. Root stays active until CloseComplete runs.
        _isOpened = false;
    }

    public void CloseComplete()
    {
        Root.SetActive(false);
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = false;
        }
    }
}

/// <summary>A dialog whose star row lights once it has opened.</summary>
public abstract class StarredDialog : Dialog
{
    public int stars;
    public int score;
    public int time;
    public int level;
    public Text? levelText;
    public Text? scoreText;

    public override void Open()
    {
        // The base repeats this test, but its return leaves only the base method. Without the test
        // here, a second Open would put out the stars of a dialog already on show.
        if (_isOpened)
        {
            return;
        }
        // Inactive children are searched too, because the root may still be switched off at this
        // point. Stars left from an earlier opening go dark before the dialog appears.
        GetComponentInChildren<StarsModule>(includeInactive: true)?.Hide();
        base.Open();
    }

    public override void OpenComplete()
    {
        base.OpenComplete();
        // The count is read here, not in Open, so stars may still be set while the opening
        // animation plays.
        GetComponentInChildren<StarsModule>(includeInactive: true)?.Show(stars);
    }
}

public class ClearDialogInit : StarredDialog
{
    public int bestScore;
    public Text? bestScoreText;
}

public class RatingDialogInit : StarredDialog;

public class SettingsDialogInit : StarredDialog;

public class ShopDialogInit : StarredDialog;

public class FailedDialogInit : Dialog
{
    public int stars;
    public int score;
    public int time;
    public int level;
    public Text? levelText;
    public Text? scoreText;

    public override void Open()
    {
        // Stops a repeated Open from rewriting the labels of a dialog that is already open.
        if (_isOpened)
        {
            return;
        }
        if (levelText is not null)
        {
            // The labels are filled before the base shows the dialog, so it never appears with old
            // numbers; level 12 reads "Level 12" in every culture.
            levelText.Value = "Level " + level.ToString(CultureInfo.InvariantCulture);
        }
        if (scoreText is not null)
        {
            scoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        }
        base.Open();
    }

    public override void OpenComplete() => base.OpenComplete();
}

public class TargetsDialogInit : Dialog
{
    public int level;
    public string targets = "";
    public int bonusA;
    public int bonusB;
    public int bonusC;
    public Text? levelText;
    public Text? targetsText;
    public Text? bonusAValue;
    public Text? bonusBValue;
    public Text? bonusCValue;
    public Image? bonusAIcon;
    public Image? bonusBIcon;
    public Image? bonusCIcon;
    public Bonus[] activeBonuses = [];

    public override void Open() => base.Open();

    public override void OpenComplete() => base.OpenComplete();
}

public class WarningDialogInit : Dialog
{
    public string warning = "";
    public Text? warningText;

    public override void Open() => base.Open();

    public override void OpenComplete() => base.OpenComplete();
}

/// <summary>A row of stars lit one a second, with a glow once all three are lit.</summary>
public class StarsModule : Component
{
    public SceneObject? glowing;

    public void Show(int starsAmount) => StartRoutine(MyCoroutine(starsAmount), nameof(MyCoroutine));

    public void Hide()
    {
        var blocks = GetComponentsInChildren<SwitchBlock>(includeInactive: true);
        foreach (var block in blocks)
        {
            block.stateOn?.SetActive(false);
        }
        if (blocks.Length == 3)
        {
            glowing?.SetActive(false);
        }
    }

    /// <summary>
    /// Lights blocks in the order the child search returns them and waits a second after each. With
    /// starsAmount 2 and three blocks, the first lights at once, the second a second later, and the
    /// glow is left alone. With 3, the glow comes a second after the last star. A count above the
    /// number of blocks is cut short by the loop's second test.
    /// </summary>
    private IEnumerator MyCoroutine(int starsAmount)
    {
        var blocks = GetComponentsInChildren<SwitchBlock>(includeInactive: true);
        for (var i = 0; i < starsAmount && i < blocks.Length; i++)
        {
            blocks[i].enabled = true;
            yield return new WaitForSeconds(1f);
        }
        if (starsAmount == 3)
        {
            glowing?.SetActive(true);
        }
    }
}

/// <summary>An on/off block: switching it on shows its on-state and plays its particles.</summary>
public class SwitchBlock : Component
{
    public SceneObject? stateOn;
    public SceneObject? stateOff;
    public ParticleSystem? particle;

    public bool enabled
    {
        get => false;
        // Setting true shows the on-state and plays the particles; setting false only hides the
        // on-state.
        set
        {
            stateOn?.SetActive(value);
            if (value)
            {
                particle?.Play();
            }
        }
    }
}

/// <summary>A bonus entry: what it is, its icon and how many.</summary>
public class Bonus
{
    public string type = "";
    public Image? icon;
    public int amount;
    public bool canBeBought;
}

public class BonusModule : Component
{
    public void Show(int starsAmount)
    {
    }

    public void Hide()
    {
        foreach (var block in GetComponentsInChildren<SwitchBlock>(includeInactive: true))
        {
            block.enabled = false;
        }
    }
}

/// <summary>A fill bar that grows towards its size and lights the star marks it passes.</summary>
public class Filler : Component
{
    public const float GrowthPerSecond = 0.6f;

    /// <summary>
    /// The target as a fraction of the full bar, 0 to 1, on the same scale as _currentSize and
    /// starPositions.
    /// </summary>
    public float size;
    public float minWidth;
    public float maxWidth;
    /// <summary>
    /// Fractions of the way from minWidth to maxWidth, one for each of the first three star blocks.
    /// There must be at least as many entries as blocks in use, or the indexing in OnFirstFrame
    /// fails.
    /// </summary>
    public float[] starPositions = [0.3f, 0.7f, 1.0f];
    public SceneObject? fillerImage;
    public float _currentSize;
    public RectTransform? _fillerRect;
    public SwitchBlock[] _stars = [];

    public override void OnFirstFrame()
    {
        _stars = GetComponentsInChildren<SwitchBlock>(includeInactive: true);
        for (var i = 0; i < 3 && i < _stars.Length; i++)
        {
            var local = _stars[i].Transform.LocalPosition;
            // Puts the star where the bar's end will be at its fraction: with widths 20 to 220,
            // the mark 0.3 lands at 20 + 200 * 0.3 = 80.
            _stars[i].Transform.LocalPosition = new System.Numerics.Vector3(minWidth + ((maxWidth - minWidth) * starPositions[i]), local.Y, 0f);
            _stars[i].enabled = false;
        }
        _fillerRect = fillerImage?.GetComponent<RectTransform>();
        SetWidth(minWidth);
    }

    public override void OnEveryFrame()
    {
        // The bar only grows. A size lowered below the current fill leaves the bar and its lit
        // stars as they are.
        if (size <= _currentSize)
        {
            return;
        }
        // Growth depends on elapsed time, not on frame count: filling from 0 to 1 takes about 1.7
        // seconds.
        _currentSize += Time.DeltaTime * GrowthPerSecond;
        SetWidth(minWidth + (_currentSize * (maxWidth - minWidth)));
        for (var i = 0; i < 3 && i < _stars.Length; i++)
        {
            // The comparison is strict, so a star lights on the first frame in which the fill has
            // gone beyond its mark, not on reaching it exactly.
            if (starPositions[i] < _currentSize)
            {
                _stars[i].enabled = true;
            }
        }
    }

    /// <summary>
    /// Changes the width alone and keeps the height. Does nothing when fillerImage is unset or has
    /// no RectTransform.
    /// </summary>
    private void SetWidth(float width)
    {
        if (_fillerRect is not null)
        {
            _fillerRect.SizeDelta = new System.Numerics.Vector2(width, _fillerRect.SizeDelta.Y);
        }
    }
}

/// <summary>A button that plays its press animation when clicked.</summary>
public class ClickButton : Component
{
    public Button? yourButton;
    public SceneObject? buttonRoot;

    public override void OnFirstFrame() => GetComponent<Button>()?.OnClick.AddListener(TaskOnClick);

    public void TaskOnClick()
    {
        if (buttonRoot?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
            animator.CrossFade("ButtonPressed", 0f);
        }
    }
}

public class CloseButton : Component
{
    public Dialog? dialog;
}

/// <summary>Plus and minus for the slider on the same object, one step at a time, held within its range.</summary>
public class SliderButtons : Component
{
    public float step = 0.1f;

    public void Increase()
    {
        if (GetComponent<Slider>() is { } slider)
        {
            // The last step is shortened to end on the limit: at 0.95 with step 0.1 and maximum 1,
            // the value becomes 1.
            slider.Value = Math.Min(slider.Value + step, slider.MaxValue);
        }
    }

    public void Decrease()
    {
        if (GetComponent<Slider>() is { } slider)
        {
            slider.Value = Math.Max(slider.Value - step, slider.MinValue);
        }
    }
}

public class SliderManager : Component
{
    public Slider? slider;

    /// <summary>
    /// Replaces any slider assigned beforehand with the one on this object. If there is none,
    /// AddValue and SubtractValue do nothing.
    /// </summary>
    public override void OnFirstFrame() => slider = GetComponent<Slider>();

    public override void OnEveryFrame()
    {
    }

    public void AddValue()
    {
        if (slider is not null)
        {
            slider.Value += 0.1f;
        }
    }

    public void SubtractValue()
    {
        if (slider is not null)
        {
            slider.Value -= 0.1f;
        }
    }
}

/// <summary>Opens the first dialog on its object or below it.</summary>
public class DialogCall : Component
{
    /// <summary>
    /// The call is virtual, so a derived dialog's own preparation runs as well. The search includes
    /// inactive children, since a closed dialog may be switched off.
    /// </summary>
    public void Open() => GetComponentInChildren<Dialog>(includeInactive: true)?.Open();
}

/// <summary>A coin counter that eases its label towards its amount, up or down, and lands on it.</summary>
public class CoinsAmount : Component
{
    public Text? label;
    public float speed = 2f;
    /// <summary>
    /// The target to set from outside; _currentAmount is the number being shown and follows it.
    /// </summary>
    public int amount;
    public int _currentAmount;

    public override void OnEveryFrame()
    {
        if (_currentAmount == amount)
        {
            return;
        }
        // The step is rounded away from zero, so a count down moves as a count up does and lands on its target.
        var distance = amount - _currentAmount;
        // The step is proportional to the distance left, so counting slows as it nears the target.
        // At speed 2 and a 0.016 s frame, a distance of 100 gives 3.2, rounded up to 4; a distance
        // of -100 gives -4.
        var step = Math.Sign(distance) * (int)MathF.Ceiling(Time.DeltaTime * Math.Abs(distance) * speed);
        // Jumps to the target when a step and a half would cover the rest. At distance 1 the step
        // is 1, and 1.5 >= 1 ends the count; at distance 3 the same step gives 1.5, so it moves on
        // by one.
        if (Math.Abs(step) * 1.5f >= Math.Abs(distance))
        {
            _currentAmount = amount;
        }
        else
        {
            _currentAmount += step;
        }
        if (label is not null)
        {
            label.Value = _currentAmount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
