using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// Short messages shown one at a time in a popup that animates in, stays its time and animates out. Callers
/// use the two static entry points; the popup is made from the "ToastPopup" template on first use.
/// </summary>
public class Toast : Component
{
    public const string RESOURCE_NAME = "ToastPopup";

    public static ref Toast? instance => ref S.instance;

    public RectTransform? backgroundTransform;
    public RectTransform? messageTransform;
    public bool isShowing;
    public Queue<AToast> queue = new();

    /// <summary>The popup's animator; its bool "show" is true while the message should be visible.</summary>
    public Animator? animator;

    /// <summary>Shows the toasts progress asks for in this engine; calling it again adds no second subscription.</summary>
    public static void ShowProgressToasts()
    {
        LevelManager.ToastRequested -= ShowProgressToast;
        LevelManager.ToastRequested += ShowProgressToast;
    }

    private static void ShowProgressToast(string message, float seconds) => ShowToastMessage(message, seconds);

    /// <summary>Queues a message for <paramref name="time"/> seconds; false when no popup could be found or made.</summary>
    public static bool ShowToastMessage(string msg, float time)
    {
        try
        {
            Log.Debug("Toast::ShowToastMessage() " + msg + " Toast.instance=" + instance);
            if (!IsAlive(instance))
            {
                instance = null;
                var made = UiTemplates.Create<Toast>(RESOURCE_NAME);
                instance ??= made;
            }
            if (instance is null)
            {
                Log.Debug("Toast::ShowToastMessage failed because instances is null");
                return false;
            }
            if (instance.queue.Count > 0)
            {
                instance.HideNow();
            }
            instance.animator?.Rewind();
            instance.ShowMessage(msg, time);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Toast::ShowToastMessage failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Drops every waiting message and hides the current one at once.</summary>
    public static void HideAllAndClearQueue()
    {
        Log.Debug("Toast::HideAllAndClearQueue Toast.instance=" + instance);
        if (!IsAlive(instance))
        {
            return;
        }
        instance!.queue.Clear();
        instance.HideNow();
    }

    public override void OnCreated()
    {
        Log.Debug("Toast::OnCreated");
        animator ??= GetComponent<Animator>();
        if (!Singleton.KeepFirst(this, ref instance, keepAcrossSceneLoads: false))
        {
            return;
        }
        Log.Debug("Toast::OnCreated " + this + " instance=" + instance);
        SetEnabled(false);
        SceneObject.SetActive(false);
    }

    public override void OnFirstFrame() => Log.Debug("Toast::OnFirstFrame");

    /// <summary>A tap on the popup ends the current message early.</summary>
    public void OnClicked() => Hide();

    public void Hide()
    {
        Log.Debug("Toast::Hide() queue.Count=" + queue.Count + " isShowing=" + isShowing);
        CancelInvoke(nameof(Hide));
        CancelInvoke(nameof(CompleteHiding));
        animator?.SetBool("show", false);
        Fade(0f, 0.25f);
        Invoke(nameof(CompleteHiding), 0.25f);
    }

    public void CompleteHiding()
    {
        SetEnabled(false);
        isShowing = false;
        ShowOldestToast();
    }

    public void HideNow()
    {
        Log.Debug("Toast::HideNow() queue.Count=" + queue.Count + " isShowing=" + isShowing);
        CancelInvoke(nameof(Hide));
        CancelInvoke(nameof(CompleteHiding));
        animator?.SetBool("show", false);
        SetEnabled(false);
        isShowing = false;
        ShowOldestToast();
    }

    public void ShowOldestToast()
    {
        Log.Debug("Toast::ShowOldestToast queue.Count=" + queue.Count + " isShowing=" + isShowing);
        if (queue.Count > 0 && !isShowing)
        {
            Show(queue.Dequeue());
        }
    }

    public void Show(AToast aToast)
    {
        ArgumentNullException.ThrowIfNull(aToast);
        Log.Debug("Toast::Show aToast.msg=" + aToast.msg);
        SetMessage(aToast.msg);
        SetEnabled(true);
        animator?.SetBool("show", true);
        Fade(1f, 0.2f);
        CancelInvoke(nameof(Hide));
        CancelInvoke(nameof(CompleteHiding));
        Invoke(nameof(Hide), aToast.time);
        isShowing = true;
    }

    public void ShowMessage(string msg, float time)
    {
        Log.Debug("Toast::ShowMessage msg=" + msg);
        queue.Enqueue(new AToast(msg, time));
        ShowOldestToast();
    }

    public void SetMessage(string msg)
    {
        if (messageTransform?.GetComponent<Text>() is { } text)
        {
            text.Value = msg;
        }
    }

    /// <summary>Fades a popup that has a canvas group, in game time like its delays.</summary>
    private void Fade(float alpha, float seconds)
    {
        if (GetComponent<CanvasGroup>() is not { } group)
        {
            return;
        }
        Tween.Cancel(SceneObject);
        Tween.Value(SceneObject, group.Alpha, alpha, seconds).SetEase(Ease.EaseOutSine).OnUpdate(a => group.Alpha = a);
    }

    /// <summary>Shows or hides the popup with its direct children.</summary>
    public void SetEnabled(bool enabled)
    {
        SceneObject.SetActive(true);
        foreach (var child in SceneObject.Children)
        {
            child.SetActive(enabled);
        }
        SceneObject.SetActive(enabled);
    }

    private static SessionState S => GameSession.Current.Toast;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public Toast? instance;
    }
}
