using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>
/// One local achievement on the achievements screen: its stored status, and a rule (in a subclass) that works out
/// how far the player has come from the stored progress. The rules run only while the screen is shown; the
/// per-board data they scan is read once per visit into the caches here, over several frames.
/// </summary>
public class MahjongAchievement : Component
{
    /// <summary>Prefix of the stored status key.</summary>
    public const string KEY_PREFIX = "ac_";

    /// <summary>Boards won, set by the screen for the visit.</summary>
    public static ref int NUM_OF_BOARDS_WON => ref S.NUM_OF_BOARDS_WON;
    public static ref float waitDurationSeconds => ref S.waitDurationSeconds;
    public static ref int yieldDivisor => ref S.yieldDivisor;
    public static ref float progerssBarAnimationWaitDurationSeconds => ref S.progerssBarAnimationWaitDurationSeconds;
    public static ref SceneObject? cacheListener => ref S.cacheListener;

    /// <summary>Per level (index = level - 1): wins, never below 0.</summary>
    public static ref int[]? winCountArray => ref S.winCountArray;

    /// <summary>Per level: 1 when a hint was used in the game of the best time, else 0.</summary>
    public static ref int[]? hintCountArray => ref S.hintCountArray;
    public static ref int[]? shuffleCountArray => ref S.shuffleCountArray;
    public static ref int[]? dimCountArray => ref S.dimCountArray;

    /// <summary>Per level: best time in milliseconds, 0 when none.</summary>
    public static ref int[]? bestTimeStatusArray => ref S.bestTimeStatusArray;

    /// <summary>The caches are complete for this visit.</summary>
    public static ref bool isCacheLoaded => ref S.isCacheLoaded;

    public Sprite? icon;
    public string title = "";
    public bool isOn = true;
    public bool showProgressBar = true;
    public string text = "";
    public string id = "";
    public AchieventStatus status = AchieventStatus.NotEarned;
    public float percentCompleted;
    public SceneObject? owner;
    public int requiredNumberOfWinsBeforeThisAchievementIsVisible = 10;

    public string StatusKey => KEY_PREFIX + id;

    public override void OnCreated() => status = (AchieventStatus)LevelManager.GetInt(StatusKey, 0);

    // Each visit reads the per-board data afresh.
    public override void OnFirstFrame() => isCacheLoaded = false;

    public virtual void Calculate(Slider? progressBar) => StartRoutine(CheckProgress(progressBar), nameof(CheckProgress));

    public virtual void OnCheckProgressComplete(Slider? progressBar)
    {
        MarkAsNewlyEarnedIfNecessary();
        StartRoutine(AnimateProgressBar(progressBar), nameof(AnimateProgressBar));
    }

    /// <summary>The rule; the base only waits for the end of the frame.</summary>
    public virtual IEnumerator CheckProgress(Slider? progressBar)
    {
        yield return WaitForEndOfFrame.Instance;
    }

    public virtual IEnumerator AnimateProgressBar(Slider? progressBar)
    {
        Log.Debug("AnimateProgressBar " + Name, this);
        var row = Row;
        if (!showProgressBar)
        {
            if (row is not null && percentCompleted >= 100f)
            {
                row.ProgressBarAnimationComplete(this);
                row.OnSetAsEarned();
                row.HideProgressBar();
            }
            yield break;
        }
        row?.ShowProgressBarIfEnabled();
        if (progressBar is not null)
        {
            progressBar.MinValue = 0f;
            progressBar.MaxValue = 100f;
        }
        var step = percentCompleted / 10f;
        row?.OnCalculationCompleteBeforeProgressBarAnimation(this);
        row?.ShowProgressBarIfEnabled();
        for (var i = 1; i <= 10; i++)
        {
            progressBar?.Value = step * i;
            row?.OnUpdatePercent(step * i);
            yield return new WaitForSeconds(progerssBarAnimationWaitDurationSeconds);
        }
        row?.OnUpdateFinalPercent(percentCompleted, this);
        yield return new WaitForSeconds(0.15f);
        if (row is not null && percentCompleted >= 100f)
        {
            row.ProgressBarAnimationComplete(this);
            row.OnSetAsEarned();
            row.HideProgressBar();
        }
    }

    /// <summary>False here and in every rule; nothing asks.</summary>
    public virtual bool IsEarned() => false;

    /// <summary>Starts the caching routine on this achievement's object, telling <paramref name="listener"/> when it ends.</summary>
    public void InitiateCachingDataForAchievements(SceneObject? listener)
    {
        cacheListener = listener;
        StartRoutine(CacheDataForAchievements(), nameof(CacheDataForAchievements));
    }

    public void SetOwner(SceneObject? row) => owner = row;

    /// <summary>Hides the row while too few boards are won, unless in debug mode.</summary>
    public void DetermineVisibility()
    {
        if (NUM_OF_BOARDS_WON < requiredNumberOfWinsBeforeThisAchievementIsVisible && !LevelManager.DEBUG_MODE)
        {
            owner?.SetActive(false);
        }
    }

    /// <summary>At 100 percent stores the status: newly earned on the visit that first completes it, earned on later ones.</summary>
    public void MarkAsNewlyEarnedIfNecessary()
    {
        if (percentCompleted > 100f)
        {
            percentCompleted = 100f;
        }
        if (percentCompleted < 100f)
        {
            Row?.HideLoaderAnimation();
            return;
        }
        status = status == AchieventStatus.NotEarned ? AchieventStatus.NewlyEarned : AchieventStatus.Earned;
        LevelManager.SetInt(StatusKey, (int)status);
    }

