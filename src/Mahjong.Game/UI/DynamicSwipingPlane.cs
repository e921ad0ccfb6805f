/*
 * Drives a paged level grid from three linked structures: pageContainerArrayList has one slot per
 * page of the open pack, pagerButtonArrayList the matching pager buttons, and pageContainerPool
 * the page objects that fill the slots. SetupPages computes the ranges and must run before any
 * focus, since IsInPack tests against the slot count. Swipes, clicks, pager presses and keys all
 * end in FocusToPageNumber or its gradual walk, which title the page, let ApplyWindow fill the
 * slots and then slide to it. Page numbers start at 1, while currentPageIndex is the page number
 * minus 1. AdjustPositions redoes the layout when the screen or banner changes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.Screens;

namespace Mahjong.Game.UI;

/// <summary>
/// The level grid: one pack of consecutive boards as a strip of pages of level buttons. Page numbers run on
/// across packs, so each names one fixed range of levels. Only a pool of page objects exists; a focus fills
/// the pages of its window (the current page and <c>pool / 2</c> either side) from the pool, empties the
/// others, titles the page with its boards and lets go of board data far from it.
/// </summary>
public class DynamicSwipingPlane : SwipingPlane
{
    public SceneObject? pageTemplate;
    public SceneObject? pagerButtonTemplate;
    public BoxCollider2D? pagerButtonContainerCollider;
    public SceneObject? pageContainerParent;
    public SceneObject? pagerContainer;
    /// <summary>
    /// Owns the page objects in pool mode. A page with pageNumber -1 is empty, and
    /// shouldNotBePurged marks those that GetPageContainerFromPool must not hand out for another
    /// page.
    /// </summary>
    public List<PageContainer> pageContainerPool = [];
    public TextMesh? pagerText;
    public TextMesh? pagerTextShadow;
    public Color[] thumbImageTints = [];
    public Color[] textTints = [];
    /// <summary>
    /// First and last level of the open pack, both inclusive and counted from 1; the last is cut to
    /// numOfLevels in a pack that is not full.
    /// </summary>
    public int startLevelNumber;
    public int endLevelNumber;
    /// <summary>
    /// First and last page of the open pack in the numbering that runs across packs, so the second
    /// pack does not start again at 1.
    /// </summary>
    public int startPageNumber;
    public int endPageNumber;
    public float pageSpacing;
    /// <summary>
    /// No screen has this size, so the first OnEveryFrame lays the pages out.
    /// </summary>
    public int lastScreenWidth = -1;
    public int lastScreenHeight = -1;
    public int numberOfPages;
    public int numberOfLevelsPerPack = 160;
    public int currentPackNumber = 1;
    public int numOfPagesPerPack;
    /// <summary>
    /// Taken from the number of buttons on the page template, so changing the template shifts which
    /// levels a page number stands for.
    /// </summary>
    public int numOfLevelsPerPage;
    public int numOfLevels;
    public float pageContainerCenterY;
    /// <summary>
    /// Should be odd: 7 gives a window of three pages either side plus the current one, exactly the
    /// pool, while 6 would also give a half of 3 and want one page more than exists.
    /// </summary>
    public int numOfPagesInPool = 7;
    public bool firstSwipe = true;
    public Routine? gradualFocusRoutine;

    /// <summary>Pages come from the pool; off, every page of the pack gets a page object of its own and nothing is recycled.</summary>
    public bool USE_POOL = true;

    /// <summary>The capture component the level buttons' authoring capture uses; the scene may leave it out.</summary>
    public MahjongCameraCapture? thumbCameraCaptureInstance;

    /// <summary>How far the authoring screenshot batch has come: the last level it captured.</summary>
    public int currentScreenShotIndex;

    /// <summary>Horizontal and vertical distance between the buttons' centres on a page.</summary>
    public Vector2 buttonSpacing = new(300f, 190f);

    /// <summary>Room kept free above and below the pages for the title and the pager, in world units; more above on a narrow screen.</summary>
    public float reservedTop = 80f;
    public float reservedTopNarrow = 150f;
    public float reservedBottom = 70f;

    /// <summary>A safe area narrower than this, in world units, is narrow.</summary>
    public float narrowWidth = 960f;

    /// <summary>The button the keys have chosen on the current page; none while the keys turn pages.</summary>
    public MahjongLevelButton? keyFocusedButton;

    /// <summary>
    /// Serves as both the wait between steps of a gradual walk and the length of each slide, so one
    /// slide ends as the next begins.
    /// </summary>
    private const float GradualStepSeconds = 0.2f;

    public override void OnCreated()
    {
        base.OnCreated();
        MahjongUtil.shouldReinitializeBoardsData = true;
        numOfLevels = MahjongUtil.GetNumOfLevels(false);
        // Without the pool the template is used merely to count its buttons; the pages themselves
        // are made later by SetupPages.
        if (pageTemplate is not null && !USE_POOL)
        {
            var template = pageTemplate.GetComponent<PageContainer>();
            template?.StoreButtons();
            numOfLevelsPerPage = template?.buttons.Count ?? 0;
        }
        else if (pageTemplate is not null)
        {
            for (var i = 0; i < numOfPagesInPool; i++)
            {
                var copy = SceneObject.Instantiate(pageTemplate, pageContainerParent ?? SceneObject);
                copy.Name = "PoolPage" + (i + 1).ToString(CultureInfo.InvariantCulture);
                if (copy.GetComponent<PageContainer>() is { } page)
                {
                    page.StoreButtons();
                    // Marks the page as empty, so that SetupPage does not take it for one already
                    // filled.
                    page.pageNumber = -1;
                    pageContainerPool.Add(page);
                }
                copy.SetActive(false);
            }
            numOfLevelsPerPage = pageContainerPool.Count > 0 ? pageContainerPool[0].buttons.Count : 0;
        }
        backButton = SceneObject.Find("BackButton")?.GetComponent<GenericButton>();
    }

    /// <summary>Works out the open pack's levels and pages and rebuilds the pager bar and the page list.</summary>
    public void SetupPages()
    {
        var p = Math.Max(1, numberOfLevelsPerPack);
        var b = Math.Max(1, numOfLevelsPerPage);
        // Rounds up so that a partly filled pack counts: 400 levels at 160 per pack give 559 / 160
        // = 3 packs.
        var packs = Math.Max(1, (numOfLevels + p - 1) / p);
        currentPackNumber = Math.Clamp(currentPackNumber, 1, packs);
        var k = currentPackNumber;
        startLevelNumber = (p * (k - 1)) + 1;
        endLevelNumber = Math.Min(numOfLevels, p * k);
        // Pages of a full pack, rounded up. With 12 levels per page, 160 levels need 14 pages, the
        // last holding four.
        numOfPagesPerPack = (p + b - 1) / b;
        startPageNumber = ((k - 1) * numOfPagesPerPack) + 1;
        // Counts just the pages this pack's levels need. For pack 3 of 400 levels, startPageNumber
        // is 29 and 80 levels fill 7 pages, so the end is 28 + 7 = 35.
        endPageNumber = ((k - 1) * numOfPagesPerPack) + ((endLevelNumber - (p * (k - 1)) + b - 1) / b);
        numberOfPages = numOfPagesPerPack * packs;
        endPageNumber = Math.Min(endPageNumber, numberOfPages);
        Log.Debug("DynamicSwipingPlane::SetupPages pack " + k + " levels " + startLevelNumber + " to " + endLevelNumber
            + ", pages " + startPageNumber + " to " + endPageNumber + " of " + numberOfPages, this);

        if (!USE_POOL)
        {
            // Pages made by OwnPage belong to the slots and go with them; in pool mode the page
            // objects stay in the pool and the slots alone are cleared below.
            foreach (var old in pageContainerArrayList)
            {
                if (old is not null)
                {
                    old.SceneObject.SetParent(null, worldPositionStays: true);
                    SceneObject.Destroy(old.SceneObject);
                }
            }
        }
        foreach (var pager in pagerButtonArrayList)
        {
            SceneObject.Destroy(pager.SceneObject);
        }
        pagerButtonArrayList.Clear();
        pageContainerArrayList.Clear();
        var n = Math.Max(0, endPageNumber - startPageNumber + 1);
        // Pager buttons sit at most 0.3 units apart and closer when n of them would not fit the
        // container's width; zero pages avoid the division.
        var s = n == 0 ? 0f : MathF.Min(0.3f * PagerUnit, (pagerButtonContainerCollider?.Size.X ?? 0f) / n);
        for (var page = startPageNumber; page <= endPageNumber; page++)
        {
            if (pagerButtonTemplate is not null)
            {
                var copy = SceneObject.Instantiate(pagerButtonTemplate, pagerContainer ?? SceneObject);
                copy.Name = "Pager" + page.ToString(CultureInfo.InvariantCulture);
                // Centres the row on the container. With n = 14 and s = 0.3 the first button is at
                // 0.15 - 2.1 = -1.95 and the last at 1.95.
                copy.Transform.LocalPosition = new Vector3((s / 2f) - (s * n / 2f) + ((page - startPageNumber) * s), 0f, 0f);
                copy.SetActive(true);
                if (copy.GetComponent<PagerButton>() is { } pager)
                {
                    pager.mButtonHandler = this;
                    pagerButtonArrayList.Add(pager);
                }
            }
            // In pool mode the slot starts as null and ApplyWindow fills it when its page comes
            // near, so code reading the list must allow for null.
            pageContainerArrayList.Add(USE_POOL ? null! : OwnPage(page)!);
        }
        // After a change of pack the old index lies outside the new range and falls back to the
        // pack's first page; an index still inside is kept.
        if (currentPageIndex < startPageNumber - 1 || currentPageIndex > endPageNumber - 1)
        {
            currentPageIndex = startPageNumber - 1;
        }
    }

    /// <summary>World units of the pager's 0.3 spacing cap: the scene's pager strip is drawn in interface units.</summary>
    public float PagerUnit = 1f;

    // A page object of its own for the page, set up: the non-pool mode's.
    private PageContainer? OwnPage(int pageNumber)
    {
        // Without a template, or with a copy that has no PageContainer, the result is null and the
        // slot stays empty.
        if (pageTemplate is null || SceneObject.Instantiate(pageTemplate, pageContainerParent ?? SceneObject) is not { } copy
            || copy.GetComponent<PageContainer>() is not { } page)
        {
            return null;
        }
        page.StoreButtons();
        // SetupPage returns early when the numbers match, so a copy has to start with a number
        // that no page uses.
        page.pageNumber = -1;
        copy.SetActive(true);
        SetupPage(page, pageNumber);
        copy.Transform.LocalPosition = new Vector3(pageSpacing * (pageNumber - startPageNumber), pageContainerCenterY, 0f);
        return page;
    }

    public override void Restart()
    {
        if (!USE_POOL)
        {
            // The scene's own pages and pager buttons, left to right.
            pageContainerArrayList = [.. SceneObject.FindObjectsOfType<PageContainer>().OrderBy(p => p.Transform.Position.X)];
            pagerButtonArrayList = [.. SceneObject.FindObjectsOfType<PagerButton>().Where(p => p.Name.StartsWith("Pager", StringComparison.Ordinal)).OrderBy(p => p.Transform.Position.X)];
            foreach (var pager in pagerButtonArrayList)
            {
                pager.mButtonHandler = this;
            }
        }
        if (Camera.Main is { } camera)
        {
            topLeftPosition = camera.ScreenToWorldPoint(Vector3.Zero);
            topRightPosition = camera.ScreenToWorldPoint(new Vector3(Screen.Width, 0f, 0f));
            // Holds the whole width of the screen in world units, not half of it; the swipe
            // threshold is a share of this value.
            halfScreenDistance = topRightPosition.X - topLeftPosition.X;
        }
        foreach (var page in pageContainerArrayList)
        {
            page?.SceneObject.FindChild("Highlighter")?.SetActive(false);
        }
        // Both stay hidden until AdjustButtonsAfterDoneFocusing decides which of them the page
        // needs.
        nextButton?.SetActive(false);
        previousButton?.SetActive(false);
    }

    public override void OnEveryFrame()
    {
        // The banner insets are compared with those of the last layout, so a banner that appears
        // or goes leads to a new layout although the screen size is unchanged.
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight || AdMobController.ShownBannerInsets() != _laidOutForBanner)
        {
            lastScreenWidth = Screen.Width;
            lastScreenHeight = Screen.Height;
            AdjustPositions();
        }
        // While the pager is scrubbed, key input and a finished swipe both wait; the layout check
        // above still runs.
        if (pagerButtonsContainer is { isScrubbing: true })
        {
            return;
        }
        if (Input.TouchCount == 0 && !(Engine is { } engine && UiInputSystem.For(engine).KeysWentToText))
        {
            HandleNonTouchInput();
        }
        if (!bTranslating)
        {
            return;
        }
        // Cleared before the range check, so one finished swipe is handled once even when that
        // check rejects it.
        bTranslating = false;
        if (currentPageIndex < startPageNumber - 1 || currentPageIndex > startPageNumber + pageContainerArrayList.Count)
        {
            return;
        }
        // The drag must cover an eighth of the screen width, but at least 1.25 pager units: a
        // width of 1600 needs 200.
        var threshold = MathF.Max(1.25f * PagerUnit, 0.125f * halfScreenDistance);
        if (firstSwipe)
        {
            firstSwipe = false;
            Log.Debug("DynamicSwipingPlane swipe threshold " + threshold, this);
        }
        // A single short drag slides back to the same page; when swipeCount is not 1, even a short
        // drag turns the page.
        if (MathF.Abs(mousePosDiff) < threshold && swipeCount == 1)
        {
            FocusToPageNumber(currentPageIndex + 1, 1.5f, Ease.EaseOutExpo);
            return;
        }
        // A negative difference goes to the next page. The clamp makes a swipe past the pack's
        // first or last page settle on that page again.
        var index = Math.Clamp(currentPageIndex + (mousePosDiff < 0f ? 1 : -1), startPageNumber - 1, endPageNumber - 1);
        FocusToPageNumber(index + 1, GradualStepSeconds, Ease.Linear);
    }

    public override void HandleButtonClick(GenericButton button)
    {
        // These two return at once, so a hotspot that is also a PagerButton is not handled a
        // second time by HandlePagerClick.
        switch (button.Name)
        {
            case "PagerFirstPageHotspot":
                FocusToPageNumber(startPageNumber, 0f, Ease.Linear);
                return;
            case "PagerLastPageHotspot":
                FocusToPageNumber(endPageNumber, 0f, Ease.Linear);
                return;
        }
        if (button is PagerButton pager)
        {
            HandlePagerClick(pager);
        }
        switch (button.Name)
        {
            case "NextButton":
                // The index is one below the page number, so index + 2 is the next page and the
                // plain index the previous one. FocusToPageNumber ignores a number outside the
                // pack.
                FocusToPageNumber(currentPageIndex + 2, 0.75f, Ease.EaseOutBack);
                break;
            case "PreviousButton":
                FocusToPageNumber(currentPageIndex, 0.75f, Ease.EaseOutBack);
                break;
            case "PackButton1":
            case "PackButton2":
                currentPackNumber = button.Name == "PackButton1" ? 1 : 2;
                // The order matters: SetupPages makes the new slots and startPageNumber, Restart
                // resets the positions and side buttons, and then the focus can find its page
                // inside the pack.
                SetupPages();
                Restart();
                FocusToPageNumber(startPageNumber, 0f, Ease.Linear);
                break;
        }
    }

    public override void HandlePagerClick(PagerButton button)
    {
        var scrubbing = pagerButtonsContainer is { isScrubbing: true };
        var current = currentPageIndex + 1;
        // While scrubbing, fast forward and rewind jump straight to the pack's ends. Otherwise
        // they walk jumpAmount pages, cut at the ends: from page 12 with a jump of 5, page 14 is
        // the limit in a pack ending there.
        if (button.isFastForwardButton)
        {
            if (scrubbing)
            {
                FocusToPageNumber(endPageNumber, 0f, Ease.Linear);
            }
            else
            {
                StartGradual(Math.Min(endPageNumber, current + button.jumpAmount));
            }
        }
        else if (button.isFastForwardToEndButton)
        {
            if (!scrubbing)
            {
                StartGradual(endPageNumber);
            }
        }
        else if (button.isRewindButton)
        {
            if (scrubbing)
            {
                FocusToPageNumber(startPageNumber, 0f, Ease.Linear);
            }
            else
            {
                StartGradual(Math.Max(startPageNumber, current - button.jumpAmount));
            }
        }
        else if (button.isRewindToStartButton)
        {
            if (!scrubbing)
            {
                StartGradual(startPageNumber);
            }
        }
        else if (button.Name == "PagerFirstPageHotspot")
        {
            FocusToPageNumber(startPageNumber, 0f, Ease.Linear);
        }
        else if (button.Name == "PagerLastPageHotspot")
        {
            FocusToPageNumber(endPageNumber, 0f, Ease.Linear);
        }
        else if (button.Name.StartsWith("Pager", StringComparison.Ordinal)
            && int.TryParse(button.Name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            // The digits after "Pager" are the page number that SetupPages put in the name, so
            // "Pager17" leads to page 17; a name with anything but digits there is ignored.
            FocusToPageNumber(number, 0f, Ease.Linear);
        }
    }

    public override void FocusToPageNumber(int pageNumber, float tweenDuration, Ease easeType)
    {
        Log.Debug("DynamicSwipingPlane::FocusToPageNumber " + pageNumber, this);
        if (!IsInPack(pageNumber))
        {
            Log.Debug("DynamicSwipingPlane::FocusToPageNumber " + pageNumber + " is outside the pack", this);
            return;
        }
        TitlePage(pageNumber, pageNumber);
        if (USE_POOL)
        {
            // Must precede the loop below, which looks for the page among the filled slots. All
            // pages are placed again because pageSpacing may have changed since they were filled.
            ApplyWindow(pageNumber, positionAll: true);
        }
        // Tested after ApplyWindow, since the button's page object may just have been given to
        // another page number.
        if (keyFocusedButton is { } focused && GetPageOf(focused) != pageNumber)
        {
            SetKeyFocus(null);
        }
        for (var i = 0; i < pageContainerArrayList.Count; i++)
        {
            var page = pageContainerArrayList[i];
            var pager = i < pagerButtonArrayList.Count ? pagerButtonArrayList[i] : null;
            if (page is not null && page.pageNumber == pageNumber)
            {
                // Set before the slide and again after it, so that both the inherited call and the
                // code that follows work with this page's index.
                currentPageIndex = pageNumber - 1;
                focusToSceneObject(page.SceneObject, tweenDuration, easeType);
                currentPageIndex = pageNumber - 1;
                page.MakeVisible();
                pager?.SetCurrent(true);
            }
            else
            {
                page?.MakeVisible();
                pager?.SetCurrent(false);
            }
        }
    }

    /// <summary>Walks page by page to <paramref name="targetPageNumber"/>, a step every 0.2 s.</summary>
    public IEnumerator FocusToPageNumberGradual(int targetPageNumber)
    {
        Log.Debug("DynamicSwipingPlane::FocusToPageNumberGradual " + targetPageNumber, this);
        var current = currentPageIndex + 1;
        // A target outside the pack, or the page already shown, ends the walk before anything is
        // titled or moved.
        if (targetPageNumber == current || !IsInPack(targetPageNumber))
        {
            yield break;
        }
        var direction = targetPageNumber < current ? -1 : 1;
        // Long walks take three pages at a time. From page 1 to 6 the test reads 6 - 0 = 6, so the
        // stride is 3; from page 1 to 5 it reads 5 and the stride stays 1.
        if (Math.Abs(targetPageNumber - currentPageIndex) > 5)
        {
            direction *= 3;
        }
        var w = current;
        // A long way to the last page is cut short. From page 1 to 14, w becomes 11, and one
        // stride of 3 arrives.
        if (targetPageNumber == endPageNumber && w < targetPageNumber - 3)
        {
            w = targetPageNumber - 3;
        }
        if (targetPageNumber == startPageNumber)
        {
            // The way back to the first page is counted from three pages after it: from page 14 to
            // 1, w becomes 4 and a stride of -3 lands on 1.
            w = Math.Min(targetPageNumber + 3, endPageNumber + 3);
        }
        while (w != targetPageNumber)
        {
            w += direction;
            // A stride may not jump past the target. From page 4 to 12 in a pack ending at 14, w
            // runs 7, 10 and then 13, which is cut to 12.
            if ((direction > 0 && w > targetPageNumber) || (direction < 0 && w < targetPageNumber))
            {
                w = targetPageNumber;
            }
            TitlePage(w, targetPageNumber);
            // Placing just the newly filled pages leaves the others where they are during the
            // walk.
            ApplyWindow(w, positionAll: false);
            for (var i = 0; i < pageContainerArrayList.Count; i++)
            {
                var page = pageContainerArrayList[i];
                var pager = i < pagerButtonArrayList.Count ? pagerButtonArrayList[i] : null;
                if (page is not null && page.pageNumber == w)
                {
                    // The index follows each step, so a walk stopped halfway leaves it at the last
                    // page reached.
                    currentPageIndex = w - 1;
                    focusToSceneObject(page.SceneObject, GradualStepSeconds, w == targetPageNumber ? Ease.EaseOutExpo : Ease.Linear);
                    currentPageIndex = w - 1;
                    page.MakeVisible();
                    pager?.SetCurrent(true);
                }
                else
                {
                    page?.MakeVisible();
                    pager?.SetCurrent(false);
                }
            }
            yield return new WaitForSeconds(GradualStepSeconds);
        }
    }

    public override void AdjustButtonsAfterDoneFocusing()
    {
        // The limits are the pack's own, so the first page of the second pack shows no way back
        // although lower page numbers exist.
        var current = currentPageIndex + 1;
        var hasPrevious = current > startPageNumber;
        var hasNext = current < endPageNumber;
        previousButton?.SetActive(hasPrevious);
        rewindButton?.SetActive(hasPrevious);
        rewindToStartButton?.SetActive(hasPrevious);
        nextButton?.SetActive(hasNext);
        ffwdButton?.SetActive(hasNext);
        ffwdToEndButton?.SetActive(hasNext);
    }

    /// <summary>Lays the pool's pages out for the screen and refocuses the current page.</summary>
    public void AdjustPositions()
    {
        if (Camera.Main is { } camera)
        {
            var safe = Screen.SafeArea;
            var left = camera.ScreenToWorldPoint(new Vector3(safe.XMin, 0f, 0f)).X;
            var right = camera.ScreenToWorldPoint(new Vector3(safe.XMax, 0f, 0f)).X;
            // Pages stand 1.15 safe-area widths apart, which keeps the neighbours out of the safe
            // area while one page is centred.
            pageSpacing = 1.15f * MathF.Abs(right - left);
            halfScreenDistance = MathF.Abs(camera.ScreenToWorldPoint(new Vector3(Screen.Width, 0f, 0f)).X - camera.ScreenToWorldPoint(Vector3.Zero).X);
        }
        var (top, bottom) = SafeTopAndBottom();
        // Dividing by 1.15 gives the safe width back; without a camera this rests on the spacing
        // of an earlier layout.
        var narrow = pageSpacing / 1.15f < narrowWidth;
        var upper = top - (narrow ? reservedTopNarrow : reservedTop);
        var lower = bottom + reservedBottom;
        // Centre of the room between title and pager. With top 360, bottom -360 and the wide
        // reserves of 80 and 70, the room runs from -290 to 280 and its centre is -5.
        pageContainerCenterY = (upper + lower) / 2f;
        var pages = USE_POOL ? pageContainerPool : pageContainerArrayList;
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i] is not { } page)
            {
                continue;
            }
            LayOutButtons(page);
            page.AdjustPosition();
            // FitBetween needs the buttons' final count and spacing and may lower the shared
            // scale, so it comes before ApplyScale.
            FitBetween(page, upper - lower);
            page.Transform.LocalScale = Vector3.One;
            // In pool mode i is the pool order, not the page order; the focus at the end of this
            // method moves the filled pages to their slots' places.
            page.Transform.LocalPosition = new Vector3(pageSpacing * i, pageContainerCenterY, 0f);
            page.ApplyScale();
        }
        if (GetComponent<BoxCollider2D>() is { } area)
        {
            // The touch area is widened with the strip: the offset below puts its left edge one
            // page before the first page and its right edge three page spacings after the last
            // page's centre.
            var width = pageSpacing * (pageContainerArrayList.Count + 4);
            area.Size = area.Size with { X = width };
            area.Offset = area.Offset with { X = (width - (2f * pageSpacing)) / 2f };
        }
        if (currentPageIndex < 0)
        {
            currentPageIndex = 0;
        }
        // A focus of zero duration puts the current page back in the centre under the new spacing
        // and refreshes the window.
        FocusToPageNumber(currentPageIndex + 1, 0f, Ease.Linear);
    }

    public void ToggleMoreStat(bool isOn)
    {
        Log.Debug("DynamicSwipingPlane::ToggleMoreStat " + isOn, this);
        foreach (var page in USE_POOL ? pageContainerPool : pageContainerArrayList)
        {
            page?.ToggleMoreStat(isOn);
        }
        FocusToPageNumber(currentPageIndex + 1, 0f, Ease.Linear);
    }

    public void PurgeAllPageContainers()
    {
        foreach (var page in pageContainerPool)
        {
            page.shouldNotBePurged = false;
            // Resetting the number makes ApplyWindow see a mismatch in slots that still refer to
            // the page, so the next focus fills it again.
            page.pageNumber = -1;
            page.isVisible = false;
            page.SceneObject.SetActive(false);
        }
    }

    /// <summary>Lets go of the board data sections far from the level's.</summary>
    public void UnloadResources(int startLevelNumber)
    {
        // The parameter hides the field of the same name: the section is that of the level passed
        // in, not of the pack's first level.
        if (BoardsDataCollection.instance is { } collection)
        {
            collection.UnloadFarResources(collection.GetSectionNumberForLevelNumber(startLevelNumber), 4, 8);
            // Released at once, not at the next hand-over: paging through every pack would otherwise keep them all.
            collection.ReleaseUnusedSections();
        }
    }

    /// <summary>The pool page that shows the page already, else the first unprotected one, else none.</summary>
    public PageContainer? GetPageContainerFromPool(int pageNumber) =>
        pageContainerPool.FirstOrDefault(p => p.pageNumber == pageNumber) ?? pageContainerPool.FirstOrDefault(p => !p.shouldNotBePurged);

    /// <summary>The page of the open pack that holds the level, or -1.</summary>
    public int GetPageNumberForLevelNumber(int levelNumber)
    {
        if (pageContainerArrayList.Count == 0 || numOfLevelsPerPage <= 0)
        {
            return -1;
        }
        for (var i = 0; i < pageContainerArrayList.Count; i++)
        {
            // Slot i covers numOfLevelsPerPage levels in a row. In a pack starting at level 161
            // and page 15, with 12 per page, level 175 lies in slot 1 (173 to 184), which is page
            // 16.
            var first = startLevelNumber + (numOfLevelsPerPage * i);
            if (levelNumber >= first && levelNumber <= first + numOfLevelsPerPage - 1)
            {
                return startPageNumber + i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Inverse of the page lookup for the current page: with the pack at level 161 and page 15,
    /// index 15 gives 161 + 12 * 1 = 173.
    /// </summary>
    public int GetLevelNumberOfTheFirstVisibleLevel() =>
        startLevelNumber + (numOfLevelsPerPage * (currentPageIndex - startPageNumber + 1));

    public void OnFitCameraToTargetResizeEvent() => AdjustPositions();

    /// <summary>Authoring: captures the thumbnail of every board of the open pack from <paramref name="startLevelNumber"/> on, one every half second.</summary>
    public void BeginTakingBoardScreenshots(int startLevelNumber)
    {
        // The index names the last level done, so starting one below the wanted level makes it the
        // next.
        currentScreenShotIndex = startLevelNumber - 1;
        TakeNextBoardScreenshot();
    }

    /// <summary>
    /// One step of the batch: the next board's button captures when its page is the current one, else its page is
    /// brought up first. A board outside the open pack ends the batch.
    /// </summary>
    public void TakeNextBoardScreenshot()
    {
        var level = currentScreenShotIndex + 1;
        var page = GetPageNumberForLevelNumber(level);
        Log.Debug("DynamicSwipingPlane::TakeNextBoardScreenshot level " + level + " on page " + page, this);
        if (page < 0)
        {
            Log.Debug("DynamicSwipingPlane::TakeNextBoardScreenshot ended: level " + level + " is outside the open pack", this);
            return;
        }
        if (page == currentPageIndex + 1)
        {
            // The count advances even when no button was found for the level, so the batch cannot
            // stop at one board.
            GetLevelButton(level)?.CaptureScreenshot();
            currentScreenShotIndex++;
            if (currentScreenShotIndex >= endLevelNumber)
            {
                Log.Debug("DynamicSwipingPlane::TakeNextBoardScreenshot done at level " + currentScreenShotIndex, this);
                return;
            }
        }
        else
        {
            // The index is left alone here, so the step half a second later tries the same level
            // again with its page now current.
            FocusToPageNumber(page, 0f, Ease.Linear);
        }
        Invoke(nameof(TakeNextBoardScreenshot), 0.5f);
    }

    public bool IsOnLargerScreen() => true;

    public void CreateCptureCamera()
    {
    }

    public void DestroyCaptureCamera()
    {
    }

    public void ShowButtonInvoked()
    {
    }

    public void CountNumberOfTilesOnEveryBoard()
    {
    }

    /// <summary>The thumbnail tint of the open pack; a list shorter than the packs lends its last entry.</summary>
    public Color ThumbTint => TintOf(thumbImageTints, new Color(1f, 0.7803922f, 0.5137255f, 1f));

    /// <summary>The text tint of the open pack, as <see cref="ThumbTint"/>.</summary>
    public Color TextTint => TintOf(textTints, new Color(0.6196079f, 1f, 0f, 1f));

    /// <summary>Arrows turn pages or, once a button is chosen, move between the page's buttons; confirm presses.</summary>
    protected override void HandleNonTouchInput()
    {
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        var (lastH, lastV) = (previousXAxisValue, previousYAxisValue);
        // Stored before the dialog check, so a stick held while a dialog is open does not count as
        // a new push once it closes.
        previousXAxisValue = h;
        previousYAxisValue = v;
        // An axis counts on the frame its sign changes, so holding the stick gives one move:
        // values 0, -0.4, -0.9 trigger left once, at -0.4.
        var left = Input.GetKeyDown(KeyCode.LeftArrow) || (h < 0f && MathF.Sign(lastH) != MathF.Sign(h));
        var right = Input.GetKeyDown(KeyCode.RightArrow) || (h > 0f && MathF.Sign(lastH) != MathF.Sign(h));
        var up = Input.GetKeyDown(KeyCode.UpArrow) || (v > 0f && MathF.Sign(lastV) != MathF.Sign(v));
        var down = Input.GetKeyDown(KeyCode.DownArrow) || (v < 0f && MathF.Sign(lastV) != MathF.Sign(v));
        var confirm = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0);
        if (!(left || right || up || down || confirm) || GenericDialogController.isDialogVisible || UIEvents.visibleDialogCount > 0)
        {
            return;
        }
        var page = CurrentPage();
        // Buttons switched off are the tail of a pack's last page, so an index in this list still
        // equals the position in the grid.
        var buttons = page?.buttons.Where(b => b.SceneObject.ActiveSelf).ToList() ?? [];
        var columns = Columns();
        var index = keyFocusedButton is null ? -1 : buttons.IndexOf(keyFocusedButton);
        if (confirm)
        {
            // isPageNavActive means the back button holds the key focus; with neither it nor a
            // level button chosen, confirm does nothing.
            if (isPageNavActive)
            {
                backButton?.HandleKeyDownFromNonTouch();
            }
            else if (index >= 0)
            {
                buttons[index].HandleKeyDownFromNonTouch();
            }
            return;
        }
        if (up || down)
        {
            if (isPageNavActive)
            {
                if (down && buttons.Count > 0)
                {
                    LeavePageNavigation();
                    SetKeyFocus(buttons[0]);
                }
            }
            else if (index < 0 ? up : up && index < columns)
            {
                // Reached by going up from the top row or with no button chosen: the key focus
                // leaves the grid for the back button.
                SetKeyFocus(null);
                isPageNavActive = true;
                backButton?.Highlight();
            }
            else if (buttons.Count > 0)
            {
                // The first press of down picks button 0. After that a row is a jump of columns,
                // held inside the list: with 4 columns and 10 buttons, down from 7 aims at 11 and
                // lands on 9.
                SetKeyFocus(buttons[index < 0 ? 0 : Math.Clamp(index + (down ? columns : -columns), 0, buttons.Count - 1)]);
            }
            PlayNavigation();
            return;
        }
        LeavePageNavigation();
        // With no button chosen, left and right turn pages, staying within the pack.
        if (index < 0)
        {
            FocusToPageNumber(Math.Clamp(currentPageIndex + 1 + (right ? 1 : -1), startPageNumber, endPageNumber), 0.5f, Ease.Linear);
            PlayNavigation();
            return;
        }
        var column = index % columns;
        if ((right && column < columns - 1 && index + 1 < buttons.Count) || (left && column > 0))
        {
            SetKeyFocus(buttons[index + (right ? 1 : -1)]);
        }
        else
        {
            // Off the row's end: the neighbouring page, on the same row at its near edge.
            var target = currentPageIndex + 1 + (right ? 1 : -1);
            // At the pack's ends the chosen button stays and no sound is played.
            if (!IsInPack(target))
            {
                return;
            }
            // This focus clears keyFocusedButton and updates currentPageIndex at once, so
            // CurrentPage below already returns the new page.
            FocusToPageNumber(target, 0.5f, Ease.Linear);
            var next = CurrentPage()?.buttons.Where(b => b.SceneObject.ActiveSelf).ToList() ?? [];
            var row = index / columns;
            // Keeps the row and enters at the near side. With 4 columns, right from index 7 enters
            // at 4, and left from 4 enters at 7; a shorter page gives its last button, an empty
            // one gives -1 and no focus.
            var at = Math.Min(next.Count - 1, (row * columns) + (right ? 0 : columns - 1));
            SetKeyFocus(at >= 0 ? next[at] : null);
        }
        PlayNavigation();
    }

    private void SetKeyFocus(MahjongLevelButton? button)
    {
        // The old button loses its highlight first, so choosing the same button again still ends
        // with it highlighted.
        keyFocusedButton?.Unhighlight();
        keyFocusedButton = button;
        button?.Highlight();
    }

    private void LeavePageNavigation()
    {
        isPageNavActive = false;
        backButton?.Unhighlight();
    }

    private PageContainer? CurrentPage() =>
        pageContainerArrayList.FirstOrDefault(p => p is not null && p.pageNumber == currentPageIndex + 1);

    private int GetPageOf(MahjongLevelButton button) =>
        pageContainerPool.FirstOrDefault(p => p.buttons.Contains(button))?.pageNumber ?? -1;

    private int Columns()
    {
        // Width over height decides: 720 x 1280 (0.56) gives 2 columns, a square screen 3 and 1920
        // x 1080 (1.78) 4. A page with fewer levels caps the count.
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        return Math.Min(Math.Max(1, numOfLevelsPerPage), aspect < 0.8f ? 2 : aspect < 1.2f ? 3 : 4);
    }

    /// <summary>Rows of buttons, as many columns as the screen's shape suits, centred on the page.</summary>
    private void LayOutButtons(PageContainer page)
    {
        var columns = Columns();
        var rows = (page.buttons.Count + columns - 1) / columns;
        for (var i = 0; i < page.buttons.Count; i++)
        {
            var (row, column) = (i / columns, i % columns);
            // Centres the grid on the page with row 0 on top. Twelve buttons in 4 columns make 3
            // rows, so with the default spacing button 0 is at (-450, 190) and button 11 at (450,
            // -190).
            page.buttons[i].Transform.LocalPosition = new Vector3(
                (column - ((columns - 1) / 2f)) * buttonSpacing.X,
                (((rows - 1) / 2f) - row) * buttonSpacing.Y,
                page.buttons[i].Transform.LocalPosition.Z);
        }
    }

    /// <summary>Shrinks the pages' shared scale further when their rows, buttons included, are taller than <paramref name="height"/>.</summary>
    private void FitBetween(PageContainer page, float height)
    {
        var rows = (page.buttons.Count + Columns() - 1) / Math.Max(1, Columns());
        var extent = rows * buttonSpacing.Y;
        // Three rows need 570 units at scale 1, so a height of 500 lowers the scale to 0.877,
        // unless MinLayerScale is larger. It is not raised here, and a height of zero or less
        // leaves it alone.
        if (extent > 0f && height > 0f && extent * PageContainer.layerScale > height)
        {
            PageContainer.layerScale = MathF.Max(PageContainer.MinLayerScale, height / extent);
        }
    }

    /// <summary>
    /// Banner insets of the last layout, kept for the comparison in OnEveryFrame.
    /// </summary>
    private (float Top, float Bottom) _laidOutForBanner;

    // The safe area less a shown banner's strip, so that no level button lies under it.
    private (float Top, float Bottom) SafeTopAndBottom()
    {
        // Stored before the camera test, so a missing camera does not make OnEveryFrame lay out
        // again on each frame.
        var banner = _laidOutForBanner = AdMobController.ShownBannerInsets();
        if (Camera.Main is not { } camera)
        {
            return (0f, 0f);
        }
        var safe = Screen.SafeArea;
        // The tighter limit counts, not the sum: on a screen 1080 high with a safe top at 1040, a
        // 100 pixel banner moves the top to 980. The bottom takes the larger of its two limits.
        return (camera.ScreenToWorldPoint(new Vector3(0f, MathF.Min(safe.YMax, Screen.Height - banner.Top), 0f)).Y,
            camera.ScreenToWorldPoint(new Vector3(0f, MathF.Max(safe.YMin, banner.Bottom), 0f)).Y);
    }

    /// <summary>
    /// Counts the slots, so before SetupPages has run no page is inside and focus calls are
    /// ignored.
    /// </summary>
    private bool IsInPack(int pageNumber) =>
        pageNumber - startPageNumber + 1 > 0 && pageNumber - startPageNumber + 1 <= pageContainerArrayList.Count;

    private void StartGradual(int target)
    {
        // Two walks at once would both write currentPageIndex and pull the strip to different
        // pages.
        StopRoutine(gradualFocusRoutine);
        gradualFocusRoutine = StartRoutine(FocusToPageNumberGradual(target));
    }

    /// <summary>"Page n (Board a to b)", the boards those of <paramref name="rangePage"/>; lets go of far board data.</summary>
    private void TitlePage(int shownPage, int rangePage)
    {
        // Without a title text the method ends here, before the board data is let go as well.
        if (pagerText is null)
        {
            return;
        }
        var first = startLevelNumber + (numOfLevelsPerPage * (rangePage - startPageNumber));
        // The last page of a pack stops at the pack's end: page 14 of 160 levels reads "Board 157
        // to 160". During a walk the range is the target's while the number counts through the
        // pages passed.
        var last = Math.Min(endLevelNumber, first + numOfLevelsPerPage - 1);
        var title = "Page " + shownPage.ToString(CultureInfo.InvariantCulture) + " (Board " + first.ToString(CultureInfo.InvariantCulture)
            + " to " + last.ToString(CultureInfo.InvariantCulture) + ")";
        pagerText.Text = title;
        pagerTextShadow?.Text = title;
        UnloadResources(first);
    }

    /// <summary>Fills the pages of the window around <paramref name="pageNumber"/> from the pool and empties the rest.</summary>
    private void ApplyWindow(int pageNumber, bool positionAll)
    {
        var half = Math.Max(0, numOfPagesInPool / 2);
        var from = Math.Max(1, pageNumber - half);
        var to = Math.Min(numberOfPages, pageNumber + half);
        foreach (var page in pageContainerPool)
        {
            // An empty page has number -1 and from is at least 1, so it counts as outside and is
            // free to be taken.
            var inside = page.pageNumber >= from && page.pageNumber <= to;
            // The whole pool is marked before any slot is filled; otherwise a slot could take a
            // page that a later slot still shows.
            page.shouldNotBePurged = inside;
            page.SceneObject.SetActive(inside);
        }
        for (var i = 0; i < pageContainerArrayList.Count; i++)
        {
            var number = startPageNumber + i;
            var inside = number >= from && number <= to;
            if (!inside)
            {
                // Drops the slot's reference; the page object remains in the pool for another
                // number.
                pageContainerArrayList[i] = null!;
                continue;
            }
            var filled = false;
            // A slot may still refer to a page object that has been emptied or given another
            // number since, so the number is compared as well.
            if (pageContainerArrayList[i] is null || pageContainerArrayList[i].pageNumber != number)
            {
                var page = GetPageContainerFromPool(number);
                pageContainerArrayList[i] = page!;
                if (page is null)
                {
                    continue;
                }
                // Protected at once, so that the next slot in this loop does not receive the same
                // page.
                page.shouldNotBePurged = true;
                SetupPage(page, number);
                page.SceneObject.SetActive(true);
                filled = true;
            }
            if (positionAll || filled)
            {
                pageContainerArrayList[i].Transform.LocalPosition = new Vector3(pageSpacing * i, pageContainerCenterY, 0f);
            }
        }
    }

    /// <summary>Shows on <paramref name="page"/> the levels of page <paramref name="pageNumber"/>; a page that shows them already is left.</summary>
    private void SetupPage(PageContainer page, int pageNumber)
    {
        if (page.pageNumber == pageNumber)
        {
            return;
        }
        // Stops the loading begun for the page's former levels before its buttons get new ones.
        StopRoutine(page.loaderCoroutine);
        page.SceneObject.Name = "Page" + pageNumber.ToString(CultureInfo.InvariantCulture);
        page.pageNumber = pageNumber;
        page.isVisible = false;
        if (pageContainerParent is not null && page.SceneObject.Parent != pageContainerParent)
        {
            page.SceneObject.SetParent(pageContainerParent, worldPositionStays: false);
        }
        var b = Math.Max(1, numOfLevelsPerPage);
        var first = startLevelNumber + (b * (pageNumber - startPageNumber));
        // True on the page that holds the last level of all. With 400 levels, page 35 starts at
        // 393 and 400 < 405, so 8 of 12 places give 66.7 percent; a short page at the end of an
        // earlier pack reports 100.
        var reachesEnd = numOfLevels < first + b;
        page.ShowFooter(reachesEnd, reachesEnd ? (numOfLevels - first + 1) * 100f / b : 100f);
        page.ShowPacksSelect(false);
        var (thumbTint, textTint) = (ThumbTint, TextTint);
        for (var i = 0; i < page.buttons.Count; i++)
        {
            var button = page.buttons[i];
            var level = first + i;
            // Places past the pack's end are hidden, since those levels belong to the next pack:
            // on page 14 the first four buttons show 157 to 160 and the other eight are switched
            // off.
            if (level > endLevelNumber)
            {
                button.SceneObject.SetActive(false);
                continue;
            }
            button.SceneObject.SetActive(true);
            button.thumbImageTint = thumbTint;
            button.textTint = textTint;
            button.SetButtonLevel(level);
            button.SceneObject.Name = level.ToString(CultureInfo.InvariantCulture);
            button.Show(false);
            button.HideThumb();
        }
        // Thumbnails start loading once all the buttons have their new level and the old pictures
        // are hidden.
        foreach (var button in page.buttons)
        {
            // A hidden button keeps the levelNo of its earlier page, which may pass the first
            // test, so its active state is checked too.
            if (button.levelNo <= endLevelNumber && button.SceneObject.ActiveSelf)
            {
                button.LoadAndShowThumb();
            }
        }
        page.isVisible = true;
    }

    /// <summary>
    /// Pack 1 takes entry 0; with two tints, pack 3 is clamped to entry 1, and an empty list gives
    /// the fallback.
    /// </summary>
    private Color TintOf(Color[] tints, Color fallback) =>
        tints.Length == 0 ? fallback : tints[Math.Clamp(currentPackNumber - 1, 0, tints.Length - 1)];

    private static void PlayNavigation()
    {
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.joystickNavSound);
    }
}
