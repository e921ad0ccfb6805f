/*
 * Tests one page of level buttons: which children it collects, when it refreshes them, what its
 * footer shows and how it scales to the screen. The page works on its child objects, so each test
 * first adds the children it needs. StoreButtons has to run before the page can refresh or measure
 * its buttons. The scale is shared by all pages through the static layerScale, which
 * AdjustPosition computes and ApplyScale puts on a page again.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

public sealed class PageContainerTests : IDisposable
{
    /// <summary>Counts its refreshes.</summary>
    private sealed class CountingLevelButton : MahjongLevelButton
    {
        public int refreshes;

        /// <summary>
        /// Leaves out the base method, so the button's own look is not touched and showing and
        /// hiding are counted alike.
        /// </summary>
        public override void UpdateVisibility(bool shouldMakeVisible) => refreshes++;
    }

    private readonly HeadlessHost _host = new();
    private readonly PageContainer _page;

    // A 1000 x 1000 screen shows 10 x 10 world units.
    public PageContainerTests()
    {
        // The camera test below depends on a square screen: width and height then both measure 10
        // units, so only the grid decides the scale.
        _host.Engine.Screen.SetSize(1000, 1000);
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        _page = new SceneObject("Page1").AddComponent<PageContainer>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private CountingLevelButton AddButton(int n, Vector3 position)
    {
        var button = new SceneObject("Button" + n);
        button.SetParent(_page.SceneObject);
        button.Transform.Position = position;
        button.AddComponent<BoxCollider>();
        return button.AddComponent<CountingLevelButton>();
    }

    private SceneObject Child(string name)
    {
        var child = new SceneObject(name);
        child.SetParent(_page.SceneObject);
        return child;
    }

    [Fact]
    public void Stored_buttons_run_from_Button1_to_the_first_missing_number_once()
    {
        for (var n = 1; n <= 12; n++)
        {
            AddButton(n, Vector3.Zero);
        }
        // Number 13 is missing, so the search must stop at 12 and never reach this one.
        AddButton(14, Vector3.Zero);
        _page.StoreButtons();
        // A second call must not add the same twelve buttons again.
        _page.StoreButtons();
        Assert.Equal(Enumerable.Range(1, 12).Select(n => "Button" + n), _page.buttons.Select(b => b.Name));
    }

    [Fact]
    public void Showing_or_hiding_a_page_twice_refreshes_its_buttons_once()
    {
        var button = AddButton(1, Vector3.Zero);
        _page.StoreButtons();
        _page.MakeVisible();
        _page.MakeVisible();
        Assert.Equal(1, button.refreshes);
        _page.MakeInvisible();
        _page.MakeInvisible();
        // The count runs on from the 1 above: one refresh for showing and one for hiding, with the
        // repeated calls adding none.
        Assert.Equal(2, button.refreshes);
    }

    /// <summary>
    /// The half footer belongs to a page 60 percent full and the quarter footer to one 80 percent
    /// full. At 10 and 95 percent neither appears, nor does either when the footer is not to be
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(true, 60f, true, false)]
    [InlineData(true, 80f, false, true)]
    [InlineData(true, 10f, false, false)]
    [InlineData(true, 95f, false, false)]
    [InlineData(false, 60f, false, false)]
    [InlineData(false, 80f, false, false)]
    public void The_footer_fills_the_gap_of_a_page_that_is_not_full(bool show, float percent, bool half, bool quarter)
    {
        _page.footerHalf = Child("FooterHalf");
        _page.footerOneFourth = Child("FooterQuarter");
        var update = Child("UpdateButton");
        _page.checkForUpdateButtons = [update];

        _page.ShowFooter(show, percent);

        Assert.Equal((half, quarter), (_page.footerHalf.ActiveSelf, _page.footerOneFourth.ActiveSelf));
        // The update button gives way while a footer is shown on a page below 90 percent: hidden
        // at 60, there at 95, and there whenever show is false.
        Assert.Equal(!show || percent >= 90f, update.ActiveSelf);
    }

    [Theory]
    [InlineData(9, true, true)]
    [InlineData(10, false, false)]
    public void The_rate_prompt_shows_until_ten_rate_clicks(int clicks, bool buttonShown, bool promptShown)
    {
        CurrentGameSettings.showRateButtonOnLevelSelectScreen = true;
        Preferences.SetInt(SaveManager.KEY_RATE_BUTTON_CLICKS, clicks);
        var rate = Child("RateButton");
        rate.SetActive(false);
        var prompt = Child("RatePrompt");
        // The prompt starts as the opposite of what is expected, so ShowFooter has to change it in
        // both rows.
        prompt.SetActive(!promptShown);
        _page.rateButtons = [rate];
        _page.ratePromptTexts = [prompt];

        _page.ShowFooter(true, 50f);

        Assert.Equal((buttonShown, promptShown), (rate.ActiveSelf, prompt.ActiveSelf));
    }

    /// <summary>
    /// On a screen 10 units high, a grid of 10 gives 0.95, which leaves a small margin. A grid of 5
    /// would have room to grow but stays at 1, and one of 100,000 stops at the floor instead of
    /// shrinking to almost nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.95f)]
    [InlineData(5f, 1f)]
    [InlineData(100_000f, PageContainer.MinLayerScale)]
    public void The_shared_scale_fits_the_grid_in_the_safe_area_down_to_a_floor(float gridHeight, float scale)
    {
        // One button half the height above the centre and one half below put their centres exactly
        // gridHeight apart.
        AddButton(1, new Vector3(0f, gridHeight / 2f, 0f));
        AddButton(2, new Vector3(0f, -gridHeight / 2f, 0f));
        _page.StoreButtons();

        _page.AdjustPosition();

        Assert.Equal(scale, PageContainer.layerScale, 3);
        Assert.True(PageContainer.layerScale > 0f);
        var expected = scale < 1f ? new Vector3(PageContainer.layerScale) : Vector3.One;
        Assert.Equal(expected, _page.Transform.LocalScale);
        Assert.True(_page.SceneObject.ActiveSelf);

        // A foreign scale shows whether ApplyScale writes at all: a shared scale below 1 replaces
        // the 2, while a shared scale of 1 leaves it alone.
        _page.Transform.LocalScale = new Vector3(2f);
        _page.ApplyScale();
        Assert.Equal(scale < 1f ? new Vector3(PageContainer.layerScale) : new Vector3(2f), _page.Transform.LocalScale);
    }
}
