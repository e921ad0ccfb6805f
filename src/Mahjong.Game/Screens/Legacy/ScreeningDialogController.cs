/*
 * Decides once per opening whether the player must still be asked, and carries the answer to
 * storage and to the rest of the scene. CreateInstance builds the object from a template,
 * OnCreated reads the stored answer, and OnFirstFrame starts the GetText routine, which normally
 * ends in CheckIfShouldAutoShowDialog. That method either schedules ShowDialog or destroys the
 * object at once. An answer runs through BroadcastChoice and then a delayed SelfDestruct. The
 * answer, the texts, the visibility flag and the current instance live in the session's
 * SessionState, so they outlast the component; ScreeningDialog only drives the page's animator.
 */
using System.Collections;
using System.Xml.Linq;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Web;
using Mahjong.Engine.Xml;
using Mahjong.Game.Ads;
using Mahjong.Game.Online;

namespace Mahjong.Game.Screens.Legacy;

/// <summary>
/// An older screening dialog: it fetches its texts, offers itself 0.5 s later unless an answer is stored,
/// stores the answer under "Screening" and tells every scene object with "OnScreeningChanged".
/// </summary>
public class ScreeningDialogController : Component
{
    public const string ScreeningKey = "Screening";
    public const string NoChoice = "-1";
    public const string ChangedMessage = "OnScreeningChanged";
    public const string TemplateName = "GDPRDialogController";

    /// <summary>
    /// These properties return references into the current session's SessionState, so assigning to
    /// one writes the shared state directly, and static methods can use them without an instance.
    /// </summary>
    public static ref ScreeningDialogController? instance => ref S.instance;
    public static ref string screeningChoice => ref S.screeningChoice;
    public static ref bool playerHasMadeChoice => ref S.playerHasMadeChoice;
    public static ref bool isVisible => ref S.isVisible;
    public static ref string titleText => ref S.titleText;
    public static ref string text1 => ref S.text1;
    public static ref string text2 => ref S.text2;
    public static ref string yesText => ref S.yesText;
    public static ref string noText => ref S.noText;

    public ScreeningDialog? screeningDialog;
    public Animator? blackAreaAnimator;
    public bool alwaysShow;

    /// <summary>The texts' address; empty for the consent texts' server (<see cref="GDPRDialogController.TextsUrl"/>).</summary>
    public string url = "";

    /// <summary>
    /// Does nothing while an instance is registered, so a second call neither builds another dialog
    /// nor changes the first one's alwaysShow. If the template or its component is missing,
    /// instance stays null and a later call tries again.
    /// </summary>
    public static void CreateInstance(bool alwaysShow)
    {
        Log.Debug("ScreeningDialogController::CreateInstance alwaysShow " + alwaysShow);
        if (instance is not null)
        {
            return;
        }
        if (Resources.Load<SceneObject>("Templates/" + TemplateName) is not { } template)
        {
            Log.Warning("ScreeningDialogController::CreateInstance no template " + TemplateName);
            return;
        }
        instance = SceneObject.Instantiate(template).GetComponent<ScreeningDialogController>();
        if (instance is not null)
        {
            instance.alwaysShow = alwaysShow;
        }
    }

    /// <summary>
    /// Reloads the answer from the preferences into the session state. A missing key reads as "-1"
    /// and gives false; any other stored value, "0" for example, counts as a choice.
    /// </summary>
    public static bool CheckIfPlayerHasMadeChoice()
    {
        screeningChoice = Preferences.GetString(ScreeningKey, NoChoice);
        playerHasMadeChoice = screeningChoice != NoChoice;
        Log.Debug("ScreeningDialogController::CheckIfPlayerHasMadeChoice returning " + playerHasMadeChoice);
        return playerHasMadeChoice;
    }

    public override void OnCreated()
    {
        Log.Debug("ScreeningDialogController created", this);
        CheckIfPlayerHasMadeChoice();
        // References that are already set are kept; the search by name only fills the empty ones.
        screeningDialog ??= SceneObject.FindChild("ScreeningDialog")?.GetComponent<ScreeningDialog>();
        screeningDialog?.Hide();
        blackAreaAnimator ??= SceneObject.Find("BlackArea")?.GetComponent<Animator>();
        Log.Debug("playerHasMadeChoice=" + (playerHasMadeChoice ? "True" : "False"), this);
    }

    public override void OnFirstFrame()
    {
        if (url.Length == 0)
        {
            url = GDPRDialogController.TextsUrl();
        }
        StartRoutine(GetText(), nameof(GetText));
    }

