/*
 * Checks the consent manager's form retries and its small queries, and those of the dialog
 * controller, by preparing stored preferences and reading the answers. The consent status, the
 * player's choice and the GDPR flag are all plain preferences, so a test can set any state without
 * running the consent flow. Form loads are answered later by the simulated service, so those tests
 * run the host for a second before looking.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;

namespace Mahjong.Game.Tests.Ads;

/// <summary>The consent flow's smaller members: another form load after failures, the status and stored-choice queries.</summary>
public sealed class ConsentQueriesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes the enum's number under the service's own key, which is where the service and the
    /// manager get the status from.
    /// </summary>
    private static void Status(ConsentStatus status) => Preferences.SetInt(ConsentService.StatusKey, (int)status);

    [Theory]
    // failed loads so far, the consent status, whether another load starts
    [InlineData(0, ConsentStatus.Required, true)]
    [InlineData(5, ConsentStatus.Required, true)]
    [InlineData(6, ConsentStatus.Required, false)]
    [InlineData(0, ConsentStatus.NotRequired, false)]
    public void Another_form_load_is_tried_after_up_to_five_failures_where_consent_is_required(int failures, ConsentStatus status, bool loads)
    {
        Status(status);
        // Forced failure makes an attempt visible: each load that starts adds one to the count.
        ConsentService.For(_host.Engine).Settings.FormLoadFails = true;
        var manager = AdMobCMPManager.GetInstance();
        manager.loadFormFailedCount = failures;

        manager.TryLoadingFormAgain();
        _host.RunFor(1f);

        // Five earlier failures still allow a try and become 6; at 6 the limit is reached and the
        // count stays. With consent not required it stays at 0.
        Assert.Equal(loads ? failures + 1 : failures, manager.loadFormFailedCount);
    }

    [Fact]
    public void A_form_that_loads_after_failures_resets_the_count_and_is_held()
    {
        Status(ConsentStatus.Required);
        var manager = AdMobCMPManager.GetInstance();
        manager.loadFormFailedCount = 3;

        manager.TryLoadingFormAgain();
        _host.RunFor(1f);

        // The count goes from 3 to 0, so a success gives later failures the full number of tries
        // again.
        Assert.Equal(0, manager.loadFormFailedCount);
        Assert.NotNull(manager.consentForm);
    }

    [Theory]
    // the stored choice (null: none), set to use the platform, blank, set at all
    [InlineData(null, false, false, false)]
    [InlineData("cmp", true, false, true)]
    [InlineData("", false, true, true)]
    [InlineData("pa", false, false, true)]
    [InlineData("cmperr", false, false, true)]
    public void The_stored_choice_queries(string? stored, bool usesPlatform, bool blank, bool set)
    {
        // Null leaves the key out altogether. An empty string is stored, and so counts as set
        // while also being blank.
        if (stored is not null)
        {
            Preferences.SetString(GDPRDialogController.KEY_GDPR_NPA, stored);
        }

        // The match is on the whole value: "cmperr" begins with "cmp" but does not count as
        // choosing the platform.
        Assert.Equal(usesPlatform, GDPRDialogController.GDPRKeyInSettingStoreIsSetToUseCMP());
        Assert.Equal(blank, GDPRDialogController.GDPRKeyInSettingStoreIsBlank());
        Assert.Equal(set, GDPRDialogController.HasGDPRSettingStoreBeenSet());
    }

    [Theory]
    [InlineData(ConsentStatus.Unknown, true)]
    [InlineData(ConsentStatus.Required, false)]
    [InlineData(ConsentStatus.Obtained, false)]
    public void The_status_is_read_afresh_for_unknown(ConsentStatus status, bool unknown)
    {
        // The manager is fetched before the status is stored, so an answer from a value it read
        // earlier would be wrong.
        var manager = AdMobCMPManager.GetInstance();
        Status(status);

        Assert.Equal(unknown, manager.IsConsentStatusValueEqualToUnknown());
        // The query also refreshes the manager's own copy.
        Assert.Equal(status, manager.consentStatus);
    }

    [Theory]
    // the IAB key's value (null: none), under the GDPR
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_IAB_key_says_whether_the_GDPR_applies(int? applies, bool gdpr)
    {
        // Without the key the answer is no, the same as for a stored 0.
        if (applies is { } value)
        {
            Preferences.SetInt(ConsentService.GdprAppliesKey, value);
        }

        Assert.Equal(gdpr, AdMobCMPManager.isGDPR());
    }

    [Fact]
    public void The_debug_settings_line_names_the_switches_and_the_service_s_answers()
    {
        Status(ConsentStatus.Obtained);
        AdMobCMPManager.DEBUG_SET_EEU = true;

        AdMobCMPManager.LogDebugSettings();

        // Single demands exactly one such log line, so a second call or a split message would fail
        // here.
        var line = Assert.Single(_host.Log.Entries, e => e.Message.StartsWith("AdMobCMPManager::LogDebugSettings", StringComparison.Ordinal)).Message;
        Assert.Contains("DEBUG_SET_EEU=True", line, StringComparison.Ordinal);
        Assert.Contains("CanRequestAds=True", line, StringComparison.Ordinal);
        Assert.Contains("ConsentStatus=Obtained", line, StringComparison.Ordinal);
    }
}
