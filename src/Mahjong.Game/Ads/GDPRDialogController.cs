using System.Collections;
using System.Xml.Linq;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Routines;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;
using Mahjong.Engine.Web;
using Mahjong.Engine.Xml;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Ads;

/// <summary>
/// The consent dialog: one pass of the consent flow, made from its template on demand. On the consent platform's
/// path it hands over to the consent service and waits for it, at most <see cref="MAX_WAIT_TIME_FOR_CMP_IN_SECONDS"/>
/// for the update's answer; otherwise it settles the choice itself. Every path ends in the stored choice and the
/// message "OnGDPRChanged" with it to every active object, and then the dialog removes itself.
/// </summary>
public class GDPRDialogController : Component
{
    public const string RESOURCE_NAME = "GDPRDialogController";
    public const string CMP_NOT_REQUIRED_KEY = "CMP_nor";
    public const string KEY_GDPR_NPA = SaveManager.KEY_GDPR_NPA;
    public const float MAX_WAIT_TIME_FOR_CMP_IN_SECONDS = 4.0f;

    /// <summary>The largest consent text reply read; a longer one counts as failed and the shipped texts stay.</summary>
    public const int MaxTextBytes = 16 * 1024;

    /// <summary>The server's path of the consent texts; its host is <see cref="TEXT_SERVER"/>.</summary>
    public const string TEXT_PATH = "/gdpr/cst.xml";

    /// <summary>The host of the consent texts, a setting; empty for the game's server (<see cref="ServerSettings.GAME_SERVER"/>).</summary>
    public static ref string TEXT_SERVER => ref S.TEXT_SERVER;

    /// <summary>Where the consent texts are fetched from.</summary>
    public static string TextsUrl() => (TEXT_SERVER.Length > 0 ? TEXT_SERVER : ServerSettings.GAME_SERVER) + TEXT_PATH;

    /// <summary>The choice made in this run.</summary>
    public static ref string gdprChoice => ref S.gdprChoice;

    public static ref bool playerHasMadeChoice => ref S.playerHasMadeChoice;

    /// <summary>The dialog's own pages are on screen; screens ignore their buttons meanwhile.</summary>
    public static ref bool isVisible => ref S.isVisible;

    public static ref GDPRDialogController? instance => ref S.instance;

    public static ref string titleText => ref S.titleText;
    public static ref string text1 => ref S.text1;
    public static ref string text2 => ref S.text2;
    public static ref string yesText => ref S.yesText;
    public static ref string noText => ref S.noText;

    /// <summary>The live dialog, or none.</summary>
    public static GDPRDialogController? Instance => IsAlive(instance) ? instance : null;

    /// <summary>The dialog's first and second page; without them the dialog shows nothing of its own and settles at once.</summary>
    public GDPRDialog? gdprDialog1;
    public GDPRDialog? gdprDialog2;

    /// <summary>The darkening backdrop behind the pages.</summary>
    public Animator? blackAreaAnimator;

    /// <summary>The text fields the fetched texts go to (page 1: title, text, yes, no; page 2: text).</summary>
    public Text? titleTextField;
    public Text? text1Field;
    public Text? yesTextField;
    public Text? noTextField;
    public Text? text2Field;

    public bool alwaysShow;

    /// <summary>Opened by the player to review consent, not by the start-up.</summary>
    public bool showFromOption;

    /// <summary>The consent texts' address; empty for the server's own (<see cref="TEXT_SERVER"/>).</summary>
    public string url = "";
    public bool loadingCMPFormError;
    public bool cmpHasTimedOut;

    /// <summary>Each page's buttons from left to right: the arrows move a mark along them and Return presses the marked one.</summary>
    public Button[] page1Buttons = [];
    public Button[] page2Buttons = [];
    public const string FocusMarkName = "Highlighter";

    private Button[] _keyButtons = [];
    private int _focus = -1;

