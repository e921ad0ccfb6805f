using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.UI;

namespace Mahjong.Game.Ads;

/// <summary>
/// The please-wait cover over the screen while a full-screen ad is prepared, with a close button that appears after
/// 15 seconds for a player tired of waiting. One is kept across scenes from the first scene on; its own object stays
/// active (so a later copy finds it), and the panel is what shows.
/// </summary>
public class InterstitialWaitCanvas : Component
{
    public const string RESOURCE_NAME = "InterstitialWaitCanvas";
    public const float CloseButtonDelaySeconds = 15f;

    public static ref InterstitialWaitCanvas? instance => ref S.instance;

    public static InterstitialWaitCanvas? Instance => IsAlive(instance) ? instance : null;

    public Text? messageTextField;
    public Text? waitMessageTextField;
    public SceneObject? panel;
    public SceneObject? closeButton;

    public override void OnCreated()
    {
        Log.Debug("InterstitialWaitCanvas::OnCreated");
        if (Singleton.KeepFirst(this, ref instance))
        {
            panel?.SetActive(false);
            closeButton?.SetActive(false);
        }
    }

    public bool IsShowing() => panel is { ActiveSelf: true };

    public void Show()
    {
        Log.Debug("InterstitialWaitCanvas::Show()");
        closeButton?.SetActive(false);
        ShowPanel();
        CancelInvoke(nameof(ShowCloseButton));
        Invoke(nameof(ShowCloseButton), CloseButtonDelaySeconds);
    }

    public void ShowCloseButton()
    {
        Log.Debug("InterstitialWaitCanvas::ShowCloseButton() closeButton=" + closeButton?.Name);
        closeButton?.SetActive(true);
    }

    public void Hide()
    {
        CancelInvoke(nameof(ShowCloseButton));
        if (IsShowing())
        {
            Log.Debug("InterstitialWaitCanvas::Hide()");
        }
        closeButton?.SetActive(false);
        HidePanel();
    }

    public void ShowPanel() => panel?.SetActive(true);

    public void HidePanel() => panel?.SetActive(false);

    public void SetMessage(string myText)
    {
        if (messageTextField is not null)
        {
            messageTextField.Value = myText;
        }
    }

    public void SetWaitMessage(string myText)
    {
        if (waitMessageTextField is not null)
        {
            waitMessageTextField.Value = myText;
        }
    }

    /// <summary>The player gives up waiting: every screen drops its pending interstitial show, then the cover goes.</summary>
    public void OnCloseButtonClicked()
    {
        Engine?.BroadcastToAll("CancelShowInterstitialWaitOverlay");
        Hide();
    }

    private static SessionState S => GameSession.Current.InterstitialWaitCanvas;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public InterstitialWaitCanvas? instance;
    }
}
