/*
 * Drives the consent debug panel in a headless host with the game content registered, and checks
 * what its rows and buttons leave in the preference store. xUnit builds the class anew for each
 * case, so each test has its own host, disposed afterwards. Tests call Open to pass the debug
 * screen's gate and bring up the panel, then mostly click by position: Find picks a rect by name
 * and Centre turns it into a point. Keys that a button should change are seeded beforehand with
 * values it must not leave, so a button that does nothing fails the test.
 */
using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Platform;
using Mahjong.Engine.UI;
using Mahjong.Game;
using Mahjong.Game.Ads;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Progress;
using Mahjong.TestSupport;

namespace Mahjong.Content.Tests.Scenes;

public sealed class CMPDebugPanelTests : IDisposable
{
    private readonly HeadlessHost _host;

    public CMPDebugPanelTests()
    {
        _host = new HeadlessHost();
        // Registration comes before any LoadScene, because Open asks for the debug scene by name.
        GameContent.Register(_host.Engine);
    }

    public void Dispose() => _host.Dispose();

    // The debug screen past its gate, then the panel from its button.
    private CMPDebugPanel Open()
    {
        _host.LoadScene(DebugScene.Name);
        _host.Step(2);
        var screen = SceneObject.FindObjectOfType<DebugScreenController>()!;
        var field = screen.debugCodeInputField!;
        _host.Click(Centre(field.RectTransform));
        field.TypeText("tralx");
        _host.Click(Centre(Find(screen.debugCodeInputPanel!, "OkButton")));
        _host.Click(Centre(Find(SceneObject.Find("Interface")!, "ConsentDebugButton")));
        _host.Step();
        // Assert.Single returns the panel and also fails if one click on the button made none or
        // several.
        return Assert.Single(SceneObject.FindObjectsOfType<CMPDebugPanel>());
    }

    [Fact]
    public void The_debug_screen_opens_one_panel_whose_switch_rows_store_the_consent_switches()
    {
        var panel = Open();
        // A second request while a panel is open must not leave two. The frame that follows lets
        // any change in the object count settle before it is checked.
        CMPDebugPanel.CreateInstance();
        _host.Step();
        Assert.Single(SceneObject.FindObjectsOfType<CMPDebugPanel>());

        // Only the EEU and debug rows are clicked. The reset row is left alone, so its key must
        // still read 0 below.
        _host.Click(Centre(panel.debugSetEEUToggle!.RectTransform));
        _host.Click(Centre(panel.debugToggle!.RectTransform));

        Assert.True(AdMobCMPManager.DEBUG_SET_EEU && AdMobCMPManager.DEBUG_ENABLED);
        Assert.Equal(1, Preferences.GetInt(AdMobCMPManager.PREF_KEY_CMP_DEBUG_SET_EEU));
        Assert.Equal(0, Preferences.GetInt(AdMobCMPManager.PREF_KEY_CMP_DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE));
        // Nothing stands between each equals sign and its bracket, because this test stores
        // neither a choice nor the not-required flag.
        Assert.Contains("[GD=][CMPNREQ=]", panel.versionText!.GetComponent<Text>()!.Value);
    }

    [Theory]
    // the action; then the switches stored: debug, EEA, reset, test device; the stored choice
    [InlineData("NewEEUUserButton", true, true, true, true, "-1")]
    [InlineData("NewNonEEUUserButton", true, false, true, false, "-1")]
    [InlineData("ExistingPADUserButton", false, false, false, false, "pa")]
    [InlineData("ExistingNPADUserButton", false, false, false, false, "npa")]
    public void Each_emulated_user_sets_its_switches_and_choice_and_a_new_EEA_user_keeps_the_test_device(string button, bool debug, bool eea, bool reset, bool testDevice, string choice)
    {
        var panel = Open();
        // The test-device switch is turned on first. A true in the last switch column then shows
        // that the button kept it, as for NewEEUUserButton, and a false shows that the button
        // cleared it.
        _host.Click(Centre(panel.debugAddTestDeviceHashedIdsToggle!.RectTransform));
        // None of the four buttons may leave these seeds: "cmp" has to give way to the row's
        // choice, the not-required key has to go, and Obtained has to fall back to Unknown.
        Preferences.SetString(GDPRDialogController.KEY_GDPR_NPA, "cmp");
        Preferences.SetInt(GDPRDialogController.CMP_NOT_REQUIRED_KEY, 1);
        Preferences.SetInt(ConsentService.StatusKey, (int)ConsentStatus.Obtained);

        _host.Click(Centre(Find(panel.SceneObject, button)));

        // The keys stand in the same order as the expected booleans. Only a stored 1 counts as
        // true, so a 0 and a deleted key both pass as false.
        Assert.Equal([debug, eea, reset, testDevice], new[]
        {
            AdMobCMPManager.PREF_KEY_CMP_ENABLE_DEBUG, AdMobCMPManager.PREF_KEY_CMP_DEBUG_SET_EEU,
            AdMobCMPManager.PREF_KEY_CMP_DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE, AdMobCMPManager.PREF_KEY_CMP_DEBUG_ADD_TEST_DEVICE_HASHED_IDS,
        }.Select(k => Preferences.GetInt(k) == 1));
        Assert.Equal(choice, GDPRDialogController.GetGDPRInSettingStore());
        Assert.False(Preferences.HasKey(GDPRDialogController.CMP_NOT_REQUIRED_KEY));
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        // The toggle on screen has to agree with the stored switch after the button has rewritten
        // the store.
        Assert.Equal(testDevice, panel.debugAddTestDeviceHashedIdsToggle.IsOn);
    }

