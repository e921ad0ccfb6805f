using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>
/// The store-conversion dialog: a confirm dialog made from its template, one at a time, whose sections show
/// the introduction, the run and its outcome; its owner subscribes to its events after showing it.
/// </summary>
public class SettingStoreUpdateDialog : ConfirmDialog
{
    public const string RESOURCE_NAME = "SettingStoreUpdateDialog";

    public static SettingStoreUpdateDialog? Instance;

    public SceneObject? updateSection;
    public SceneObject? exportSection;
    public Text? exportProcessingMessageText;
    public Text? exportProcessingStepText;
    public Text? exportProcessingHeaderText;
    public SceneObject? updateButton;
    public SceneObject? introSection;
    public SceneObject? processingSection;
    public SceneObject? successSection;
    public SceneObject? errorSection;
    public SceneObject? revertSection;
    public SceneObject? revertIntroSection;
    public SceneObject? revertCompleteSection;
    public Text? updateErrorText;
    public SceneObject? introText;
    public Text? processingMessageText;
    public Text? processingStepText;
    public SceneObject? closeOnCompleteButton;
    public SceneObject? closeButtonOnTopRight;
    public bool isConvertingToSaveManager;

    public event SettingStoreUpdateDialogEvent? updateCompleteEvent;
    public event SettingStoreUpdateDialogEvent? updateFailedEvent;
    public event SettingStoreUpdateDialogEvent? closeButtonClickedAfterUpdateCompleteEvent;
    public event SettingStoreUpdateDialogEvent? revertCompleteEvent;
    public event SettingStoreUpdateDialogEvent? revertCompletePostScreenOkButtonEvent;
    public event SettingStoreUpdateDialogEvent? copySaveManagerToSettingStoreCompleteEvent;
    public event SettingStoreUpdateDialogEvent? writeTestDataCompleteEvent;
    public event SettingStoreUpdateDialogEvent? exportXMLCompleteEvent;

    internal static new void ResetStatics() => Instance = null;

    public override void OnFirstFrame() => Log.Info("SettingStoreUpdateDialog::OnFirstFrame");

    public override void OnCreated()
    {
        Instance = this;
        SetSections(update: false, export: false, intro: true, processing: false, success: false, error: false);
        SetRevert(false, false, false);
        base.OnCreated();
    }

    public override void OnDestroyed()
    {
        ResetSubscriptions();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
        base.OnDestroyed();
    }

    /// <summary>The introduction: what the conversion does and the button that starts it.</summary>
    public void ShowNow()
    {
        Log.Info("SettingStoreUpdateDialog::ShowNow");
        SetSections(update: true, export: false, intro: true, processing: false, success: false, error: false);
        updateButton?.SetActive(true);
        closeButtonOnTopRight?.SetActive(true);
        Show();
    }

    public void HideNow()
    {
        Hide();
        CancelInvoke(nameof(DestroySelf));
        Invoke(nameof(DestroySelf), 0.75f);
    }

    public void DestroySelf()
    {
        CancelInvoke(nameof(DestroySelf));
        ResetSubscriptions();
        SceneObject.SetActive(false);
        Destroy(SceneObject);
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void ResetSubscriptions()
    {
        updateCompleteEvent = null;
        updateFailedEvent = null;
        closeButtonClickedAfterUpdateCompleteEvent = null;
        revertCompleteEvent = null;
        revertCompletePostScreenOkButtonEvent = null;
        copySaveManagerToSettingStoreCompleteEvent = null;
        writeTestDataCompleteEvent = null;
        exportXMLCompleteEvent = null;
    }

    /// <summary>Bound to the close buttons.</summary>
    public void OnCloseButtonClicked() => HideNow();

    public void OnUpdateCompleteCloseButtonClicked()
    {
        closeButtonClickedAfterUpdateCompleteEvent?.Invoke(this);
        OnCloseButtonClicked();
    }

    /// <summary>Whether any event has a subscriber.</summary>
    public bool HasSubscribers() =>
        updateCompleteEvent is not null || updateFailedEvent is not null || closeButtonClickedAfterUpdateCompleteEvent is not null
        || revertCompleteEvent is not null || revertCompletePostScreenOkButtonEvent is not null
        || copySaveManagerToSettingStoreCompleteEvent is not null || writeTestDataCompleteEvent is not null || exportXMLCompleteEvent is not null;

    private void SetSections(bool update, bool export, bool intro, bool processing, bool success, bool error)
    {
        updateSection?.SetActive(update);
        exportSection?.SetActive(export);
        introSection?.SetActive(intro);
        processingSection?.SetActive(processing);
        successSection?.SetActive(success);
        errorSection?.SetActive(error);
    }

    private void SetRevert(bool revert, bool revertIntro, bool revertComplete)
    {
        revertSection?.SetActive(revert);
        revertIntroSection?.SetActive(revertIntro);
        revertCompleteSection?.SetActive(revertComplete);
    }
}
