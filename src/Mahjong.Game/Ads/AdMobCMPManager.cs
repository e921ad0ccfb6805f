using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;

namespace Mahjong.Game.Ads;

/// <summary>
/// The consent manager over the ads service's consent service: the consent-information update, the consent form and
/// the consent status. One is made on first use and kept for the run. Its callbacks only set flags; the consent
/// dialog reads <see cref="isPrompting"/> once a frame and settles the choice when it clears.
/// </summary>
public class AdMobCMPManager
{
    public const string PREF_KEY_CMP_HASH_ID = "cmp_hashId";
    public const string PREF_KEY_CMP_ENABLE_DEBUG = "cmp_enableDebug";
    public const string PREF_KEY_CMP_DEBUG_SET_EEU = "cmp_setEEU";
    public const string PREF_KEY_CMP_DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE = "cmp_resetToFirstInsytallExperience";
    public const string PREF_KEY_CMP_DEBUG_ADD_TEST_DEVICE_HASHED_IDS = "cmp_addTestDeviceHashedIds";
    public const string PREF_KEY_CMP_SHOW_OLD_GDPR_DIALOG = "cmp_showOldGDPRDialog";

    /// <summary>A loaded form not shown yet.</summary>
    public ConsentForm? consentForm;

    public ConsentStatus consentStatus;

    /// <summary>The consent dialog stopped waiting for the current update.</summary>
    public bool hasTimedOut;

    /// <summary>An update, a form load or a form display is in progress.</summary>
    public bool isPrompting;

    public bool isInitialized;

    public bool isConsentUpdateError;

    public bool shouldShowFormOnConsentUpdateIfRequired = true;

    public bool hasOnConsentUpdateCallbackBeenCalled;

    public int loadFormFailedCount;

    /// <summary>The game's own two-page dialog in place of the consent service's form; a debug switch.</summary>
    public static ref bool DEBUG_SHOW_OLD_GDPR_DIALOG => ref S.DEBUG_SHOW_OLD_GDPR_DIALOG;

    /// <summary>Gates the three consent-service switches below.</summary>
    public static ref bool DEBUG_ENABLED => ref S.DEBUG_ENABLED;

    /// <summary>The consent request pretends to come from the EEA.</summary>
    public static ref bool DEBUG_SET_EEU => ref S.DEBUG_SET_EEU;

    /// <summary>Each initialisation forgets the consent service's stored state, as on a first install.</summary>
    public static ref bool DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE => ref S.DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE;

    /// <summary>The consent request names <see cref="DEBUG_CMP_HASH_ID"/> as a test device.</summary>
    public static ref bool DEBUG_ADD_TEST_DEVICE_HASHED_IDS => ref S.DEBUG_ADD_TEST_DEVICE_HASHED_IDS;

    /// <summary>The hashed identifier of a test device, entered on the consent debug panel.</summary>
    public static ref string DEBUG_CMP_HASH_ID => ref S.DEBUG_CMP_HASH_ID;

    /// <summary>The hashed identifiers of the maker's test devices, a deployment setting: named in a debug consent request before <see cref="DEBUG_CMP_HASH_ID"/>.</summary>
    public static ref string[] TEST_DEVICE_HASHED_IDS => ref S.TEST_DEVICE_HASHED_IDS;

