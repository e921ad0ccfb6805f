/*
 * Moves a strip of pages sideways so that one page sits in the centre, driven by touch, buttons or
 * keys. Restart collects the pages and pager buttons, ordered by X, and must run before anything
 * can be focused. A drag shifts the strip directly; OnTouchUp only raises bTranslating, and the
 * next OnEveryFrame picks the page. Nearly all routes meet in FocusToPageNumber, which sets page
 * visibility and pager marks and hands the movement to focusToSceneObject. Page numbers count from
 * 1 while currentPageIndex counts from 0, so the code relies on page numbers following the X
 * order.
 */
using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Screens;

namespace Mahjong.Game.UI;

/// <summary>
/// A horizontal strip of pages dragged by a finger; on release it glides so that one page is centred: the
/// nearest, or the next or previous one after a long enough drag. Pager buttons, navigation buttons and
/// the arrow keys page too; only the focused page and its neighbours are drawn.
/// </summary>
public class SwipingPlane : PassThroughPlane
{
    /// <summary>Glide time of a focus asked without one (a negative duration).</summary>
    public const float DefaultGlideSeconds = 0.5f;
    /// <summary>
    /// Distance along X, in the units of the hit point, that the finger must be from its starting
    /// point before a drag moves the strip.
    /// </summary>
    private const float DeadZone = 0.5f;
    private const string PagerPrefix = "Pager";

    public float previousXAxisValue;
    public float previousYAxisValue;
    public GenericButton? backButton;
    public bool isPageNavActive;
    /// <summary>
    /// Zero-based position in pageContainerArrayList; the page number is one higher. The negative
    /// start value means no page has been focused yet, and OnEveryFrame ignores a release while the
    /// index is out of range.
    /// </summary>
    public int currentPageIndex = -99;
    public float mousePosDiff;
    public SceneObject? currentTargetSceneObject;
    public List<PageContainer> pageContainerArrayList = [];
    public List<PagerButton> pagerButtonArrayList = [];
    public Vector3 v3StartPos;
    public Vector3 v3LastPos;
    public Vector3 v3Delta;
    public Vector3 topLeftPosition;
    public Vector3 topRightPosition;
    public float halfScreenDistance;
    public bool bTranslating;
    public GenericButton? previousButton;
    public GenericButton? nextButton;
    public GenericButton? rewindButton;
    public GenericButton? ffwdButton;
    public GenericButton? rewindToStartButton;
    public GenericButton? ffwdToEndButton;
    public PagerButtonsContainer? pagerButtonsContainer;
    /// <summary>
    /// Touches begun since the last glide that ran to its end; onDoneFocusing sets it back to zero.
    /// </summary>
    public int swipeCount;
    public float startTouchTimeInSeconds;
    public float timeDiffSeconds;

    private IEnumerable<GenericButton?> NavigationButtons =>
        [previousButton, nextButton, rewindButton, ffwdButton, rewindToStartButton, ffwdToEndButton];

    public override void HandleButtonClick(GenericButton button)
    {
        // A pager button's target comes from its name, so "Pager3" glides to page 3; a name
        // without a plain number after the prefix is ignored here.
        if (button is PagerButton && PageNumberOf(button.Name) is { } number)
        {
            Log.Debug("Clicker Pager for pageNumber=" + number, this);
            FocusToPageNumber(number, -1f, Ease.Linear);
        }
        switch (button.Name)
        {
            case "NextButton":
                // Adding 2 turns the index into the next page's number: at index 2, which is page
                // 3, the target is 4. By the same rule the previous page's number equals the
                // current index.
                FocusToPageNumber(currentPageIndex + 2, -1f, Ease.Linear);
                break;
            case "PreviousButton":
                FocusToPageNumber(currentPageIndex, -1f, Ease.Linear);
                break;
        }
    }

    public override void OnCreated()
    {
        base.OnCreated();
        // A button already assigned is kept, and only gaps are filled by name. One that is not
        // found stays null, which the later calls allow for.
        previousButton ??= ButtonNamed("PreviousButton");
        nextButton ??= ButtonNamed("NextButton");
        rewindButton ??= ButtonNamed("RewindButton");
        ffwdButton ??= ButtonNamed("FastForwardButton");
        rewindToStartButton ??= ButtonNamed("RewindToStartButton");
        ffwdToEndButton ??= ButtonNamed("FastForwardToEndButton");
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Restart();
    }

