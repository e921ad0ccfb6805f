/*
 * Taps an update button and a share button in a headless scene and checks what reaches the browser
 * host and the button handler. The fixture supplies the host and the tap, the recording handler
 * notes clicks, and Opened reads back the links the browser service was asked to open.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.UI;

/// <summary>The update button opens the store page in place of a click; the share button shares nothing.</summary>
public sealed class StoreAndShareButtonsTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly RecordingHandler _handler = new SceneObject("Handler").AddComponent<RecordingHandler>();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Keeps the three kinds of event that lead out to a link, so other browser traffic does not
    /// disturb the comparison.
    /// </summary>
    private IEnumerable<BrowserEvent> Opened() =>
        ((RecordingBrowserHost)BrowserService.For(_ui.Host.Engine).Host).Events.Where(e => e.Kind is BrowserEventKind.OpenExternal or BrowserEventKind.StoreLink or BrowserEventKind.OpenInApp);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_enabled_update_button_opens_the_store_page_when_pressed_and_a_disabled_one_is_hidden(bool enabled)
    {
        // The identifier ends up in the store address, so it is set before the button runs.
        PlatformInfo.For(_ui.Host.Engine).AppIdentifier = "app.mahjong.solitaire";
        var button = UiFixture.Button<GetUpdateButton>("GetUpdateButton", _handler);
        button.ENABLED = enabled;
        _ui.Host.Step();
        Assert.Equal(enabled, button.SceneObject.ActiveSelf);

        _ui.Tap(Vector3.Zero);
        _ui.Host.RunFor(0.3f);

        Assert.Equal(enabled ? ["market://details?id=app.mahjong.solitaire"] : [], Opened().Select(e => e.Url));
        Assert.DoesNotContain("click:GetUpdateButton", _handler.Heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_share_hook_takes_a_handled_button_over_and_its_press_shares_nothing(bool handled)
    {
        var button = UiFixture.Button<RubberButton>("ShareButton", handled ? _handler : null);
        var hook = button.SceneObject.AddComponent<NativeShareHook>();
        _ui.Host.Step();
        // With a handler present the hook puts itself in its place, so the old handler hears no
        // click. Without one the field stays null.
        Assert.Same(handled ? hook : null, button.mButtonHandler);

        _ui.Tap(Vector3.Zero);
        // Waits for both the share routine and the button's press animation, which is over when
        // its scale is back at one.
        _ui.Host.WaitUntil("the press to end", () => !hook.IsRoutineRunning(nameof(NativeShareHook.ShareApp)) && button.Transform.LocalScale == Vector3.One, 60);
        // The direct call reaches the hook even where the button has no handler to pass a press
        // on.
        hook.OnShareAppButtonClicked();
        _ui.Host.Step();

        Assert.DoesNotContain(_handler.Heard, h => h.StartsWith("click:", StringComparison.Ordinal));
        Assert.Empty(Opened());
        Assert.False(hook.IsRoutineRunning(nameof(NativeShareHook.ShareApp)));
        Assert.StartsWith("Download it at", hook.prefixText, StringComparison.Ordinal);
    }
}
