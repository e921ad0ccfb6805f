using System.Collections;
using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Screens.Achievements;

/// <summary>
/// The achievements screen: a row for every achievement the scene lists, each animated as its rule answers
/// and marked with a medal when earned; the per-board data is read behind a loading overlay that fades after
/// two seconds. The exit button and the back key lead to the title, stopping every computation at once. The
/// list scrolls by drag, wheel, the arrow and page keys and the pad's stick.
/// </summary>
public class AchievementsScreenController : ScreenController
{
    public const string SceneName = SceneNames.Achievements;
    public const string ExitButtonName = "ExitButton";

    /// <summary>Canvas units a held arrow key or a full stick scrolls per second.</summary>
    public const float KeyScrollSpeed = 900f;

    /// <summary>Nothing reads it.</summary>
    public static ref bool isFirstInit => ref S.isFirstInit;

    public MahjongAchievements? achievements;
    public RectTransform? listContent;
    public MahjongAchievementListItem? listItemPrefab;
    public SceneObject? footer;
    public SceneObject? loader;
    public List<MahjongAchievementListItem> list = [];
    public bool DEBUG;

    /// <summary>The scroll view around <see cref="listContent"/>, moved by the keys and the pad.</summary>
    public ScrollRect? scrollView;

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Log.Debug("TitleScreenCOntroller::HandleButtonClick button.name=" + button.Name, this);
        if (button.Name == ExitButtonName)
        {
            OnExitButtonClicked();
        }
    }

    /// <summary>The exit button: to the title, unless a dialog is up.</summary>
    public void OnExitButtonClicked()
    {
        if (UIEvents.visibleDialogCount <= 0)
        {
            GotoTitleScreen();
        }
    }

    public override void OnCreated()
    {
        DEBUG = false;
        UIEvents.visibleDialogCount = 0;
        LevelManager.Initialize();
        HideBannerAd();
        SoundFxManager.mInstance?.StopAllSounds();
        MahjongUtil.Initialize(false);
        loader?.SetActive(true);
        // Counted here, before any first frame, so that objects hiding themselves by it at their first frame see this visit's count.
        MahjongAchievement.NUM_OF_BOARDS_WON = LevelManager.GetNumOfBoardsCompleted();
    }

    public override void OnFirstFrame()
    {
        Log.Debug("AchievementsScreenController NUM_OF_BOARDS_WON=" + MahjongAchievement.NUM_OF_BOARDS_WON.ToString(CultureInfo.InvariantCulture), this);
        AdjustPositions();
        HideBannerAd();
        if (listItemPrefab is not null)
        {
            listItemPrefab.SceneObject.SetParent(null, false);
            listItemPrefab.SceneObject.SetActive(false);
        }
        if (footer is not null)
        {
            footer.SetParent(null, false);
            footer.SetActive(false);
        }
        HideBannerAd();
        if (listItemPrefab is not null && listContent is not null)
        {
            foreach (var achievement in achievements?.achievements ?? [])
            {
                if (achievement is not { IsDestroyed: false, isOn: true })
                {
                    continue;
                }
                var row = SceneObject.Instantiate(listItemPrefab);
                row.SceneObject.SetActive(true);
                row.Initialize(achievement);
                list.Add(row);
                row.SceneObject.SetParent(listContent.SceneObject, false);
                row.Transform.LocalScale = Vector3.One;
            }
        }
        HideSplashScreenOnStart();
        // On the screen itself: an achievement may be missing or hidden, and a routine runs only on an active object.
        StartRoutine(MahjongAchievement.CacheDataForAchievements(), nameof(MahjongAchievement.CacheDataForAchievements));
        StartRoutine(FadeOutLoder(), nameof(FadeOutLoder));
        Initialize();
    }

    public override void OnEveryFrame()
    {
        base.OnEveryFrame();
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1))
        {
            GotoTitleScreen();
            return;
        }
        ScrollByKeys();
    }

    /// <summary>Records the screen's size; the scene lays the list out.</summary>
    public override void AdjustPositions() => base.AdjustPositions();

    public override void OnAppFocusChanged(bool focusStatus)
    {
        CancelInvoke(nameof(ShowBannertAdAfterLostFocusDelay));
        HideBannerAd();
    }

    /// <summary>Stops every computation of the visit and leaves for the title through the hand-over scene.</summary>
    public void GotoTitleScreen()
    {
        StopAllRoutines();
        foreach (var achievement in achievements?.achievements ?? [])
        {
            if (achievement is { IsDestroyed: false })
            {
                achievement.StopAllRoutines();
            }
        }
        LoadingScreenController.nextSceneName = LoadingScreenController.TitleSceneName;
        SceneManager.LoadScene(LoadingScreenController.SceneName);
    }

    public IEnumerator FadeOutLoder()
    {
        yield return new WaitForSecondsRealtime(2f);
        var group = loader?.GetComponent<CanvasGroup>();
        var alpha = 1f;
        while (alpha > 0f)
        {
            alpha -= 0.05f;
            group?.Alpha = Math.Max(0f, alpha);
            yield return null;
        }
        loader?.SetActive(false);
    }

    /// <summary>Starts every row's rule, then puts the footer after the last row.</summary>
    public void Initialize()
    {
        foreach (var row in list)
        {
            row.Tally();
        }
        if (footer is not null && listContent is not null)
        {
            footer.SetActive(true);
            footer.SetParent(listContent.SceneObject, false);
            footer.Transform.SetAsLastSibling();
            footer.Transform.LocalScale = Vector3.One;
        }
    }

    public void OnMahjongAchievementCachingDone() => Initialize();

    // Held arrows and the stick glide the list; a page key moves it about a screen's height, gliding to rest.
    private void ScrollByKeys()
    {
        if (scrollView is not { IsActiveAndEnabled: true } || UIEvents.visibleDialogCount > 0)
        {
            return;
        }
        var axis = Input.GetAxis("Vertical");
        if (MathF.Abs(axis) > 0.2f)
        {
            scrollView.ScrollBy(new Vector2(0f, -axis * KeyScrollSpeed * Time.UnscaledDeltaTime));
        }
        var page = (scrollView.Viewport ?? scrollView.GetComponent<RectTransform>())?.Rect.Height ?? 0f;
        if (Input.GetKeyDown(KeyCode.PageDown))
        {
            scrollView.Glide(new Vector2(0f, page));
        }
        else if (Input.GetKeyDown(KeyCode.PageUp))
        {
            scrollView.Glide(new Vector2(0f, -page));
        }
    }

    private static SessionState S => GameSession.Current.AchievementsScreenController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal new sealed class SessionState
    {
        public bool isFirstInit = true;
    }
}