    /// <summary>
    /// Returns the pointer's place on the swipe plane. Without pager buttons it does its own ray
    /// cast, and zero stands for no camera, no hit on the plane, or a pager button under the
    /// pointer.
    /// </summary>
    public override Vector3 GetHitPoint()
    {
        if (pagerButtonArrayList.Count > 0)
        {
            return base.GetHitPoint();
        }
        if (customCamera is null)
        {
            return Vector3.Zero;
        }
        var ray = customCamera.ScreenPointToRay(Input.MousePosition);
        if (!planeHit.Raycast(ray, out var distance))
        {
            return Vector3.Zero;
        }
        if (!Physics.Raycast(ray, out var hit) || hit.SceneObject.GetComponent<PagerButton>() is null)
        {
            return ray.GetPoint(distance);
        }
        return Vector3.Zero;
    }

    public override void OnTouchDown()
    {
        if (IsTouchBlocked())
        {
            return;
        }
        startTouchTimeInSeconds = Time.GameTime;
        bTranslating = false;
        // Both points start equal, so a touch that never drags leaves a difference of exactly
        // zero, which OnTouchUp reads as a tap.
        v3StartPos = v3LastPos = GetHitPoint();
        // A running glide must be cancelled, or the tween and the finger would both set the
        // strip's position.
        StopGlide();
        swipeCount++;
    }

    public override void OnTouchDrag()
    {
        if (IsTouchBlocked())
        {
            return;
        }
        var h = GetHitPoint().X;
        if (MathF.Abs(h - v3StartPos.X) > DeadZone)
        {
            Transform.Translate(new Vector3(h - v3LastPos.X, 0f, 0f), Space.Self);
        }
        // The last point advances even inside the dead zone, so the strip does not jump on leaving
        // it: from a start at 0, a finger at 0.4 moves nothing, and at 0.7 the strip moves 0.3,
        // not 0.7.
        v3LastPos = v3LastPos with { X = h };
    }

    public override void OnTouchUp()
    {
        if (pagerButtonsContainer is { isScrubbing: true })
        {
            return;
        }
        v3Delta = v3LastPos - v3StartPos;
        mousePosDiff = v3Delta.X;
        // Only the logged speed uses this time; the choice of page depends on distance alone.
        timeDiffSeconds = Time.GameTime - startTouchTimeInSeconds;
        if (mousePosDiff == 0f)
        {
            // A tap may have stopped a glide half way, so the current page is focused again to
            // finish centring it.
            FocusToPageNumber(currentPageIndex + 1, -1f, Ease.Linear);
        }
        else
        {
            bTranslating = true;
        }
    }

    /// <summary>
    /// Rebuilds the page and pager lists from the scene, inactive objects included, since pages
    /// outside the focus are hidden. Call it again after pages are added or removed, or indices
    /// will point at the wrong ones.
    /// </summary>
    public virtual void Restart()
    {
        pageContainerArrayList = [.. SceneObject.FindObjectsOfType<PageContainer>(includeInactive: true).OrderBy(p => p.Transform.Position.X)];
        var pagers = SceneObject.FindObjectsOfType<PagerButton>(includeInactive: true);
        foreach (var pager in pagers)
        {
            pager.mButtonHandler = this;
        }
        pagerButtonArrayList = [.. pagers.OrderBy(p => p.Transform.Position.X)];
        backButton = SceneObject.Find("BackButton")?.GetComponent<GenericButton>();
        if (Camera.Main is { } camera)
        {
            topLeftPosition = camera.ScreenToWorldPoint(Vector3.Zero);
            topRightPosition = camera.ScreenToWorldPoint(new Vector3(Screen.Width, 0f, 0f));
            // Holds the world X distance between the screen's left and right edges; OnEveryFrame
            // takes a sixth of it as the drag that turns a page.
            halfScreenDistance = topRightPosition.X - topLeftPosition.X;
            Log.Debug("SwipingPlane camera pixelHeight=" + camera.PixelHeight + " Screen.height=" + Screen.Height, this);
        }
        HideHighlighters();
        foreach (var button in NavigationButtons)
        {
            // Navigation buttons stay hidden until a focus ends and AdjustButtonsAfterDoneFocusing
            // shows those that lead somewhere.
            button?.SetActive(false);
        }
    }

