using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Game.Ads;
using Mahjong.Game.Online;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// Opens the game's outside pages: the policy pages of the game's server and other web pages in the in-app
/// browser (the system browser when that cannot show them), the store page through the system. A page that
/// fails to load closes the browser and shows the no-internet overlay. Also a button handler: a button named
/// with "Privacy" opens the privacy policy, one named with "Rate" the store page.
/// </summary>
public class PolicyLink : IButtonHandler
{
    public const string STORE_LINK = "market://details?id=";

    public static ref string urlToLoad => ref S.urlToLoad;
    public static ref int cacheRandomizer => ref S.cacheRandomizer;

    /// <summary>How the in-app browser shows every page.</summary>
    public static readonly InAppBrowserOptions DisplayOptions = new()
    {
        PageTitle = "",
        BackButtonText = "< Back to App",
        BarBackgroundColor = "#78D1E0",
        TextColor = "#000",
        BrowserBackgroundColor = "#fff",
        HidesHistoryButtons = true,
    };

    public override void OnFirstFrame()
    {
        if (cacheRandomizer == 0)
        {
            cacheRandomizer = Random.Shared.Next(100, 20000);
        }
    }

    public override void HandleButtonClick(GenericButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Log.Debug("PolicyLink :::HandleButtonClick " + button.Name);
        if (GDPRDialogController.isVisible)
        {
            return;
        }
        if (button.Name.Contains("Privacy", StringComparison.Ordinal))
        {
            OpenLink();
        }
        if (button.Name.Contains("Rate", StringComparison.Ordinal))
        {
            OpenRateLink();
        }
    }

    public static string PrivacyPolicyUrl() =>
        ServerSettings.GAME_SERVER + "/links/policy.html?app=" + Uri.EscapeDataString(AppInfo.Identifier) + "&r=" + cacheRandomizer;

    public static string AdvertisingUrl() =>
        ServerSettings.GAME_SERVER + "/links/ads.html?app=" + Uri.EscapeDataString(AppInfo.Identifier) + "&r=" + cacheRandomizer;

    public static void OpenLink()
    {
        Log.Debug("PolicyLink::OpenLink");
        OpenURL(PrivacyPolicyUrl());
    }

    public static void OpenGDPRLink()
    {
        Log.Debug("PolicyLink::OpenGDPRLink");
        OpenURL(AdvertisingUrl());
    }

    /// <summary>Opens a page in the in-app browser, or, when that cannot show it, with the system (which opens only web, mail and store addresses).</summary>
    public static void OpenURL(string urlToOpen)
    {
        Log.Debug("PolicyLink :OpenURL");
        ListenToTheBrowser();
        MarkBrowserOpen();
        urlToLoad = urlToOpen;
        try
        {
            InAppBrowser.OpenUrl(urlToOpen, DisplayOptions);
            MarkBrowserOpen();
        }
        catch (ArgumentException)
        {
            SystemBrowser.OpenUrl(urlToOpen);
        }
    }

    public static void CloseBrowser()
    {
        ScreenController.isInAppBrowserOpen = false;
        InAppBrowser.Close();
    }

    public static void OpenRateLink()
    {
        Log.Debug("PolicyLink::OpenRateLink " + AppInfo.ProductName + " " + AppInfo.Identifier);
        LevelManager.SetString(SaveManager.KEY_RATE_DIALOG_PLAYER_HAS_RATED, "yes");
        SystemBrowser.OpenUrl(STORE_LINK + AppInfo.Identifier);
    }

    public static void onBrowserFinishedLoadingWithError(string url, string error)
    {
        Log.Info("PolicyLink::onBrowserFinishedLoadingWithError " + url + " " + error);
        InAppBrowser.ClearCache();
        InAppBrowser.Close();
        NoInternetErrorCanvasController.CreateInstance();
    }

    public static void onAndroidBackButtonPressed() => InAppBrowser.Close();

    public static void LaunchGDPRPromptDialog() => GDPRDialogController.CreateInstance(true, true);

    public void NonStaticOpenGDPRLink()
    {
        Log.Debug("PolicyLink::NonStaticOpenGDPRLink");
        OpenGDPRLink();
    }

    public void OnGDPRLearnMoreClicked()
    {
        Log.Debug("PolicyLink::OnGDPRLearnMoreClicked");
        OpenGDPRLink();
    }

    public void NonStaticOpenPrivacyPolicyLink()
    {
        Log.Debug("PolicyLink::NonStaticOpenPrivacyPolicyLink");
        OpenLink();
    }

    public void NonStaticOpenRateLink()
    {
        Log.Debug("PolicyLink::NonStaticOpenRateLink");
        OpenRateLink();
    }

    /// <summary>The screen base's mark that a page covers the game; setting it hides the current screen's banner.</summary>
    private static void MarkBrowserOpen()
    {
        ScreenController.isInAppBrowserOpen = true;
        SceneObject.FindObjectOfType<ScreenController>()?.HideBannerAd();
    }

    // The browser's load errors and back button reach these once per engine.
    private static void ListenToTheBrowser()
    {
        if (S.listening)
        {
            return;
        }
        S.listening = true;
        InAppBrowser.LoadFinishedWithError += onBrowserFinishedLoadingWithError;
        InAppBrowser.BackButtonPressed += onAndroidBackButtonPressed;
    }

    private static SessionState S => GameSession.Current.PolicyLink;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public string urlToLoad = "";
        public int cacheRandomizer;
        public bool listening;
    }
}