    public CanvasScaler? canvasScaler;
    public float lastScreenWidth;
    public float lastScreenHeight;
    public int referenceWidth = 600;
    public int referenceHeight = 800;
    public float wideMatchScale = 0.839f;
    public float tallMatchScale = 0.234f;
    public float veryWideMatchScale = 0.972f;
    public float veryTallMatchScale = 0.114f;
    public float veryVeryTallMatchScale = 0.114f;
    public float squareishMatchScale = 0.763f;
    public float wideAspectRatio = 1.153846f;
    public float veryWideAspectRatio = 2.823529f;
    public float tallAspectRatio = 0.7532895f;
    public float veryTallAspectRatio = 0.3436911f;
    public float veryVeryTallAspectRatio = 0.3436911f;
    public float currentAspectRatio;
    public string currentAspectRatioStr = "";
    public int adjustCountdown = SafeAreaFit.FramesAfterChange;

    /// <summary>Makes the dialog unless one is live; the first scene passes (true, false), the player's review (true, true).</summary>
    public static void CreateInstance(bool alwaysShow, bool showFromOption)
    {
        if (Instance is not null)
        {
            Log.Info("GDPRDialogController::CreateInstance returning because instance already exists");
            return;
        }
        var template = Resources.Load<SceneObject>("Templates/" + RESOURCE_NAME);
        if (template is null)
        {
            Log.Warning("GDPRDialogController::CreateInstance there is no template " + RESOURCE_NAME + "; the choice is settled without a dialog");
            playerHasMadeChoice = true;
            Broadcast(SettledOwnChoice());
            return;
        }
        var copy = SceneObject.Instantiate(template);
        var dialog = copy.GetComponent<GDPRDialogController>()!;
        Reset();
        instance = dialog;
        dialog.alwaysShow = alwaysShow;
        dialog.showFromOption = showFromOption;
        dialog.loadingCMPFormError = false;
        dialog.cmpHasTimedOut = false;
        AdMobController.HideBannerAd();
    }

    /// <summary>Forgets this run's choice and the live dialog's error and time-out marks.</summary>
    public static void Reset()
    {
        gdprChoice = "";
        playerHasMadeChoice = false;
        if (Instance is { } dialog)
        {
            dialog.loadingCMPFormError = false;
            dialog.cmpHasTimedOut = false;
        }
    }

    /// <summary>Asks the live dialog, if any, to close.</summary>
    public static void StaticInitiateSelfDestruct() => Instance?.InitiateSelfDestruct();

    /// <summary>The stored choice; "-1" when there is none.</summary>
    public static string GetGDPRInSettingStore() => Preferences.GetString(KEY_GDPR_NPA, "-1");

    public static bool HasGDPRKeyInSettingStore() => Preferences.HasKey(KEY_GDPR_NPA);

    public static bool GDPRKeyInSettingStoreIsSetToUseCMP() => GetGDPRInSettingStore() == "cmp";

    public static bool GDPRKeyInSettingStoreIsBlank() => GetGDPRInSettingStore().Length == 0;

    public static bool HasGDPRSettingStoreBeenSet() => GetGDPRInSettingStore() != "-1";

    public static int GetCMPNotRequiredValueInSettingStore() => Preferences.GetInt(CMP_NOT_REQUIRED_KEY, 0);

    public static bool HasCMPNotRequiredValueInSettingStore() => Preferences.HasKey(CMP_NOT_REQUIRED_KEY);

    /// <summary>Whether the consent platform is used: not when the consent service says consent is not required, which is then stored.</summary>
    public static bool ShouldUseCMP()
    {
        if (AdMobCMPManager.GetInstance().IsConsentStatusValueEqualToNotRequired())
        {
            Preferences.SetInt(CMP_NOT_REQUIRED_KEY, 1);
            return false;
        }
        return true;
    }

    /// <summary>Whether the consent choice counts as made; when it does, the consent service refreshes silently.</summary>
    public static bool CheckIfPlayerHasMadeChoice()
    {
        var manager = AdMobCMPManager.GetInstance();
        var stored = GetGDPRInSettingStore();
        var notRequiredFlag = HasCMPNotRequiredValueInSettingStore() ? GetCMPNotRequiredValueInSettingStore() : 0;
        var notRequired = manager.IsConsentStatusValueEqualToNotRequired();
        var made = playerHasMadeChoice
            || (!AdMobCMPManager.DEBUG_SHOW_OLD_GDPR_DIALOG && (notRequired || stored is "cmp" or "auto" || notRequiredFlag == 1));
        if (made)
        {
            manager.ProcessCMP(false);
        }
        return made;
    }

