/*
 * Checks small interface parts that change over time or on a call: a coin counter, a star display,
 * a fill bar, slider buttons and a dialog with its opener. Each test builds the objects a part
 * expects around it, steps the host so the part can find them, then calls it and reads the visible
 * state. Time passes only through the host, so the delays are exact to a frame and do not depend
 * on the machine.
 */
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens.Templates;
using Mahjong.Game.Tests.UI;
using Text = Mahjong.Engine.UI.Text;

namespace Mahjong.Game.Tests.Screens;

public sealed class GuiKitTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The last row differs by a single coin, which shows that a small distance is neither rounded
    /// away nor overshot.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 0)]
    [InlineData(37, 36)]
    public void The_coin_counter_lands_on_its_amount_counting_up_or_down(int from, int to)
    {
        _ui.Host.FrameDelta = 1f / 50f;
        var label = new SceneObject("Coins").AddComponent(new Text());
        var coins = label.SceneObject.AddComponent(new CoinsAmount { label = label, _currentAmount = from, amount = to });
        var firstSteps = new List<int>();

        // The wait ends on the label's text, not on the field, so the number shown must arrive as
        // well. The same condition records the running amount at each check for the first-step
        // test below.
        _ui.Host.WaitUntil("the coins to reach " + to, () =>
        {
            firstSteps.Add(coins._currentAmount);
            return label.Value == to.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, 500);

        Assert.Equal(to, coins._currentAmount);
        // Only the row starting at 0 has a known first step; checks made before the counter moved
        // read 0 and are skipped.
        if (from == 0)
        {
            // 1/50 s x 100 x 2 = 4 in the first frame.
            Assert.Equal(4, firstSteps.SkipWhile(v => v == 0).First());
        }
    }

    /// <summary>
    /// After Show(3) the first star lights in the next frame, the second has lit 1.1 seconds later
    /// and the third after another second. The glow needs one more second. Show(0) must light
    /// nothing even after 1.5 seconds.
    /// </summary>
    [Fact]
    public void The_stars_light_a_second_apart_and_the_glow_follows_the_third()
    {
        var module = new SceneObject("Stars").AddComponent(new StarsModule());
        var glow = new SceneObject("Glow");
        glow.SetActive(false);
        module.glowing = glow;
        var ons = Enumerable.Range(0, 3).Select(i =>
        {
            var block = new SceneObject("Star" + i);
            block.SetParent(module.SceneObject, false);
            var on = new SceneObject("On");
            on.SetParent(block, false);
            on.SetActive(false);
            block.AddComponent(new SwitchBlock { stateOn = on });
            return on;
        }).ToArray();
        // The module needs this frame to pick up its star blocks before Show is called.
        _ui.Host.Step();

        module.Show(0);
        _ui.Host.RunFor(1.5f);
        Assert.All(ons, o => Assert.False(o.ActiveSelf));

        module.Show(3);
        _ui.Host.Step();
        Assert.Equal([true, false, false], ons.Select(o => o.ActiveSelf));
        _ui.Host.RunFor(1.1f);
        Assert.Equal([true, true, false], ons.Select(o => o.ActiveSelf));
        _ui.Host.RunFor(1f);
        Assert.True(ons[2].ActiveSelf);
        Assert.False(glow.ActiveSelf);
        _ui.Host.RunFor(1f);
        Assert.True(glow.ActiveSelf);

        // Hiding takes effect at once; no frame is stepped before the checks.
        module.Hide();
        Assert.All(ons, o => Assert.False(o.ActiveSelf));
        Assert.False(glow.ActiveSelf);
    }

    /// <summary>
    /// Half way between the widths 10 and 110 is 60. The second mark sits at 80, beyond the fill,
    /// so it and the third stay dark. The marks start out lit here, so the bar has to switch them
    /// off itself.
    /// </summary>
    [Fact]
    public void The_fill_lights_only_the_marks_it_passes()
    {
        var filler = new SceneObject("Filler").AddComponent(new Filler { size = 0.5f, minWidth = 10f, maxWidth = 110f });
        var ons = Enumerable.Range(0, 3).Select(i =>
        {
            var block = new SceneObject("Star" + i);
            block.SetParent(filler.SceneObject, false);
            var on = new SceneObject("On");
            on.SetParent(block, false);
            block.AddComponent(new SwitchBlock { stateOn = on });
            return on;
        }).ToArray();
        _ui.Host.RunFor(2f);

        Assert.Equal([true, false, false], ons.Select(o => o.ActiveSelf));
        // The position belongs to the star's block, the parent of the lit object, as it is the
        // block that the bar moves.
        Assert.Equal(80f, ons[1].Transform.Parent!.LocalPosition.X, 0.01f);
    }

    /// <summary>
    /// A press moves the value by 0.1 and is held inside the slider's range: 0.95 goes to 1 and not
    /// 1.05, and 0.05 goes to 0.
    /// </summary>
    [Theory]
    [InlineData(0.95f, true, 1f)]
    [InlineData(0.5f, true, 0.6f)]
    [InlineData(0.05f, false, 0f)]
    public void The_slider_buttons_step_and_stop_at_the_ends(float value, bool up, float after)
    {
        var slider = new SceneObject("Slider").AddComponent(new Slider { MinValue = 0f, MaxValue = 1f, Value = value });
        var buttons = slider.SceneObject.AddComponent(new SliderButtons());
        _ui.Host.Step();

        if (up)
        {
            buttons.Increase();
        }
        else
        {
            buttons.Decrease();
        }

        Assert.Equal(after, slider.Value, 0.0001f);
    }

    [Fact]
    public void A_dialog_opens_once_with_its_level_text_and_closes_once()
    {
        var dialog = new SceneObject("Failed");
        dialog.SetActive(false);
        var text = new SceneObject("LevelText").AddComponent(new Text());
        var failed = dialog.AddComponent(new FailedDialogInit { level = 12, levelText = text, score = 40 });
        var opener = new SceneObject("Opener").AddComponent(new DialogCall());
        // The opener has no reference to the dialog; it has to find it among its children, even
        // while the dialog is inactive.
        dialog.SetParent(opener.SceneObject, false);
        _ui.Host.Step();

        opener.Open();
        Assert.True(dialog.ActiveSelf && failed._isOpened);
        Assert.Equal("Level 12", text.Value);
        // The text is cleared so that a second Open that wrote it again would show; while the
        // dialog is open the call must do nothing.
        text.Value = "";
        failed.Open();
        Assert.Equal("", text.Value);

        failed.Close();
        failed.CloseComplete();
        Assert.False(dialog.ActiveSelf || failed._isOpened);
    }
}
