/*
 * Checks which test devices a consent request names. Preferences hold the debug switches and the
 * typed identifier, ProcessCMP builds the request from them, and the consent service keeps it as
 * LastRequest for inspection.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;

namespace Mahjong.Game.Tests.Ads;

public sealed class ConsentDebugRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // debug, test-device switch, the entered identifier; the test devices the request names (null: no debug settings)
    [InlineData(true, true, "typed", new[] { "built-in-1", "built-in-2", "typed" })]
    [InlineData(true, true, "", new[] { "built-in-1", "built-in-2" })]
    [InlineData(true, false, "typed", null)]
    [InlineData(false, true, "typed", null)]
    public void A_debug_consent_request_names_the_built_in_test_devices_then_the_entered_one(bool debug, bool testDevices, string typed, string[]? named)
    {
        // The built-in list is static, so it is set to known values before the request is built.
        AdMobCMPManager.TEST_DEVICE_HASHED_IDS = ["built-in-1", "built-in-2"];
        Preferences.SetInt(AdMobCMPManager.PREF_KEY_CMP_ENABLE_DEBUG, debug ? 1 : 0);
        Preferences.SetInt(AdMobCMPManager.PREF_KEY_CMP_DEBUG_ADD_TEST_DEVICE_HASHED_IDS, testDevices ? 1 : 0);
        Preferences.SetString(AdMobCMPManager.PREF_KEY_CMP_HASH_ID, typed);

        AdMobCMPManager.GetInstance().ProcessCMP(false);

        var request = ConsentService.For(_host.Engine).LastRequest!;
        // Needs both switches on to be non-null. Order counts in the comparison: the typed
        // identifier comes last, and an empty one adds no entry.
        Assert.Equal(named, request.ConsentDebugSettings?.TestDeviceHashedIds);
    }
}