    [Fact]
    public void Deleting_the_whole_store_keeps_where_progress_lives()
    {
        var panel = Open();
        // This flag must survive the wipe, while the choice stored next to it must not, which
        // proves that the wipe really ran.
        LevelManager.SetHasSwitchedToSaveManager(true);
        Preferences.SetString(GDPRDialogController.KEY_GDPR_NPA, "pa");

        _host.Click(Centre(Find(panel.SceneObject, "DeleteAllButton")));

        Assert.False(Preferences.HasKey(GDPRDialogController.KEY_GDPR_NPA));
        Assert.True(LevelManager.HasSwitchedToSaveManager());
    }

    [Theory]
    // the panel's button, and a key the facade wrote last that the button's direct write changes
    [InlineData("ExistingPADUserButton", GDPRDialogController.KEY_GDPR_NPA)]
    [InlineData("ExistingNPADUserButton", GDPRDialogController.KEY_GDPR_NPA)]
    [InlineData("NewEEUUserButton", GDPRDialogController.KEY_GDPR_NPA)]
    [InlineData("ResetButton", ConsentService.StatusKey)]
    [InlineData("DeleteNPAButton", GDPRDialogController.KEY_GDPR_NPA)]
    [InlineData("DeleteAllButton", "level1wins")]
    public void A_wipe_of_the_store_then_a_save_raises_no_false_read_back_error(string button, string key)
    {
        var panel = Open();
        // The consent status is stored as the number of its enum value. The other keys, level1wins
        // included, get the string "cmp", which is enough for a value that the button must change
        // or remove.
        if (key == ConsentService.StatusKey)
        {
            LevelManager.SetInt(key, (int)ConsentStatus.Obtained);
        }
        else
        {
            LevelManager.SetString(key, "cmp");
        }

        _host.Click(Centre(Find(panel.SceneObject, button)));
        // The key was written through LevelManager and then changed in the store by the button.
        // Saving now has to accept the newer state without logging an error, and the extra frame
        // catches errors raised just after the save.
        LevelManager.SaveSettingStoreOrSaveManager(SaveManager.SAVE_USING_COROUTINE.NO, SaveManager.SAVE_TYPE.MAIN);
        _host.Step();

        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    [InlineData("", "kept")]
    [InlineData(CMPDebugPanel.HASH_ID_PLACEHOLDER, "kept")]
    [InlineData("A1B2", "A1B2")]
    public void Closing_takes_a_typed_identifier_and_keeps_the_stored_one_otherwise(string typed, string stored)
    {
        // The identifier is stored before the panel opens, so the empty and placeholder rows can
        // show that closing leaves "kept" in place, while "A1B2" replaces it.
        Preferences.SetString(AdMobCMPManager.PREF_KEY_CMP_HASH_ID, "kept");
        var panel = Open();
        // With notify off, no change listener is told of the text, so the close button itself has
        // to take it up.
        panel.debugHashIdInput!.SetValue(typed, notify: false);

        _host.Click(Centre(Find(panel.SceneObject, "CloseButton")));

        Assert.Equal(stored, Preferences.GetString(AdMobCMPManager.PREF_KEY_CMP_HASH_ID));
        Assert.Empty(SceneObject.FindObjectsOfType<CMPDebugPanel>());
        // The static reference has to be cleared along with the object, or later code would find a
        // panel that is gone.
        Assert.Null(CMPDebugPanel.instance);
    }

    [Fact]
    public void Restarting_initialises_the_consent_manager_again_and_reruns_the_first_scene()
    {
        var panel = Open();
        // The click count starts at 4 so that the 0 expected after the restart can only come from
        // a reset.
        CMPDebugPanel.helpButtonClickCount = 4;
        // Debug and the first-install reset are both switched on, and the status and choice are
        // seeded, so that the restart has something to wipe.
        _host.Click(Centre(panel.debugToggle!.RectTransform));
        _host.Click(Centre(panel.debugResetToFirstInstallExperienceToggle!.RectTransform));
        Preferences.SetInt(ConsentService.StatusKey, (int)ConsentStatus.Obtained);
        Preferences.SetString(GDPRDialogController.KEY_GDPR_NPA, "cmp");

        panel.OnRestartFirstSceneButtonClicked();
        _host.Step(2);

        Assert.Equal(0, CMPDebugPanel.helpButtonClickCount);
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.False(Preferences.HasKey(GDPRDialogController.KEY_GDPR_NPA));
        Assert.Equal(SceneNames.First, _host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// In these cases the match value falls as the screen gets narrower: 3:1 gives 0.972, a square
    /// 0.763, 1:2 gives 0.234 and 1:3 gives 0.114. The comparison has no tolerance, so the panel
    /// must produce exactly these three-decimal values.
    /// </summary>
    [Theory]
    [InlineData(3000, 1000, 0.972f)]
    [InlineData(1000, 1000, 0.763f)]
    [InlineData(1000, 2000, 0.234f)]
    [InlineData(1000, 3000, 0.114f)]
    public void The_scaler_follows_the_safe_area_shape(int width, int height, float match)
    {
        var panel = Open();
        _host.Engine.Screen.SetSize(width, height);
        // The panel is already open when the size changes, so it has to follow the new shape
        // within these three frames.
        _host.Step(3);

        Assert.Equal(match, panel.canvasScaler!.MatchWidthOrHeight);
        Assert.Equal(new Vector2(600f, 800f), panel.canvasScaler.ReferenceResolution);
    }

    /// <summary>
    /// Inactive children are searched too, and the first match wins where a name occurs twice under
    /// the root. A name that is missing makes First throw, which fails the test at the lookup.
    /// </summary>
    private static RectTransform Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.Name == name);

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (10, 20) and (30, 60)
    /// give (20, 40). Z is dropped because clicks take a 2D point.
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }
}
