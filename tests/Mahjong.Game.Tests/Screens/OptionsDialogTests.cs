/*
 * Checks the in-game options dialog: what its buttons do to the sound, the pause state and its own
 * visibility, and where it comes to rest when an ad banner is present. Open builds the dialog,
 * shows it and lets time pass; Press then sends a button through it as a click would. The test
 * class listens to the static unpause event to count resumes, and Dispose undoes that subscription
 * along with the static dialog count.
 */
using Mahjong.Engine;
using Mahjong.Game.AudioFx;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;
using Mahjong.Game.Tests.UI;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.Screens;

public sealed class OptionsDialogTests : IDisposable
{
    private readonly UiFixture _ui = new();
    /// <summary>
    /// Starts at zero in each test, because xUnit creates a new instance of the class for every
    /// test case.
    /// </summary>
    private int _unpaused;

    public OptionsDialogTests() => GameEventManager.GameUnpause += CountUnpause;

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance alive and go on calling it
        // during later tests.
        GameEventManager.GameUnpause -= CountUnpause;
        UIEvents.visibleDialogCount = 0;
        _ui.Dispose();
    }

    private void CountUnpause() => _unpaused++;

    private (OptionsDialogController Dialog, SoundFxManager Sounds) Open()
    {
        var sounds = new SceneObject("Sounds").AddComponent<SoundFxManager>();
        var root = new SceneObject("OptionsDialog");
        // Attached before the dialog component is added, so that the dialog can find it as a
        // child.
        var toggle = UiFixture.Button<ToggleButton>("SoundToggle", null);
        toggle.SceneObject.SetParent(root, false);
        var dialog = root.AddComponent<OptionsDialogController>();
        _ui.Host.Step();
        dialog.Show(true);
        // Leaves time for the dialog to finish opening, so the tests see it at its resting
        // position.
        _ui.Host.RunFor(0.6f);
        return (dialog, sounds);
    }

    private static void Press(OptionsDialogController dialog, string name)
    {
        var button = UiFixture.Button<GenericButton>(name, dialog);
        // A press has two stages, and the dialog must receive them in this order for the test to
        // match a real click.
        dialog.HandleButtonPreClick(button);
        dialog.HandleButtonClick(button);
    }

    [Fact]
    public void Turning_sound_off_resumes_the_game_stores_the_choice_and_closes()
    {
        var (dialog, sounds) = Open();
        Assert.True(GameEventManager.dialogIsVisible);

        Press(dialog, "TurnOffSoundButton");

        Assert.Equal(1, _unpaused);
        Assert.False(sounds.IsOn());
        // The choice is stored as text, and the empty default shows up a key that was never
        // written.
        Assert.Equal("false", Preferences.GetString(SoundFxManager.KEY_SOUND_IS_ON, ""));
        Assert.False(dialog.mSoundToggle!.isOn);
        Assert.False(dialog.IsVisible());
        Assert.False(GameEventManager.dialogIsVisible);
    }

    [Fact]
    public void Under_a_counted_dialog_a_press_only_resumes_the_game()
    {
        var (dialog, _) = Open();
        // Set after opening, as if another dialog had come up on top. The press still raises the
        // unpause event once, but the dialog stays open.
        UIEvents.visibleDialogCount = 1;

        Press(dialog, "CloseButton");

        Assert.Equal(1, _unpaused);
        Assert.True(dialog.IsVisible());
    }

    [Theory]
    // a banner shown at the top, or none
    [InlineData(true)]
    [InlineData(false)]
    public void The_dialog_rests_clear_of_a_banner_along_the_top(bool banner)
    {
        // The banner has to be loaded and marked as visible before the dialog opens, since its
        // offset is checked right after opening.
        if (banner)
        {
            Mahjong.Engine.Platform.MobileAdsService.For(_ui.Host.Engine).Settings = Mahjong.Engine.Platform.AdsSimulationSettings.FromText("fill", out _);
            Mahjong.Engine.Platform.MobileAds.Initialize(null);
            _ui.Host.Step();
            var view = new Mahjong.Engine.Platform.BannerView("banner-unit", Mahjong.Engine.Platform.AdSize.Banner, Mahjong.Engine.Platform.AdPosition.Top);
            view.LoadAd(new Mahjong.Engine.Platform.AdRequest());
            _ui.Host.WaitUntil("the banner", () => view.IsLoaded);
            Mahjong.Game.Ads.AdMobController.bannerView = view;
            Mahjong.Game.Ads.AdMobController.isBannerLoaded = true;
            Mahjong.Game.Ads.AdMobController.isBannerSetToVisibleByApp = true;
        }

        var (dialog, _) = Open();

        // Ten world units over the screen's height: half the banner's height, in those units, below the middle.
        var expected = banner ? 10f * Mahjong.Game.Ads.AdMobController.bannerView!.GetHeightInPixels() / Screen.Height / 2f : 0f;
        // For example, a banner 100 pixels high on a screen of 1000 gives 10 * 100 / 1000 / 2 =
        // 0.5. The offset is kept as a positive number and the dialog moves down by it, hence the
        // minus sign below.
        Assert.Equal(expected, dialog.bannerAdOffsetY, 3);
        Assert.Equal(-expected, dialog.Transform.Position.Y, 3);
    }
}
