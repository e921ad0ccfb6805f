using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.Game.DebugTools;

/// <summary>
/// The consent debug overlay: the consent manager's debug switches and a test device's hashed identifier, one-tap
/// emulation of four kinds of user, deletion of the stored consent keys, and the consent service's update, reset
/// and a restart from the first scene. One at a time; its canvas scaler follows the safe area's shape.
/// </summary>
public class CMPDebugPanel : SafeAreaScaledCanvas
{
    public const string RESOURCE_NAME = "Templates/CMPDebugPanel";
    public const string HASH_ID_PLACEHOLDER = "HASH ID";

    public static ref CMPDebugPanel? instance => ref S.instance;

    /// <summary>Presses of the title's help button; the version label opens this panel only when it is 4.</summary>
    public static ref int helpButtonClickCount => ref S.helpButtonClickCount;

    public Toggle? debugToggle;
    public Toggle? debugSetEEUToggle;
    public Toggle? debugResetToFirstInstallExperienceToggle;
    public Toggle? debugAddTestDeviceHashedIdsToggle;
    public Toggle? debugShowOldGDPRDialogToggle;
    public InputField? debugHashIdInput;

    /// <summary>The panel's version label: the stored consent codes and the consent service's status.</summary>
    public VersionNumberText? versionText;

    public static void CreateInstance()
    {
        Log.Info("CMPDebugPanel::CreateInstance");
        if (IsAlive(instance))
        {
            return;
        }
        var template = Resources.Load<SceneObject>(RESOURCE_NAME);
        var panel = template is null ? null : SceneObject.Instantiate(template).GetComponent<CMPDebugPanel>();
        if (panel is null)
        {
            Log.Error("CMPDebugPanel cannot be created");
            return;
        }
        instance = panel;
        panel.lastScreenWidth = 0f;
        panel.lastScreenHeight = 0f;
        SceneObject.FindObjectOfType<ScreenController>()?.HideBannerAd();
    }

    // A copy's toggles start without listeners.
    public override void OnCreated()
    {
        foreach (var toggle in Toggles())
        {
            toggle.OnValueChanged.AddListener(_ => OnToggleChanged(toggle));
        }
    }

    public override void OnFirstFrame() => UpdateContent();

    /// <summary>Shows the stored switches, the hashed identifier and the consent codes.</summary>
    public void UpdateContent()
    {
        AdMobCMPManager.ReadDebugToggleFromPreferences();
        debugToggle?.SetIsOn(AdMobCMPManager.DEBUG_ENABLED, notify: false);
        debugSetEEUToggle?.SetIsOn(AdMobCMPManager.DEBUG_SET_EEU, notify: false);
        debugResetToFirstInstallExperienceToggle?.SetIsOn(AdMobCMPManager.DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE, notify: false);
        debugAddTestDeviceHashedIdsToggle?.SetIsOn(AdMobCMPManager.DEBUG_ADD_TEST_DEVICE_HASHED_IDS, notify: false);
        debugShowOldGDPRDialogToggle?.SetIsOn(AdMobCMPManager.DEBUG_SHOW_OLD_GDPR_DIALOG, notify: false);
        if (AdMobCMPManager.DEBUG_CMP_HASH_ID.Length > 0)
        {
            debugHashIdInput?.SetValue(AdMobCMPManager.DEBUG_CMP_HASH_ID, notify: false);
        }
        (versionText ?? GetComponentInChildren<VersionNumberText>())?.UpdateText();
    }

    /// <summary>Copies the changed switch into the consent manager's debug flags and stores them all.</summary>
    public void OnToggleChanged(Toggle toggle)
    {
        if (toggle == debugToggle)
        {
            AdMobCMPManager.DEBUG_ENABLED = toggle.IsOn;
        }
        else if (toggle == debugSetEEUToggle)
        {
            AdMobCMPManager.DEBUG_SET_EEU = toggle.IsOn;
        }
        else if (toggle == debugResetToFirstInstallExperienceToggle)
        {
            AdMobCMPManager.DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE = toggle.IsOn;
        }
        else if (toggle == debugAddTestDeviceHashedIdsToggle)
        {
            AdMobCMPManager.DEBUG_ADD_TEST_DEVICE_HASHED_IDS = toggle.IsOn;
        }
        else if (toggle == debugShowOldGDPRDialogToggle)
        {
            AdMobCMPManager.DEBUG_SHOW_OLD_GDPR_DIALOG = toggle.IsOn;
        }
        AdMobCMPManager.WriteDebugToggleToPreferences();
        UpdateContent();
    }

    /// <summary>Takes the typed identifier; an empty input or the placeholder keeps the stored one.</summary>
    public void OnAddHashId()
    {
        var typed = debugHashIdInput?.Value.Trim() ?? "";
        if (typed.Length > 0 && typed != HASH_ID_PLACEHOLDER)
        {
            AdMobCMPManager.DEBUG_CMP_HASH_ID = typed;
        }
    }

