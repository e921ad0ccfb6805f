/*
 * Checks when the privacy button deactivates itself: a consent status and an optional stored
 * consent string go into the preferences before the button's first frame, and its active state is
 * read after it.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Tests.Ads;

public sealed class PrivacyButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(ConsentStatus.NotRequired, null, true)]
    [InlineData(ConsentStatus.NotRequired, "", true)]
    [InlineData(ConsentStatus.NotRequired, "auto", true)]
    [InlineData(ConsentStatus.NotRequired, "npa", false)]
    [InlineData(ConsentStatus.Obtained, null, false)]
    [InlineData(ConsentStatus.Obtained, "cmp", false)]
    [InlineData(ConsentStatus.Obtained, "cmperr", true)]
    public void The_privacy_button_goes_away_when_there_is_nothing_to_review(ConsentStatus status, string? stored, bool hidden)
    {
        Preferences.SetInt(ConsentService.StatusKey, (int)status);
        // Null leaves the key unwritten, which is a different case from storing an empty string;
        // with NotRequired both hide the button.
        if (stored is not null)
        {
            Preferences.SetString(SaveManager.KEY_GDPR_NPA, stored);
        }
        var button = new SceneObject("PrivacyButton").AddComponent<GDPRButton>();
        _host.Step();

        Assert.Equal(hidden, !button.SceneObject.ActiveSelf);
    }
}