    public override void OnEveryFrame()
    {
        // Keys are read only with no finger down, and not when the input system has given them to
        // a text field.
        if (Input.TouchCount == 0 && !(Engine is { } engine && UiInputSystem.For(engine).KeysWentToText))
        {
            HandleNonTouchInput();
        }
        if (!bTranslating)
        {
            return;
        }
        // The flag is cleared at once so that each release is settled a single time.
        bTranslating = false;
        Log.Debug("SwipingPlane::Update currentPageIndex=" + currentPageIndex + " currentPageIndex=" + currentPageIndex, this);
        // This guard also protects NearestPage, which starts by indexing the list with
        // currentPageIndex.
        if (currentPageIndex < 0 || currentPageIndex >= pageContainerArrayList.Count)
        {
            return;
        }
        var nearest = NearestPage();
        int target;
        // While the current page is still the nearest, the length of the drag decides. With a
        // screen span of 12 the limit is 2: at index 2, a drag of -2.5 gives index 3 and target
        // page 4, while -1.5 glides back to page 3.
        if (nearest.pageNumber == currentPageIndex + 1)
        {
            var index = currentPageIndex;
            if (MathF.Abs(mousePosDiff) > halfScreenDistance / 6f)
            {
                Log.Debug("speed=" + MathF.Abs(mousePosDiff / timeDiffSeconds), this);
                if (mousePosDiff < 0f)
                {
                    Log.Debug("index incereasing", this);
                    index++;
                }
                else
                {
                    Log.Debug("index decereasing", this);
                    index--;
                }
            }
            // Clamping makes a long drag past the first or last page glide back to that page.
            currentPageIndex = Math.Clamp(index, 0, pageContainerArrayList.Count - 1);
            target = currentPageIndex + 1;
        }
        else
        {
            // The strip was dragged far enough for another page to be nearest, so that page wins
            // whatever the limit says, even if several pages were passed.
            target = nearest.pageNumber;
            currentPageIndex = target - 1;
        }
        FocusToPageNumber(target, -1f, Ease.Linear);
    }

    public virtual void HandlePagerClick(PagerButton button)
    {
        switch (button.Name)
        {
            case "PagerFirstPageHotspot":
                FocusToPageNumber(1, -1f, Ease.Linear);
                break;
            case "PagerLastPageHotspot":
                FocusToPageNumber(pageContainerArrayList.Count, -1f, Ease.Linear);
                break;
            default:
                if (PageNumberOf(button.Name) is { } number)
                {
                    // A zero duration jumps straight to the page, whereas the two hotspots above
                    // glide with the default time.
                    FocusToPageNumber(number, 0f, Ease.Linear);
                }
                break;
        }
    }

    /// <summary>
    /// Focuses a page by its 1-based number; a negative duration means the default glide and zero a
    /// jump. For page 4, pages 3, 4 and 5 are made visible, the others invisible, and only page 4's
    /// pager is marked. An unknown number moves nothing and leaves currentPageIndex alone, though
    /// visibility and marks are still updated.
    /// </summary>
    public virtual void FocusToPageNumber(int pageNumber, float tweenDuration, Ease easeType)
    {
        Log.Debug("SwipingPlane::FocusToPageNumber " + pageNumber, this);
        for (var i = 0; i < pageContainerArrayList.Count; i++)
        {
            var page = pageContainerArrayList[i];
            var p = GetPageNumberFromPage(page);
            // Pagers are paired with pages by list position, and there may be fewer pagers than
            // pages.
            var pager = i < pagerButtonArrayList.Count ? pagerButtonArrayList[i] : null;
            if (p == pageNumber)
            {
                currentPageIndex = pageNumber - 1;
                focusToSceneObject(page.SceneObject, tweenDuration, easeType);
                page.MakeVisible();
                pager?.SetCurrent(true);
            }
            else if (p == pageNumber - 1 || p == pageNumber + 1)
            {
                page.MakeVisible();
                pager?.SetCurrent(false);
            }
            else
            {
                page.MakeInvisible();
                pager?.SetCurrent(false);
            }
        }
    }