    /// <summary>
    /// Fetches the texts, then decides about showing. A failed request or an unreadable document
    /// still reaches the decision, with whatever texts the session already holds.
    /// </summary>
    public IEnumerator GetText()
    {
        Log.Debug("GDPRDialogController::GetText", this);
        using var request = OnlineRequest.Get(url, 1, GDPRDialogController.MaxTextBytes);
        request.Send();
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            Log.Info("ScreeningDialogController::GetText " + request.Error);
            CheckIfShouldAutoShowDialog();
            yield break;
        }
        try
        {
            var document = SafeXml.Parse(request.Text);
            // The texts are assigned one by one, so if text2 is missing, titleText and text1 are
            // already replaced while text2, yesText and noText keep their earlier values.
            titleText = Element(document, "titleText");
            text1 = Element(document, "text1");
            text2 = Element(document, "text2");
            yesText = Element(document, "yesText");
            noText = Element(document, "noText");
            Log.Debug("titleText=" + titleText + " text1 = " + text1 + " text2=" + text2, this);
            // Compared untrimmed, so the element must hold exactly "yes"; " yes" does not match.
            // Any other value ends the routine here, scheduling neither ShowDialog nor
            // SelfDestruct. A missing element throws instead and continues to the decision below.
            if (Element(document, "enableCheck", trim: false) != "yes")
            {
                yield break;
            }
        }
        catch (Exception e) when (e is System.Xml.XmlException or InvalidOperationException)
        {
            Log.Info("ScreeningDialogController::GetText the texts do not read: " + e.Message);
        }
        CheckIfShouldAutoShowDialog();
    }

    public void CheckIfShouldAutoShowDialog()
    {
        Log.Debug("ScreeningDialogController::CheckIfShouldAutoShowDialog", this);
        Log.Debug("awaitingGDPRChoice=" + !playerHasMadeChoice + " alwaysShow=" + alwaysShow, this);
        // With a stored answer and alwaysShow false the object removes itself; alwaysShow true
        // brings the dialog up despite the answer.
        if (!playerHasMadeChoice || alwaysShow)
        {
            Invoke(nameof(ShowDialog), 0.5f);
        }
        else
        {
            SelfDestruct();
        }
    }

    public void ShowDialog()
    {
        Log.Debug("screeningDialogController::ShowDialog", this);
        blackAreaAnimator?.SetTrigger("Running");
        Log.Debug("ShowDialog", this);
        isVisible = true;
    }

    public void OnGDPRYes()
    {
        BroadcastChoice();
        InitiateSelfDestruct();
    }

    public void OnGDPRNo()
    {
    }

    public void OnLearnMoreButtonClicked() => EngineRuntime.Current.BroadcastToAll("OnGDPRLearnMoreClicked", null);

    /// <summary>
    /// Saves the answer and updates the flag before broadcasting, so receivers that read either one
    /// see the new state. A screeningChoice still at "-1" leaves playerHasMadeChoice false.
    /// </summary>
    public void BroadcastChoice()
    {
        Log.Debug("screeningDialog::BroadcastChoice", this);
        Preferences.SetString(ScreeningKey, screeningChoice);
        playerHasMadeChoice = screeningChoice != NoChoice;
        EngineRuntime.Current.BroadcastToAll(ChangedMessage, screeningChoice);
    }

    /// <summary>
    /// Resets the black area's animation first and destroys the object one second later; isVisible
    /// stays true until then.
    /// </summary>
    public void InitiateSelfDestruct()
    {
        Log.Debug("ScreeningDialogController::InitiateSelfDestruct", this);
        blackAreaAnimator?.SetBool("Running", false);
        Invoke(nameof(SelfDestruct), 1f);
    }

    public void SelfDestruct()
    {
        isVisible = false;
        instance = null;
        Log.Debug("ScreeningDialogController::SelfDestruct", this);
        SceneObject.Destroy(SceneObject);
    }

    public override void OnDestroyed()
    {
        Log.Debug("ScreeningDialogController destroyed", this);
        isVisible = false;
        // Clears the reference only if it still points here, because SelfDestruct has already
        // emptied it and a newer dialog may have registered since.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>An element's whole inner text; a missing one fails the read like a malformed document.</summary>
    private static string Element(XDocument document, string name, bool trim = true)
    {
        // Takes the first match at any depth in document order. GetText catches the exception.
        var value = document.Descendants(name).FirstOrDefault()?.Value
            ?? throw new InvalidOperationException("no element " + name);
        return trim ? value.Trim() : value;
    }

    private static SessionState S => GameSession.Current.ScreeningDialogController;

    internal sealed class SessionState
    {
        public ScreeningDialogController? instance;
        public string screeningChoice = "";
        public bool playerHasMadeChoice;
        public bool isVisible;
        public string titleText = "";
        public string text1 = "";
        public string text2 = "";
        public string yesText = "";
        public string noText = "";
    }
}

/// <summary>The screening dialog's animated page.</summary>
public class ScreeningDialog : Component
{
    public Animator? animator;

    /// <summary>
    /// Hides through the animator before deactivating the object, so Show has to activate it again.
    /// </summary>
    public override void OnFirstFrame()
    {
        animator ??= GetComponent<Animator>();
        Hide();
        SceneObject.SetActive(false);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        animator?.SetBool("Off", false);
        animator?.SetTrigger("On");
    }

    /// <summary>
    /// Does nothing while animator is null, which can be the case when the controller calls it from
    /// OnCreated, before OnFirstFrame here has looked the animator up.
    /// </summary>
    public void Hide()
    {
        animator?.SetBool("On", false);
        animator?.SetBool("Off", true);
        animator?.SetTrigger("Off");
    }

    public void ResetAnimationParameters()
    {
        if (animator is not null)
        {
            animator.SetBool("On", false);
            animator.SetBool("Off", false);
        }
    }
}