    public void SetAsEarned()
    {
    }

    public void Initialize()
    {
    }

    /// <summary>
    /// Reads every level's wins, hint, shuffle and dimming use and best time into the caches, pausing a tenth of
    /// a second after every fiftieth level so that the screen stays responsive; then marks the caches loaded.
    /// </summary>
    public static IEnumerator CacheDataForAchievements()
    {
        if (!isCacheLoaded)
        {
            var levels = Math.Max(0, MahjongUtil.GetNumOfLevels(false));
            var wins = winCountArray = new int[levels];
            var hints = hintCountArray = new int[levels];
            var shuffles = shuffleCountArray = new int[levels];
            var dims = dimCountArray = new int[levels];
            var bests = bestTimeStatusArray = new int[levels];
            for (var i = 0; i < levels; i++)
            {
                var n = i + 1;
                wins[i] = LevelManager.GetNumberOfWins(n);
                hints[i] = LevelManager.IsHintUsed(n) ? 1 : 0;
                shuffles[i] = LevelManager.IsShuffleUsed(n) ? 1 : 0;
                dims[i] = LevelManager.IsDimUsed(n) ? 1 : 0;
                bests[i] = Math.Max(0, LevelManager.GetBestTimeMiliseconds(n));
                if (i % 50 == 0)
                {
                    yield return new WaitForSecondsRealtime(0.1f);
                }
            }
        }
        isCacheLoaded = true;
        cacheListener?.SendMessage("OnMahjongAchievementCachingDone");
    }

    /// <summary>The row that shows this achievement, when it has one.</summary>
    protected MahjongAchievementListItem? Row => owner is { IsDestroyed: false } row ? row.GetComponent<MahjongAchievementListItem>() : null;

    /// <summary>Count over <paramref name="required"/> in percent, as a float division.</summary>
    protected static float Percent(int count, int required) => required > 0 ? (float)count / required * 100f : 100f;

    /// <summary>Waits for the caches, polling every <see cref="waitDurationSeconds"/>.</summary>
    protected static IEnumerator WaitForCache()
    {
        while (!isCacheLoaded)
        {
            yield return new WaitForSeconds(waitDurationSeconds);
        }
    }

    /// <summary>
    /// Counts the won levels that <paramref name="counts"/> accepts (by level index), up to <paramref name="required"/>,
    /// pausing after every level whose number is a multiple of <see cref="yieldDivisor"/>; then sets the percent.
    /// </summary>
    protected IEnumerator CountWonLevels(int required, Func<int, bool> counts)
    {
        var wins = winCountArray ?? [];
        var count = 0;
        for (var i = 0; i < wins.Length && count < required; i++)
        {
            if (wins[i] > 0 && counts(i))
            {
                count++;
            }
            if (yieldDivisor > 0 && (i + 1) % yieldDivisor == 0)
            {
                yield return new WaitForSeconds(waitDurationSeconds);
            }
        }
        percentCompleted = Percent(count, required);
    }

    /// <summary>
    /// The rule of boards won without an aid: full once earned; none while too few boards are won to show any
    /// progress (without waiting for the caches); else the won levels whose use of the aid, in the cache that
    /// <paramref name="uses"/> names, is 0.
    /// </summary>
    protected IEnumerator CheckBoardsWonWithout(Slider? progressBar, int required, Func<int[]?> uses)
    {
        yield return WaitForEndOfFrame.Instance;
        if (status != AchieventStatus.NotEarned)
        {
            percentCompleted = 100f;
        }
        else if (NUM_OF_BOARDS_WON * 100f / required < 1f)
        {
            percentCompleted = 0f;
        }
        else
        {
            yield return WaitForCache();
            var used = uses()!;
            yield return CountWonLevels(required, i => used[i] == 0);
        }
        OnCheckProgressComplete(progressBar);
    }

    /// <summary>
    /// A rule over the store rather than the caches: full once earned, else the levels won that
    /// <paramref name="counts"/> accepts (by level number), up to <paramref name="required"/>.
    /// </summary>
    protected IEnumerator CheckStoredWonLevels(Slider? progressBar, int required, Func<int, bool> counts)
    {
        yield return WaitForEndOfFrame.Instance;
        if (status != AchieventStatus.NotEarned)
        {
            percentCompleted = 100f;
        }
        else
        {
            var levels = MahjongUtil.GetNumOfLevels(false);
            var count = 0;
            for (var n = 1; n <= levels && count < required; n++)
            {
                if (LevelManager.GetNumberOfWins(n) > 0 && counts(n))
                {
                    count++;
                }
            }
            percentCompleted = Percent(count, required);
        }
        OnCheckProgressComplete(progressBar);
    }

    private static SessionState S => GameSession.Current.MahjongAchievement;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public int NUM_OF_BOARDS_WON;
        public float waitDurationSeconds = 0.05f;
        public int yieldDivisor = 100;
        public float progerssBarAnimationWaitDurationSeconds = 0.05f;
        public SceneObject? cacheListener;
        public int[]? winCountArray;
        public int[]? hintCountArray;
        public int[]? shuffleCountArray;
        public int[]? dimCountArray;
        public int[]? bestTimeStatusArray;
        public bool isCacheLoaded;
    }
}