    public virtual void onDoneFocusing()
    {
        swipeCount = 0;
        AdjustButtonsAfterDoneFocusing();
    }

    public virtual void AdjustButtonsAfterDoneFocusing()
    {
        var hasPrevious = currentPageIndex > 0;
        var hasNext = currentPageIndex < pageContainerArrayList.Count - 1;
        previousButton?.SetActive(hasPrevious);
        rewindButton?.SetActive(hasPrevious);
        rewindToStartButton?.SetActive(hasPrevious);
        nextButton?.SetActive(hasNext);
        ffwdButton?.SetActive(hasNext);
        ffwdToEndButton?.SetActive(hasNext);
    }

    public virtual void focusToSceneObject(SceneObject target, float tweenDuration, Ease easeType)
    {
        // Compared before the field is overwritten below; a return to the same page, as after a
        // short drag, uses EaseOutExpo instead of the caller's easing.
        var sameTarget = target == currentTargetSceneObject;
        Tween.Cancel(SceneObject);
        currentTargetSceneObject = target;
        // The strip moves opposite to the page's own offset: a page at local X 20 is centred by
        // putting the strip at -20.
        var destination = -target.Transform.LocalPosition.X;
        if (tweenDuration != 0f)
        {
            var time = tweenDuration < 0f ? DefaultGlideSeconds : tweenDuration;
            Tween.MoveX(SceneObject, destination, time)
                .SetEase(sameTarget ? Ease.EaseOutExpo : easeType)
                .OnComplete(nameof(onDoneFocusing), this);
        }
        else
        {
            var local = Transform.LocalPosition;
            Transform.LocalPosition = local with { X = destination };
            // No tween runs on this path, so the buttons are updated directly instead of through
            // onDoneFocusing, and swipeCount keeps its value.
            AdjustButtonsAfterDoneFocusing();
        }
        HideHighlighters();
        // The index is taken from the list as well, so a caller that passes an object directly
        // also leaves currentPageIndex right; an object that is not a page leaves it unchanged.
        var index = pageContainerArrayList.FindIndex(p => p?.SceneObject == target);
        if (index >= 0)
        {
            currentPageIndex = index;
        }
    }

    public int GetPageNumberFromPage(PageContainer? container) => container?.pageNumber ?? -1;

    /// <summary>
    /// Looks only at the object's direct parent and returns list position plus one, or -1 when that
    /// parent is not a page.
    /// </summary>
    public int GetPageNumberForObject(SceneObject objectToFind)
    {
        var index = pageContainerArrayList.FindIndex(p => objectToFind.Parent == p.SceneObject);
        return index < 0 ? -1 : index + 1;
    }

    /// <summary>
    /// Finds the page through a child named after the level, such as "12" for level 12; null when
    /// no page has one.
    /// </summary>
    public PageContainer? GetPageContainerContainingLevel(int levelNumber)
    {
        Log.Debug("GetPageContainerContainingLevel " + levelNumber, this);
        var name = levelNumber.ToString(CultureInfo.InvariantCulture);
        return pageContainerArrayList.FirstOrDefault(p => p.SceneObject.FindChild(name) is not null);
    }

    public MahjongLevelButton? GetLevelButton(int levelNumber) =>
        pageContainerArrayList.Where(p => p is not null).SelectMany(p => p.buttons).FirstOrDefault(b => b.levelNo == levelNumber);