    public static AdMobCMPManager GetInstance()
    {
        if (S.instance is null)
        {
            S.instance = new AdMobCMPManager();
            S.instance.Initialize();
        }
        return S.instance;
    }

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }
        ReadDebugToggleFromPreferences();
        isInitialized = true;
        if (DEBUG_ENABLED && DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE)
        {
            ResetToFirstInstallExperience();
            if (Preferences.GetString(GDPRDialogController.KEY_GDPR_NPA, "") == "cmp")
            {
                Preferences.DeleteKey(GDPRDialogController.KEY_GDPR_NPA);
            }
            Preferences.DeleteKey(GDPRDialogController.CMP_NOT_REQUIRED_KEY);
            Preferences.Flush();
        }
    }

    /// <summary>Runs the initialisation again, so that switches stored since take effect.</summary>
    public void Reinitialize()
    {
        isInitialized = false;
        Initialize();
    }

    /// <summary>Asks the consent service to forget its stored consent state.</summary>
    public static void ResetToFirstInstallExperience()
    {
        Log.Info("AdMobCMPManager::ResetToFirstInstallExperience");
        ConsentInformation.Reset();
    }

    public static void ReadDebugToggleFromPreferences()
    {
        DEBUG_CMP_HASH_ID = Preferences.GetString(PREF_KEY_CMP_HASH_ID, "");
        DEBUG_ENABLED = Preferences.GetInt(PREF_KEY_CMP_ENABLE_DEBUG, 0) == 1;
        DEBUG_SET_EEU = Preferences.GetInt(PREF_KEY_CMP_DEBUG_SET_EEU, 0) == 1;
        DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE = Preferences.GetInt(PREF_KEY_CMP_DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE, 0) == 1;
        DEBUG_ADD_TEST_DEVICE_HASHED_IDS = Preferences.GetInt(PREF_KEY_CMP_DEBUG_ADD_TEST_DEVICE_HASHED_IDS, 0) == 1;
        DEBUG_SHOW_OLD_GDPR_DIALOG = Preferences.GetInt(PREF_KEY_CMP_SHOW_OLD_GDPR_DIALOG, 0) == 1;
        Log.Info("AdMobCMPManager::ReadDebugToggleFromPreferences DEBUG_ENABLED=" + DEBUG_ENABLED + " DEBUG_SET_EEU=" + DEBUG_SET_EEU
            + " DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE=" + DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE + " DEBUG_ADD_TEST_DEVICE_HASHED_IDS=" + DEBUG_ADD_TEST_DEVICE_HASHED_IDS
            + " DEBUG_SHOW_OLD_GDPR_DIALOG=" + DEBUG_SHOW_OLD_GDPR_DIALOG + " DEBUG_CMP_HASH_ID=" + DEBUG_CMP_HASH_ID);
    }

    public static void WriteDebugToggleToPreferences()
    {
        Preferences.SetString(PREF_KEY_CMP_HASH_ID, DEBUG_CMP_HASH_ID);
        Preferences.SetInt(PREF_KEY_CMP_ENABLE_DEBUG, DEBUG_ENABLED ? 1 : 0);
        Preferences.SetInt(PREF_KEY_CMP_DEBUG_SET_EEU, DEBUG_SET_EEU ? 1 : 0);
        Preferences.SetInt(PREF_KEY_CMP_DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE, DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE ? 1 : 0);
        Preferences.SetInt(PREF_KEY_CMP_DEBUG_ADD_TEST_DEVICE_HASHED_IDS, DEBUG_ADD_TEST_DEVICE_HASHED_IDS ? 1 : 0);
        Preferences.SetInt(PREF_KEY_CMP_SHOW_OLD_GDPR_DIALOG, DEBUG_SHOW_OLD_GDPR_DIALOG ? 1 : 0);
        Preferences.Flush();
    }

    /// <summary>Logs the debug switches, whether ads may be requested, the privacy-options requirement and the consent status.</summary>
    public static void LogDebugSettings()
    {
        Log.Info("AdMobCMPManager::LogDebugSettings DEBUG_ENABLED=" + DEBUG_ENABLED + " DEBUG_SET_EEU=" + DEBUG_SET_EEU
            + " DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE=" + DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE + " DEBUG_ADD_TEST_DEVICE_HASHED_IDS=" + DEBUG_ADD_TEST_DEVICE_HASHED_IDS
            + " DEBUG_SHOW_OLD_GDPR_DIALOG=" + DEBUG_SHOW_OLD_GDPR_DIALOG + " CanRequestAds=" + ConsentInformation.CanRequestAds()
            + " PrivacyOptionsRequirementStatus=" + ConsentInformation.PrivacyOptionsRequirementStatus + " ConsentStatus=" + ConsentInformation.ConsentStatus);
    }

    /// <summary>Starts a consent-information update; with <paramref name="showFormIfNeeded"/> its answer may show the form, without it the update only refreshes and preloads.</summary>
    public void ProcessCMP(bool showFormIfNeeded)
    {
        Initialize();
        LogDebugSettings();
        Log.Info("AdMobCMPManager::ProcessCMP showFormIfNeeded=" + showFormIfNeeded + " status=" + GetConsentStatus());
        isPrompting = true;
        isConsentUpdateError = false;
        hasTimedOut = false;
        hasOnConsentUpdateCallbackBeenCalled = false;
        shouldShowFormOnConsentUpdateIfRequired = showFormIfNeeded;
        ConsentInformation.Update(new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = DebugSettings() }, OnConsentUpdateCallback);
    }

    // The request's debug settings, only in debug mode with a geography or test-device switch on.
    private static ConsentDebugSettings? DebugSettings()
    {
        if (!DEBUG_ENABLED || !(DEBUG_SET_EEU || DEBUG_ADD_TEST_DEVICE_HASHED_IDS))
        {
            return null;
        }
        return new ConsentDebugSettings
        {
            DebugGeography = DEBUG_SET_EEU ? DebugGeography.Eea : DebugGeography.Disabled,
            TestDeviceHashedIds = DEBUG_ADD_TEST_DEVICE_HASHED_IDS ? TestDeviceHashedIds() : [],
        };
    }

    // The built-in identifiers, then the one entered on the consent debug panel.
    private static string[] TestDeviceHashedIds() =>
        DEBUG_CMP_HASH_ID.Length > 0 ? [.. TEST_DEVICE_HASHED_IDS, DEBUG_CMP_HASH_ID] : [.. TEST_DEVICE_HASHED_IDS];

    public void OnConsentUpdateCallback(FormError? error)
    {
        hasOnConsentUpdateCallbackBeenCalled = true;
        try
        {
            if (error is not null)
            {
                isPrompting = false;
                isConsentUpdateError = true;
                Log.Warning("AdMobCMPManager::OnConsentUpdateCallback ERROR -> " + error.Message);
                SendError();
                return;
            }
            isConsentUpdateError = false;
            if (shouldShowFormOnConsentUpdateIfRequired)
            {
                if (hasTimedOut)
                {
                    // The dialog stopped waiting: no form is shown after it has settled the choice.
                    SendTimeout();
                }
                else
                {
                    ConsentForm.LoadAndShowConsentFormIfRequired(OnConsentFormDismissed);
                }
                return;
            }
            if (consentForm is null)
            {
                LoadForm();
            }
            if (GetConsentStatus() == ConsentStatus.Required)
            {
                Preferences.SetString(GDPRDialogController.KEY_GDPR_NPA, "");
                Preferences.DeleteKey(GDPRDialogController.CMP_NOT_REQUIRED_KEY);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("AdMobCMPManager::OnConsentUpdateCallback EXCEPTUON CAUGHT ->->" + e.Message);
            isPrompting = false;
            isConsentUpdateError = true;
            SendError();
        }
    }

    public void LoadForm()
    {
        Initialize();
        if (consentForm is not null || IsConsentStatusValueEqualToNotRequired())
        {
            return;
        }
        ConsentForm.Load(OnLoadFormResponse);
    }

    public void OnLoadFormResponse(ConsentForm? form, FormError? error)
    {
        if (error is not null)
        {
            isPrompting = false;
            loadFormFailedCount++;
            SendError();
            Log.Warning("AdMobCMPManager::OnLoadFormResponse loadFormFailedCount=" + loadFormFailedCount + " ERROR-> " + error.Message);
            return;
        }
        loadFormFailedCount = 0;
        consentForm = form;
        isPrompting = false;
    }

    /// <summary>Shows the held form (the privacy options again); without one it loads one and returns at once.</summary>
    public void ShowForm()
    {
        Initialize();
        if (consentForm is null)
        {
            LoadForm();
            return;
        }
        isPrompting = true;
        consentForm.Show(OnFormDismissed);
    }

    public void OnFormDismissed(FormError? error)
    {
        if (error is not null)
        {
            Log.Warning("AdMobCMPManager::OnFormDismissed ERROR -> " + error.Message);
        }
        consentForm = null;
        isPrompting = false;
        isConsentUpdateError = false;
        loadFormFailedCount = 0;
    }

    public ConsentStatus GetConsentStatus() => consentStatus = ConsentInformation.ConsentStatus;

    /// <summary>The consent status in short, as the version label shows it.</summary>
    public string GetConsentStatusText() => GetConsentStatusText(GetConsentStatus());

    /// <summary>"UK", "NRQ", "RQ" or "OT"; the empty text for a status outside the four.</summary>
    public static string GetConsentStatusText(ConsentStatus status) => status switch
    {
        ConsentStatus.Unknown => "UK",
        ConsentStatus.NotRequired => "NRQ",
        ConsentStatus.Required => "RQ",
        ConsentStatus.Obtained => "OT",
        _ => "",
    };

    public bool IsConsentStatusValueEqualToNotRequired() => GetConsentStatus() == ConsentStatus.NotRequired;

    public bool IsConsentStatusValueEqualToUnknown() => GetConsentStatus() == ConsentStatus.Unknown;

    /// <summary>Loads the form again after failed loads, up to five in a row; nothing where consent is not required.</summary>
    public void TryLoadingFormAgain()
    {
        if (IsConsentStatusValueEqualToNotRequired())
        {
            return;
        }
        if (loadFormFailedCount <= 5)
        {
            LoadForm();
        }
    }

    /// <summary>Whether the IAB framework's key that the consent service writes says the player's region is under the GDPR.</summary>
    public static bool isGDPR() => Preferences.GetInt(ConsentService.GdprAppliesKey, 0) == 1;

    /// <summary>Whether the consent service allows ads to be requested.</summary>
    public bool HasCMPCompleted() => ConsentInformation.CanRequestAds();

    /// <summary>Marks the live consent dialog: the update or the form failed.</summary>
    public static void SendError()
    {
        if (GDPRDialogController.Instance is { } dialog)
        {
            dialog.loadingCMPFormError = true;
        }
    }

    /// <summary>Marks the live consent dialog: it stopped waiting for the update.</summary>
    public static void SendTimeout()
    {
        if (GDPRDialogController.Instance is { } dialog)
        {
            dialog.cmpHasTimedOut = true;
        }
    }

    // After the form was shown (or at once when none was needed).
    private void OnConsentFormDismissed(FormError? error)
    {
        isPrompting = false;
        if (error is not null)
        {
            Log.Warning("AdMobCMPManager::OnConsentFormDismissed ERROR -> " + error.Message);
            SendError();
            return;
        }
        Log.Info("AdMobCMPManager::OnConsentFormDismissed canRequestAds=" + HasCMPCompleted() + " status=" + GetConsentStatus());
        if (consentForm is null)
        {
            LoadForm();
        }
    }

    private static SessionState S => GameSession.Current.AdMobCMPManager;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public AdMobCMPManager? instance;
        public bool DEBUG_SHOW_OLD_GDPR_DIALOG;
        public bool DEBUG_ENABLED;
        public bool DEBUG_SET_EEU;
        public bool DEBUG_RESET_TO_FIRST_INSTALL_EXPERIENCE;
        public bool DEBUG_ADD_TEST_DEVICE_HASHED_IDS;
        public string DEBUG_CMP_HASH_ID = "";
        public string[] TEST_DEVICE_HASHED_IDS = [];
    }
}
