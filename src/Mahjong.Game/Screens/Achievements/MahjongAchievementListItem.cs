using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>
/// One row of the achievements screen: title, picture, progress bar and percent text of its achievement, a
/// loading animation until the rule has answered, and a medal once earned.
/// </summary>
public class MahjongAchievementListItem : Component
{
    public Image? icon;
    public Text? titleText;
    public Text? percentText;
    public Slider? progressBar;
    public SceneObject? medal;
    public SceneObject? loaderAnimation;
    public MahjongAchievement? achievement;

    public virtual bool IsEarned() => false;

    public override void OnCreated() => medal?.SetActive(false);

    public void Initialize(MahjongAchievement achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        Log.Debug(achievement.Name + " calling Initialize", this);
        this.achievement = achievement;
        titleText?.Value = achievement.title;
        if (progressBar is not null)
        {
            progressBar.MinValue = 0f;
            progressBar.MaxValue = 100f;
            progressBar.Value = 0f;
        }
        achievement.SetOwner(SceneObject);
        achievement.DetermineVisibility();
        loaderAnimation?.SetActive(true);
        if (achievement.showProgressBar)
        {
            percentText?.Value = "";
        }
        else
        {
            progressBar?.SceneObject.SetActive(false);
        }
        if (LevelManager.DEBUG_MODE)
        {
            icon?.Sprite = achievement.icon;
            SceneObject.SetActive(true);
        }
        // An achievement hidden in the scene has no rule running and no row to show.
        if (!achievement.SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Starts the achievement's rule; an achievement hidden in the scene runs none.</summary>
    public void Tally()
    {
        if (achievement is { IsDestroyed: false } a && a.SceneObject.ActiveInHierarchy)
        {
            a.Calculate(progressBar);
        }
    }

    public void HideLoaderAnimation() => loaderAnimation?.SetActive(false);

    public void ShowProgressBarIfEnabled()
    {
        if (progressBar is not null && achievement is { showProgressBar: true })
        {
            progressBar.SceneObject.SetActive(true);
        }
    }

    public void HideProgressBar() => progressBar?.SceneObject.SetActive(false);

    public void OnCalculationCompleteBeforeProgressBarAnimation(MahjongAchievement achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        Log.Debug(achievement.Name + " calling OnCalculationCompleteBeforeProgressBarAnimation", this);
        HideLoaderAnimation();
    }

    public void OnUpdatePercent(float percent)
    {
        HideLoaderAnimation();
        percentText?.Value = this.achievement is { showProgressBar: true } ? StepText(percent) : "";
    }

    public void OnUpdateFinalPercent(float finalPercent, MahjongAchievement achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        Log.Debug(achievement.Name + " calling OnUpdateFinalPercent " + finalPercent.ToString(CultureInfo.InvariantCulture), this);
        HideLoaderAnimation();
        percentText?.Value = this.achievement is { showProgressBar: true } ? FinalText(finalPercent) : "";
    }

    public void ProgressBarAnimationComplete(MahjongAchievement achievement)
    {
        ArgumentNullException.ThrowIfNull(achievement);
        Log.Debug(achievement.Name + " calling ProgressBarAnimationComplete", this);
    }

    public void OnSetAsEarned()
    {
        medal?.SetActive(true);
        HideLoaderAnimation();
        icon?.Sprite = achievement?.icon;
        percentText?.SceneObject.SetActive(false);
        progressBar?.SceneObject.SetActive(false);
    }

    /// <summary>The percent during the bar's steps: rounded half to even, never 100 before the end.</summary>
    public static string StepText(float percent)
    {
        var rounded = Rounded(percent);
        return (rounded == 100 && percent < 100f ? 99 : rounded).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The final percent: as the steps show it, with "&lt;" in front when it was rounded up.</summary>
    public static string FinalText(float percent)
    {
        var rounded = Rounded(percent);
        if (rounded == 100 && percent < 100f)
        {
            return "99%";
        }
        return (percent < rounded ? "<" : "") + rounded.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static int Rounded(float percent) => (int)Math.Round(percent, MidpointRounding.ToEven);
}