    public void CloseDialog()
    {
        OnAddHashId();
        AdMobCMPManager.WriteDebugToggleToPreferences();
        SelfDestruct();
    }

    public void SelfDestruct()
    {
        instance = null;
        Log.Info("CMPDebugPanel::SelfDestruct");
        SceneObject.Destroy(SceneObject);
    }

    public static void StaticInitiateSelfDestruct()
    {
        if (IsAlive(instance))
        {
            instance!.SelfDestruct();
        }
    }

    public void ShowDialog() => Log.Info("CMPDebugPanel::ShowDialog");

    public override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void OnClickedEmulateNewEEUUser()
    {
        DeleteConsentChoice();
        AdMobCMPManager.ResetToFirstInstallExperience();
        SetSwitches(debug: true, eea: true, reset: true, testDevice: AdMobCMPManager.DEBUG_ADD_TEST_DEVICE_HASHED_IDS);
    }

    public void OnClickedEmulateNewNonEEUUser()
    {
        DeleteConsentChoice();
        AdMobCMPManager.ResetToFirstInstallExperience();
        SetSwitches(debug: true, eea: false, reset: true, testDevice: false);
    }

    public void OnClickedEmulateExistingUserWithPADSelected() => EmulateExistingUser("pa");

    public void OnClickedEmulateExistingUserWithNPADSelected() => EmulateExistingUser("npa");

    public void OnClickCallCMPUpdateMethod()
    {
        AdMobCMPManager.GetInstance().ProcessCMP(true);
        UpdateContent();
    }

    public void OnResetToFirstInstallExperience()
    {
        AdMobCMPManager.ResetToFirstInstallExperience();
        LevelManager.FollowDirectSettingStoreWrite();
        UpdateContent();
    }

    public void OnDeleteGDPRNPAEntryInSettingStore()
    {
        Preferences.DeleteKey(GDPRDialogController.KEY_GDPR_NPA);
        Preferences.Flush();
        LevelManager.FollowDirectSettingStoreWrite();
        UpdateContent();
    }

    public void OnDeleteCMPNotReqEntryInSettingStore()
    {
        Preferences.DeleteKey(GDPRDialogController.CMP_NOT_REQUIRED_KEY);
        Preferences.Flush();
        LevelManager.FollowDirectSettingStoreWrite();
        UpdateContent();
    }

    /// <summary>Empties the preference store but keeps the switch that says where progress lives.</summary>
    public void OnDeleteAllSettingStore()
    {
        DebugScreenController.DeleteAllSettingStoreKeepingSwitch();
        UpdateContent();
    }

    public void OnShowNoInternetPopup()
    {
        NoInternetErrorCanvasController.CreateInstance();
        UpdateContent();
    }

    public void OnShowOldGDPRDialog()
    {
        AdMobCMPManager.DEBUG_SHOW_OLD_GDPR_DIALOG = true;
        GDPRDialogController.CreateInstance(true, true);
        CloseDialog();
    }

    /// <summary>Forgets the run's consent choice, initialises the consent manager again and reruns the start-up.</summary>
    public void OnRestartFirstSceneButtonClicked()
    {
        OnAddHashId();
        AdMobCMPManager.WriteDebugToggleToPreferences();
        helpButtonClickCount = 0;
        GDPRDialogController.Reset();
        AdMobCMPManager.GetInstance().Reinitialize();
        SceneManager.LoadScene(SceneNames.First);
    }

    private void EmulateExistingUser(string choice)
    {
        Preferences.DeleteKey(GDPRDialogController.CMP_NOT_REQUIRED_KEY);
        Preferences.SetString(GDPRDialogController.KEY_GDPR_NPA, choice);
        AdMobCMPManager.ResetToFirstInstallExperience();
        LevelManager.FollowDirectSettingStoreWrite();
        SetSwitches(debug: false, eea: false, reset: false, testDevice: false);
    }

    private static void DeleteConsentChoice()
    {
        Preferences.DeleteKey(GDPRDialogController.CMP_NOT_REQUIRED_KEY);
        Preferences.DeleteKey(GDPRDialogController.KEY_GDPR_NPA);
        LevelManager.FollowDirectSettingStoreWrite();
    }

    private void SetSwitches(bool debug, bool eea, bool reset, bool testDevice)
    {
        AdMobCMPManager.DEBUG_ENABLED = debug;
        AdMobCMPManager.DEBUG_SET_EEU = eea;
        AdMobCMPManager.DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE = reset;
        AdMobCMPManager.DEBUG_ADD_TEST_DEVICE_HASHED_IDS = testDevice;
        AdMobCMPManager.WriteDebugToggleToPreferences();
        UpdateContent();
    }

    private IEnumerable<Toggle> Toggles() =>
        new[] { debugToggle, debugSetEEUToggle, debugResetToFirstInstallExperienceToggle, debugAddTestDeviceHashedIdsToggle, debugShowOldGDPRDialogToggle }.OfType<Toggle>();

    private static SessionState S => GameSession.Current.CMPDebugPanel;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public CMPDebugPanel? instance;
        public int helpButtonClickCount;
    }
}