    /// <summary>Arrows page, up and down move focus between the page and the back button, confirm presses.</summary>
    protected virtual void HandleNonTouchInput()
    {
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        var upPressed = Input.GetKeyDown(KeyCode.UpArrow);
        var (lastH, lastV) = (previousXAxisValue, previousYAxisValue);
        // The raw readings are stored before h and v are zeroed below; storing the zeroed ones
        // would make a held stick count as a new push on a later frame.
        previousXAxisValue = h;
        previousYAxisValue = v;
        // An axis acts only when its sign changes. Readings of 0, 0.3 and 0.8 act once, at 0.3,
        // and the return to 0 does nothing because the value itself is then 0.
        if (MathF.Sign(lastV) == MathF.Sign(v))
        {
            v = 0f;
        }
        if (MathF.Sign(lastH) == MathF.Sign(h))
        {
            h = 0f;
        }

        // Up and down do the same thing: each press toggles between the page and the back button,
        // so without a back button there is nothing to toggle.
        if ((v != 0f || upPressed || Input.GetKeyDown(KeyCode.DownArrow)) && backButton is not null)
        {
            isPageNavActive = !isPageNavActive;
            if (isPageNavActive)
            {
                backButton.Highlight();
            }
            else
            {
                backButton.Unhighlight();
            }
            PlayNavigationSound();
        }

        if (h < 0f || Input.GetKeyDown(KeyCode.LeftArrow))
        {
            LeavePageNavigation();
            Log.Debug("Left arrow", this);
            FocusByKey(Math.Max(currentPageIndex - 1, 0));
        }
        else if (h > 0f || Input.GetKeyDown(KeyCode.RightArrow))
        {
            LeavePageNavigation();
            FocusByKey(Math.Min(currentPageIndex + 1, pageContainerArrayList.Count - 1));
        }

        var confirm = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0);
        // An open dialog keeps the confirm key from also pressing the button or level behind it.
        if (!confirm || GenericDialogController.isDialogVisible)
        {
            return;
        }
        if (isPageNavActive)
        {
            backButton?.HandleKeyDownFromNonTouch();
        }
        else if (currentPageIndex >= 0 && currentPageIndex < pageContainerArrayList.Count
            && pageContainerArrayList[currentPageIndex].GetComponent<LevelButton>() is { } levelButton)
        {
            levelButton.HandleKeyDownFromNonTouch();
        }
    }

    private void LeavePageNavigation()
    {
        isPageNavActive = false;
        backButton?.Unhighlight();
    }

    private void FocusByKey(int index)
    {
        // Catches an empty list and a right arrow pressed before any focus, where -99 + 1 gives
        // -98. A left arrow in that state is raised to 0 and opens the first page.
        if (index < 0 || index >= pageContainerArrayList.Count)
        {
            return;
        }
        // Through the page number, so the page arrived at and its neighbours are drawn and its pager button marked.
        FocusToPageNumber(GetPageNumberFromPage(pageContainerArrayList[index]), DefaultGlideSeconds, Ease.Linear);
        PlayNavigationSound();
    }

    private bool IsTouchBlocked() => GenericDialogController.isDialogVisible || pagerButtonsContainer is { isScrubbing: true };

    private void StopGlide() => Tween.Cancel(SceneObject);

    private PageContainer NearestPage()
    {
        var nearest = pageContainerArrayList[currentPageIndex];
        // Upper limit of the search: if no page is closer to the camera than this, the current
        // page is returned.
        var best = 90000f;
        var cameraPosition = Camera.Main?.Transform.Position ?? Vector3.Zero;
        foreach (var page in pageContainerArrayList)
        {
            var distance = Vector3.Distance(page.Transform.Position, cameraPosition);
            if (distance < best)
            {
                best = distance;
                nearest = page;
            }
        }
        return nearest;
    }

    private void HideHighlighters()
    {
        // A paged grid leaves the entries of pages outside its window empty.
        foreach (var page in pageContainerArrayList)
        {
            page?.SceneObject.FindChild("Highlighter")?.SetActive(false);
        }
    }

    private static GenericButton? ButtonNamed(string name) => SceneObject.Find(name)?.GetComponent<GenericButton>();

    /// <summary>
    /// Reads the number after "Pager". NumberStyles.None accepts digits only, so "Pager7" gives 7,
    /// while "Pager-1" and "PagerFirstPageHotspot" give null.
    /// </summary>
    private static int? PageNumberOf(string name) =>
        name.StartsWith(PagerPrefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(PagerPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : null;

    private static void PlayNavigationSound()
    {
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.joystickNavSound);
    }
}
