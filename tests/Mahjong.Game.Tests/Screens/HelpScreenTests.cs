/*
 * Builds a help scene by hand and checks its layout on the first frame, its way back by key and
 * button, and its two other buttons. The constructor places the objects the controller looks up by
 * name and adds the controller last, so one step is enough to lay them out. Each test starts from
 * that state and either reads positions and visibility, or sends a key or a button click and looks
 * at the active scene, the dialog or the recorded browser call.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.Screens.Legacy;
using Mahjong.Game.Tests.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.Screens;

/// <summary>The help screen of a help scene of its own, which no flow loads: built here as such a scene would hold it.</summary>
public sealed class HelpScreenTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly HelpScreenController _screen;
    private readonly SceneObject _pages;
    private readonly GenericDialogController _thanks;
    private readonly SceneObject _thanksButton;
    private readonly SceneObject _moreGamesButton;

    public HelpScreenTests()
    {
        // The title scene is registered with an empty builder, only so that going back has
        // somewhere to arrive.
        _ui.Host.Scenes.Register("TitleScene", _ => { });
        // The camera shows ten units: its top edge at 5, its bottom at -5.
        Box("TitlePlane", new Vector2(8f, 2f), scaleY: 1.5f);
        Box("ScrollingPlaneBottomBar", new Vector2(8f, 1f));
        _pages = Box("HelpScrollingPlane", new Vector2(8f, 6f));
        // Two items carry the tag the controller looks for. Note has the same children but no tag,
        // and serves as the one that must stay untouched.
        foreach (var (name, tag) in new[] { ("1", HelpScreenController.ItemTag), ("2", HelpScreenController.ItemTag), ("Note", SceneObject.Untagged) })
        {
            var item = new SceneObject(name) { Tag = tag };
            item.SetParent(_pages, false);
            new SceneObject("TV").SetParent(item, false);
            new SceneObject("NonTV").SetParent(item, false);
        }
        _thanksButton = new SceneObject("ThanksButton");
        _moreGamesButton = new SceneObject("MoreGamesButton");
        _thanks = new SceneObject("ThanksDialog").AddComponent(new GenericDialogController());
        // Parked far below the view, so the test can tell that the screen moves the dialog to the
        // centre as well as hiding it.
        _thanks.Transform.Position = new Vector3(0f, -30f, 0f);
        _screen = new SceneObject("ScreenController").AddComponent(new HelpScreenController { thanksDialog = _thanks, moreGamesPageUrl = "https://example.invalid/apps" });
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Its_first_frame_puts_the_bars_at_the_screens_edges_the_pages_under_the_title_and_each_items_hint_for_a_device_without_a_tv()
    {
        // The title bar is its collider's half height times its own y scale, 1.5 units, its centre half of that below the top.
        Assert.Equal(5f - 0.75f, SceneObject.Find("TitlePlane")!.Transform.Position.Y, 0.001f);
        Assert.Equal(-5f + 0.5f, SceneObject.Find("ScrollingPlaneBottomBar")!.Transform.Position.Y, 0.001f);
        // The pages hang directly below the title bar: half their own height, 3, plus the bar's
        // 1.5 puts the centre 4.5 below the top edge, at 0.5.
        Assert.Equal(5f - (3f + 1.5f), _pages.Transform.Position.Y, 0.001f);
        foreach (var item in new[] { "1", "2" })
        {
            Assert.False(_pages.FindChild(item + "/TV")!.ActiveSelf);
            Assert.True(_pages.FindChild(item + "/NonTV")!.ActiveSelf);
        }
        // The untagged item keeps its TV hint showing, whereas the tagged ones have lost theirs.
        Assert.True(_pages.FindChild("Note/TV")!.ActiveSelf);
        Assert.False(_thanksButton.ActiveSelf);
        Assert.False(_moreGamesButton.ActiveSelf);
        Assert.False(_thanks.SceneObject.ActiveSelf);
        // The dialog is already in place while hidden, so showing it later only needs to switch it
        // on.
        Assert.Equal(0f, _thanks.Transform.Position.Y, 0.001f);
        Assert.Empty(_ui.Host.Log.Errors);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.JoystickButton1)]
    [InlineData(KeyCode.Home)]
    [InlineData(KeyCode.Menu)]
    public void Each_back_key_goes_straight_to_the_title(KeyCode key)
    {
        _ui.Host.Engine.Input.FeedKeyDown(key);
        // One frame is not enough to rely on: the key has to be read and the scene change carried
        // out.
        _ui.Host.Step(2);

        Assert.Equal("TitleScene", _ui.Host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Its_buttons_go_back_show_the_thanks_and_open_the_makers_other_apps()
    {
        var browser = new RecordingBrowserHost();
        // The recording host takes the call in place of a real browser, so the address can be read
        // back. It must be set before the click.
        BrowserService.For(_ui.Host.Engine).Host = browser;

        _screen.HandleButtonClick(UiFixture.Button<GenericButton>("ThanksButton", _screen));
        Assert.True(_thanks.SceneObject.ActiveSelf);
        _screen.HandleButtonClick(UiFixture.Button<GenericButton>("MoreGamesButton", _screen));
        Assert.Equal("https://example.invalid/apps", Assert.Single(browser.Events).Url);
        // Back comes last because it leaves the scene that the other two clicks need.
        _screen.HandleButtonClick(UiFixture.Button<GenericButton>("BackButton", _screen));
        _ui.Host.Step(2);

        Assert.Equal("TitleScene", _ui.Host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The size is the collider's own, before scaling, so scaleY stretches the object without
    /// changing Size. The title bar uses this to show that the layout takes the scale into account.
    /// </summary>
    private static SceneObject Box(string name, Vector2 size, float scaleY = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalScale = new Vector3(1f, scaleY, 1f);
        obj.AddComponent(new BoxCollider2D { Size = size });
        return obj;
    }
}