    public override void OnCreated()
    {
        CheckIfPlayerHasMadeChoice();
        gdprDialog1?.SceneObject.SetActive(false);
        gdprDialog2?.SceneObject.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        if (string.IsNullOrEmpty(url))
        {
            url = TextsUrl();
        }
        if (UsesPlatform())
        {
            CheckIfShouldAutoShowDialog();
        }
        else
        {
            StopRoutine(nameof(GetText));
            StartRoutine(GetText(), nameof(GetText));
        }
    }

    public override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            isVisible = false;
        }
    }

    /// <summary>Fits the pages to the screen's shape for three frames from the start and after every change of it.</summary>
    public override void OnEveryFrame()
    {
        if (SafeAreaFit.IsAdjustDue(Screen.SafeArea, lastScreenWidth, lastScreenHeight, ref adjustCountdown))
        {
            AdjustPositions();
        }
        if (isVisible)
        {
            HandleKeys();
        }
    }

    // The first arrow or Return only marks the page's main button (its last); a pointer press works as ever.
    private void HandleKeys()
    {
        var buttons = gdprDialog2 is { IsShown: true } ? page2Buttons : gdprDialog1 is { IsShown: true } ? page1Buttons : [];
        if (!ReferenceEquals(buttons, _keyButtons))
        {
            Mark(-1);
            _keyButtons = buttons;
        }
        if (buttons.Length == 0)
        {
            return;
        }
        var left = Input.GetKeyDown(KeyCode.LeftArrow);
        var right = Input.GetKeyDown(KeyCode.RightArrow);
        var press = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0);
        if (_focus < 0)
        {
            if (left || right || press)
            {
                Mark(buttons.Length - 1);
            }
            return;
        }
        if (left || right)
        {
            Mark(Math.Clamp(_focus + (right ? 1 : -1), 0, buttons.Length - 1));
        }
        else if (press)
        {
            var chosen = buttons[_focus];
            Mark(-1);
            chosen.OnClick.Invoke();
        }
    }

    private void Mark(int index)
    {
        for (var i = 0; i < _keyButtons.Length; i++)
        {
            _keyButtons[i].SceneObject.FindChild(FocusMarkName)?.SetActive(i == index);
        }
        _focus = index;
    }

    public void AdjustPositions()
    {
        var safe = Screen.SafeArea;
        lastScreenWidth = safe.Width;
        lastScreenHeight = safe.Height;
        canvasScaler = GetComponent<CanvasScaler>();
        if (canvasScaler is null || safe.Height <= 0f)
        {
            return;
        }
        currentAspectRatio = safe.Width / safe.Height;
        (currentAspectRatioStr, var weight) = SafeAreaFit.Band(currentAspectRatio,
            (veryWideAspectRatio, wideAspectRatio, tallAspectRatio, veryTallAspectRatio, veryVeryTallAspectRatio),
            (veryWideMatchScale, wideMatchScale, squareishMatchScale, tallMatchScale, veryTallMatchScale, veryVeryTallMatchScale));
        canvasScaler.ReferenceResolution = new System.Numerics.Vector2(referenceWidth, referenceHeight);
        canvasScaler.MatchWidthOrHeight = weight;
    }

    public void CheckIfShouldAutoShowDialog()
    {
        if (!playerHasMadeChoice || alwaysShow)
        {
            Invoke(nameof(ShowDialog), 0.15f);
        }
        else
        {
            SelfDestruct();
        }
    }

    public void ShowDialog()
    {
        if (UsesPlatform())
        {
            if (showFromOption)
            {
                AdMobCMPManager.GetInstance().ShowForm();
            }
            else
            {
                AdMobCMPManager.GetInstance().ProcessCMP(true);
            }
            StopRoutine(nameof(CheckCMPDialogStatus));
            StartRoutine(CheckCMPDialogStatus(), nameof(CheckCMPDialogStatus));
            return;
        }
        if ((!showFromOption && !AdMobCMPManager.DEBUG_SHOW_OLD_GDPR_DIALOG) || gdprDialog1 is null)
        {
            // Nothing to ask: the choice settles from what is stored, and the dialog waits, unseen, to be removed.
            playerHasMadeChoice = true;
            BroadcastChoice();
            return;
        }
        blackAreaAnimator?.SetTrigger("Running");
        gdprDialog1.Show();
        isVisible = true;
    }

    /// <summary>Page 1, yes: personalised ads.</summary>
    public void OnGDPRYes()
    {
        gdprChoice = "pa";
        gdprDialog1?.Hide();
        BroadcastChoice();
        InitiateSelfDestruct();
    }

    /// <summary>Page 1, no: the second page explains non-personalised ads.</summary>
    public void OnGDPRNo()
    {
        gdprChoice = "npa";
        gdprDialog1?.Hide();
        gdprDialog2?.Show();
    }

    /// <summary>Page 2, agree: non-personalised ads.</summary>
    public void OnGDPR2Agree()
    {
        gdprDialog2?.Hide();
        BroadcastChoice();
        InitiateSelfDestruct();
    }

    /// <summary>Page 2, back to the first page.</summary>
    public void OnGDPR2Back()
    {
        gdprDialog1?.Show();
        gdprDialog2?.Hide();
    }

    public void OnLearnMoreButtonClicked() => Engine?.BroadcastToAll("OnGDPRLearnMoreClicked");

    /// <summary>Waits for the consent service; the update's answer is given up on after the time-out, a form the player is using is not.</summary>
    public IEnumerator CheckCMPDialogStatus()
    {
        var manager = AdMobCMPManager.GetInstance();
        // A review with no form held starts a load and would end at once: it waits for the load, then shows the form
        // or, when none can be had in the wait, says so.
        if (showFromOption && manager.consentForm is null && !manager.IsConsentStatusValueEqualToNotRequired())
        {
            var asked = Time.RealtimeSinceStartup;
            while (manager.consentForm is null && !loadingCMPFormError)
            {
                if (Time.RealtimeSinceStartup - asked > MAX_WAIT_TIME_FOR_CMP_IN_SECONDS)
                {
                    Log.Warning("GDPRDialogController::CheckCMPDialogStatus the consent form did not load in " + MAX_WAIT_TIME_FOR_CMP_IN_SECONDS + " s");
                    loadingCMPFormError = true;
                    break;
                }
                yield return WaitForEndOfFrame.Instance;
            }
            if (manager.consentForm is not null)
            {
                manager.ShowForm();
            }
        }
        var started = Time.RealtimeSinceStartup;
        var timeOutTested = false;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!manager.isPrompting)
            {
                break;
            }
            if (!timeOutTested && Time.RealtimeSinceStartup - started > MAX_WAIT_TIME_FOR_CMP_IN_SECONDS)
            {
                timeOutTested = true;
                if (!manager.hasOnConsentUpdateCallbackBeenCalled)
                {
                    Log.Warning("GDPRDialogController::CheckCMPDialogStatus the consent service did not answer in "
                        + MAX_WAIT_TIME_FOR_CMP_IN_SECONDS + " s; going on without it");
                    manager.hasTimedOut = true;
                    cmpHasTimedOut = true;
                    break;
                }
            }
        }
        AdMobController.DisposeAllAds();
        // A review the player asked for whose form could not be had says so: the overlay is the interface's.
        if (showFromOption && loadingCMPFormError)
        {
            Log.Info("GDPRDialogController::CheckCMPDialogStatus the consent form could not be loaded");
            S.noInternetRequested?.Invoke();
        }
        BroadcastChoice();
        InitiateSelfDestruct();
    }

    /// <summary>Raised when a privacy review the player asked for could not load the consent form; the interface shows its no-internet overlay.</summary>
    public static event Action? NoInternetRequested { add => S.noInternetRequested += value; remove => S.noInternetRequested -= value; }

    /// <summary>Settles "pa" (<paramref name="yesForPersonalization"/>) or "npa" without a dialog, stores it and tells every object.</summary>
    public static void StaticBroadcastChoice(bool yesForPersonalization)
    {
        var choice = yesForPersonalization ? "pa" : "npa";
        AdMobController.SetConsent(choice);
        playerHasMadeChoice = true;
        Broadcast(choice);
    }

    /// <summary>Settles the choice, stores it, drops the ads and tells every active object.</summary>
    public void BroadcastChoice()
    {
        var stored = GetGDPRInSettingStore();
        string choice;
        if (UsesPlatform())
        {
            choice = "cmp";
            playerHasMadeChoice = true;
            var keepsOwnChoice = stored is "pa" or "npa";
            if (AdMobCMPManager.GetInstance().isConsentUpdateError && !keepsOwnChoice)
            {
                choice = "cmperr";
            }
            if (cmpHasTimedOut && !keepsOwnChoice)
            {
                choice = "cmpto";
            }
        }
        else
        {
            choice = SettledOwnChoice();
            AdMobController.SetConsent(choice);
            playerHasMadeChoice = true;
        }
        Broadcast(choice);
    }

    public void InitiateSelfDestruct()
    {
        blackAreaAnimator?.SetBool("Running", false);
        StopRoutine(nameof(CheckCMPDialogStatus));
        CancelInvoke(nameof(SelfDestruct));
        Invoke(nameof(SelfDestruct), 1f);
    }

    public void SelfDestruct()
    {
        if (UsesPlatform())
        {
            AdMobCMPManager.GetInstance().LoadForm();
        }
        isVisible = false;
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
        StopRoutine(nameof(CheckCMPDialogStatus));
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Fetches the consent texts; texts that say the dialog is off settle the choice unseen.</summary>
    public IEnumerator GetText()
    {
        using var request = OnlineRequest.Get(url, 1, MaxTextBytes);
        request.Send();
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            Log.Info("GDPRDialogController::GetText " + url + " error " + request.Error);
            CheckIfShouldAutoShowDialog();
            yield break;
        }
        string? enableCheck = null;
        try
        {
            var document = SafeXml.Parse(request.Text);
            titleText = Element(document, "titleText") ?? titleText;
            text1 = Element(document, "text1") ?? text1;
            text2 = Element(document, "text2") ?? text2;
            yesText = Element(document, "yesText") ?? yesText;
            noText = Element(document, "noText") ?? noText;
            enableCheck = Element(document, "enableCheck");
            ShowTexts();
        }
        catch (Exception e) when (e is System.Xml.XmlException or InvalidOperationException)
        {
            Log.Info("GDPRDialogController::GetText the texts do not read: " + e.Message);
        }
        if (enableCheck is not null && enableCheck != "yes")
        {
            // The texts turn the dialog off: the choice settles from what is stored, so a start-up waiting for it goes on.
            Log.Info("GDPRDialogController::GetText enableCheck=" + enableCheck + "; the dialog is not shown");
            playerHasMadeChoice = true;
            BroadcastChoice();
            yield break;
        }
        CheckIfShouldAutoShowDialog();
    }

    // The fetched texts replace the template's own; a text the server did not send keeps the template's.
    private void ShowTexts()
    {
        Put(titleTextField, titleText);
        Put(text1Field, text1);
        Put(yesTextField, yesText);
        Put(noTextField, noText);
        Put(text2Field, text2);
    }

    private static void Put(Text? field, string value)
    {
        if (field is not null && !string.IsNullOrEmpty(value))
        {
            field.Value = value;
        }
    }

    private static string? Element(XDocument document, string name) =>
        document.Descendants(name).FirstOrDefault()?.Value.Trim();

    private static bool UsesPlatform() => ShouldUseCMP() && !AdMobCMPManager.DEBUG_SHOW_OLD_GDPR_DIALOG;

    // The dialog's own path without a choice made in it: the stored "pa" or "npa" stands, anything else is "auto".
    private static string SettledOwnChoice()
    {
        var choice = gdprChoice;
        if (string.IsNullOrEmpty(choice))
        {
            choice = GetGDPRInSettingStore();
        }
        return choice is "" or "-1" or "cmperr" ? "auto" : choice;
    }

    private static void Broadcast(string choice)
    {
        gdprChoice = choice;
        Log.Info("GDPRDialogController::BroadcastChoice " + choice);
        Preferences.SetString(KEY_GDPR_NPA, choice);
        AdMobController.DisposeAllAds();
        EngineRuntime.Current.BroadcastToAll("OnGDPRChanged", choice);
    }

    private static SessionState S => GameSession.Current.GDPRDialogController;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public string TEXT_SERVER = "";
        public string gdprChoice = "";
        public bool playerHasMadeChoice;
        public bool isVisible;
        public GDPRDialogController? instance;
        public Action? noInternetRequested;
        public string titleText = "";
        public string text1 = "";
        public string text2 = "";
        public string yesText = "";
        public string noText = "";
    }
}
