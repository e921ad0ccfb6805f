/*
 * Downloads a text of game and advertising settings and spreads its values over the classes that
 * use them. OnFirstFrame starts the routine GetSettingsFromServer, which hands the reply to
 * ApplySettings; that cuts it into entries and sends whole numbers to ApplyInteger and other
 * values to ApplyText. Many values are kept twice, here and in CurrentGameSettings, while some
 * also go to the ad classes or into the player's stored values. Entries take effect one by one, so
 * a few depend on others standing earlier in the text. Static values live in the current session's
 * SessionState, and readyEvent is raised only after a complete pass.
 */
using System.Collections;
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Messaging;
using Mahjong.Engine.Web;
using Mahjong.Game.Ads;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Game.Online;

/// <summary>Raised with the remote configuration once its file has been applied.</summary>
public delegate void ServerSettingsEvent(ServerSettings settings);

/// <summary>
/// The remote configuration: fetched once per run at the first frame, a text of "key:value" entries separated
/// by '#', each known key written into the game's settings. Until it arrives, and when it never does, the
/// built-in defaults stay.
/// </summary>
public class ServerSettings : Component
{
    public const string CONFIG_PATH = "/mahjong-lumivale-world-quintara-config-2020-12.txt";
    public const string USER_AGENT = OnlineRequest.USER_AGENT;

    /// <summary>The game's server; a setting.</summary>
    public static ref string GAME_SERVER => ref S.GAME_SERVER;

    /// <summary>The maker's web site, where the support page lies; a setting.</summary>
    public static ref string WEB_SITE => ref S.WEB_SITE;

    /// <summary>The small text file under "/qlv/" a backup fetches first to learn that the server is reachable; a setting.</summary>
    public static ref string REACHABILITY_FILE => ref S.REACHABILITY_FILE;

    /// <summary>
    /// Starts at 246 seconds and is replaced only by a number from 121 to 899, together with the
    /// copy in ScreenController.
    /// </summary>
    public float delayPerInterstitial = 246f;
    public bool allowInterstitialForShuffles;
    public bool allowInterstitialForNoMoreMoves;
    public bool allowAppOpenAds;
    public float appOpenAdsPercentOfUsers;
    public float appOpenAdsPercentOfChanceOfShowing;
    public bool allowRewardedVideoAds;
    public bool allowRewardedInterstitialAds;
    public float rewardedInterstitialAdsPercentOfUsers;
    public float rewardedInterstitialAdsPercentOfChanceOfShowing;
    public int numOfRemainingHintsWhenRewardedInterstitialShouldShow = -99;
    public int numOfRemainingShufflesWhenRewardedInterstitialShouldShow = -99;
    public bool onlyLoadAppOpenAdInSetupAdFunction;
    public bool onlyLoadRewardedInterstitialAdInSetupAdFunction;
    public bool onlyLoadRewardedVideoAdInSetupAdFunction;
    public int secondsBetweenAppOpenAds = 20;
    public int appOpenLoadInterval;
    public bool promptToBackup;
    public int promptToBackupWhen = 2000;
    public int promptToUpdateToSaveManagerWhen = 2000;
    public bool allowUntangleBoardWhenNoMoreMovesPossible;
    /// <summary>
    /// Composed when the component is constructed, so a GAME_SERVER set after that does not change
    /// the address this instance fetches.
    /// </summary>
    public string url = GAME_SERVER + CONFIG_PATH;

    /// <summary>
    /// These properties return references into the session's state: assigning to one writes the
    /// session's field, and passing it by ref, as OnCreated does, lets the callee fill that field.
    /// None of them holds a value of its own.
    /// </summary>
    public static ref ServerSettings? instance => ref S.instance;
    public static ref bool hasNews => ref S.hasNews;
    public static ref string newsURL => ref S.newsURL;
    public static ref bool loadInterstitialOnWin => ref S.loadInterstitialOnWin;
    public static ref int numOfHints => ref S.numOfHints;
    public static ref bool isInterstitialDelayRetrievedFromServer => ref S.isInterstitialDelayRetrievedFromServer;
    public static ref bool shouldPromptToBackupAfterError => ref S.shouldPromptToBackupAfterError;
    public static ref bool showHeaderButtonsOnHelp => ref S.showHeaderButtonsOnHelp;
    public static ref bool serverDataLoaded => ref S.serverDataLoaded;

    /// <summary>
    /// Raised at most once per successful fetch and not repeated for late subscribers. Code that
    /// may subscribe after the fetch should look at serverDataLoaded first.
    /// </summary>
    public event ServerSettingsEvent? readyEvent;

    /// <summary>
    /// The stored reference can outlive its component, so it is handed out only while the component
    /// is alive; callers must be ready for null.
    /// </summary>
    public static ServerSettings? Instance => IsAlive(instance) ? instance : null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    public override void OnFirstFrame()
    {
        Log.Debug("ServerSettings::OnFirstFrame isInterstitialDelayRetrievedFromServer=" + isInterstitialDelayRetrievedFromServer);
        if (!isInterstitialDelayRetrievedFromServer)
        {
            // Set before the routine starts, so it means that a fetch was begun, not that it
            // succeeded. Another instance's first frame in the same session therefore starts no
            // second fetch, and a failed one is not tried again. Success is told by
            // serverDataLoaded.
            isInterstitialDelayRetrievedFromServer = true;
            // The routine is stopped and started by its name, so GetSettingsFromServer must stay a
            // method that can be started without arguments.
            StopRoutine(nameof(GetSettingsFromServer));
            StartRoutine(nameof(GetSettingsFromServer));
        }
    }

    /// <summary>
    /// Runs across frames: it sends the request, gives up control at the yield and looks at the
    /// result once resumed. A failed request or an exception while applying ends it early, with
    /// serverDataLoaded untouched and readyEvent not raised. The using declaration disposes of the
    /// request on each of these ways out.
    /// </summary>
    public IEnumerator GetSettingsFromServer()
    {
        Log.Debug("ServerSettings::GetSettingsFromServer " + url);
        // A configuration text is a few kilobytes: a reply many times that is no configuration.
        const int MaxConfigurationBytes = 16 * 1024;
        // WithCacheBuster appends "?" and a number, so url must not carry a query already. The
        // request gets a time-out of 5 seconds and a reply limit of 16 * 1024 = 16384 bytes.
        using var request = OnlineRequest.Get(OnlineRequest.WithCacheBuster(url), 5, MaxConfigurationBytes);
        request.Send();
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            Log.Info("ServerSettings::GetSettingsFromServer() error " + request.Error);
            yield break;
        }
        try
        {
            // There is no rollback: if an entry throws, those before it stay applied and those
            // after it are lost. The catch keeps such an exception from escaping the routine.
            ApplySettings(request.Text);
        }
        catch (Exception e)
        {
            Log.Error("ServerSettings::GetSettingsFromServer() " + e.Message);
            yield break;
        }
        // Set before the event, so that handlers already read it as true. The event is raised
        // outside the try block, so an exception from a handler is not logged as a failed
        // configuration.
        serverDataLoaded = true;
        readyEvent?.Invoke(this);
    }

    /// <summary>Applies every known entry of a configuration text, in file order.</summary>
    public void ApplySettings(string text)
    {
        // Entries that are not numbers are logged, clipped, up to a few; the rest are counted in one line.
        const int LoggedTextEntries = 8;
        const int LoggedValueLength = 80;
        var textEntries = 0;
        // Line breaks are removed, not read as separators. "num_of_hints:12#" followed by
        // "has_news:1" on the next line gives two entries, but without the '#' the two lines join
        // into "num_of_hints:12has_news:1", which has two colons and is skipped.
        var body = text.Replace("\r\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        foreach (var entry in body.Split('#'))
        {
            var parts = entry.Split(':');
            // Exactly one ':' is required. "a", "a:b:c" and the empty piece after a closing '#'
            // are passed over without a log line, so neither a key nor a value can contain ':' or
            // '#'.
            if (parts.Length != 2)
            {
                continue;
            }
            // Only the key is trimmed. The number parser accepts white space around a value, while
            // a text value keeps its spaces.
            var key = parts[0].Trim();
            var value = parts[1];
            // The form of the value, not the key, picks the method. " 12 " and "-3" are integers;
            // "12.5", "1,000" and 3000000000, which overflows an int, are taken as texts, and
            // there a numeric key matches no case and changes nothing. The invariant culture keeps
            // the device's language out of the parsing.
            if (int.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out var number))
            {
                ApplyInteger(key, number);
            }
            else
            {
                // Counts each text entry, including ones ApplyText knows, and affects only the
                // log. With 11 of them, 8 are logged one by one and the closing line reports 3
                // more. A value of 100 characters is shown as its first 80 and "...".
                if (++textEntries <= LoggedTextEntries)
                {
                    var shown = value.Length <= LoggedValueLength ? value : value[..LoggedValueLength] + "...";
                    Log.Info("ServerSettings Attempted ParseInt of " + shown + " failed. - parsedLine.Length " + parts.Length);
                }
                ApplyText(key, value);
            }
        }
        if (textEntries > LoggedTextEntries)
        {
            Log.Info($"ServerSettings {textEntries - LoggedTextEntries} more entries were not numbers");
        }
    }

    /// <summary>
    /// Writes one numeric entry to this component and to the classes that read the setting. Keys
    /// are matched by exact case and unknown ones are ignored. When a key occurs twice, the later
    /// plain value replaces the earlier one, but a group drawn by DrawForThisUser stays.
    /// </summary>
    private void ApplyInteger(string key, int value)
    {
        // Only 1 switches something on; 0, 2 and -1 all mean off for the cases that use this.
        var on = value == 1;
        // May be null, so the cases that write instance members test it first. The static members
        // of CurrentGameSettings are written either way.
        var settings = CurrentGameSettings.instance;
        switch (key)
        {
            case "ads_delay_seconds":
                // A number outside the range, such as 120 or 900, is ignored and the delay in
                // force stays.
                if (value is >= 121 and <= 899)
                {
                    ScreenController.delayPerInterstitialInSeconds = value;
                    delayPerInterstitial = value;
                }
                break;
            case "interstitial_for_shuffles":
                // Unlike the switches that use "on", a number other than 0 or 1 keeps the present
                // choice: after 1, a 2 leaves it true.
                allowInterstitialForShuffles = value switch { 1 => true, 0 => false, _ => allowInterstitialForShuffles };
                CurrentGameSettings.allowInterstitialForShuffles = allowInterstitialForShuffles;
                break;
            case "interstitial_for_no_more_moves":
                allowInterstitialForNoMoreMoves = value switch { 1 => true, 0 => false, _ => allowInterstitialForNoMoreMoves };
                CurrentGameSettings.allowInterstitialForNoMoreMoves = allowInterstitialForNoMoreMoves;
                break;
            case "num_of_hints":
                // Small numbers are replaced, not clamped to the limit: 5, 0 and -1 all give 7,
                // while 6 stays 6.
                numOfHints = value <= 5 ? 7 : value;
                CurrentGameSettings.numOfHints = numOfHints;
                break;
            case "banner_in_game":
                CurrentGameSettings.bannerInGame = on;
                break;
            case "show_rate_button_on_level_select_screen":
                CurrentGameSettings.showRateButtonOnLevelSelectScreen = on;
                break;
            case "avoid_same_stacked_tiles":
                CurrentGameSettings.avoidSameStackedTiles = on;
                break;
            case "allow_app_open_ads":
                allowAppOpenAds = on;
                AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS = on;
                // Set whether the switch is on or off: it signals that the entry has arrived, and
                // ENABLE_APP_OPEN_ADS above carries the answer, so that is written first.
                AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived = true;
                if (settings is not null)
                {
                    settings.allowAppOpenAds = on;
                }
                break;
            case "app_open_ads_percent_of_users":
                appOpenAdsPercentOfUsers = value;
                if (settings is not null)
                {
                    settings.appOpenAdsPercentOfUsers = value;
                }
                // With r from 0 to 99, a value of 30 admits the draws 0 to 29, which is 30 in 100;
                // 0 admits nobody and 100 admits everybody who is drawn.
                DrawForThisUser(SaveManager.KEY_APP_OPEN_ADS_IS_ENABLED_FOR_THIS_USER, r => value > r);
                break;
            case "app_open_ads_percent_of_chance_of_showing":
                appOpenAdsPercentOfChanceOfShowing = value;
                if (settings is not null)
                {
                    settings.appOpenAdsPercentOfChanceOfShowing = value;
                }
                // Stored before ConfigureAppOpenAds runs, because that makes the ad manager read
                // its configuration again. This is the only entry that triggers it, so app-open
                // entries standing later in the text are not yet applied when the ad is requested.
                LevelManager.SetInt(SaveManager.KEY_APP_OPEN_ADS_PERCENTAGE_CHANCE_OF_SHOWING, value);
                ConfigureAppOpenAds();
                break;
            case "allow_rewarded_interstitial":
                allowRewardedInterstitialAds = on;
                AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS = on;
                if (settings is not null)
                {
                    settings.allowRewardedInterstitialAds = on;
                }
                break;
            case "rewarded_interstitial_percent_of_users":
                rewardedInterstitialAdsPercentOfUsers = value;
                if (settings is not null)
                {
                    settings.rewardedInterstitialAdsPercentOfUsers = value;
                }
                DrawForThisUser(SaveManager.KEY_REWARDED_INTERSTITIAL_ADS_IS_ENABLED_FOR_THIS_USER, r => value >= r);
                break;
            case "rewarded_interstitial_percent_of_chance_of_showing":
                rewardedInterstitialAdsPercentOfChanceOfShowing = value;
                if (settings is not null)
                {
                    settings.rewardedInterstitialAdsPercentOfChanceOfShowing = value;
                }
                LevelManager.SetInt(SaveManager.KEY_REWARDED_INTERSTITIAL_ADS_PERCENTAGE_CHANCE_OF_SHOWING, value);
                break;
            case "num_of_remaining_hints_when_rewarded_interstitial_should_show":
                numOfRemainingHintsWhenRewardedInterstitialShouldShow = value;
                CurrentGameSettings.numOfRemainingHintsWhenRewardedInterstitialShouldShow = value;
                break;
            case "num_of_remaining_shuffles_when_rewarded_interstitial_should_show":
                numOfRemainingShufflesWhenRewardedInterstitialShouldShow = value;
                CurrentGameSettings.numOfRemainingShufflesWhenRewardedInterstitialShouldShow = value;
                break;
            case "allow_rewarded_video_ads":
                allowRewardedVideoAds = on;
                CurrentGameSettings.allowRewardedVideoAds = on;
                AdMobController.ENABLE_REWARDED_VIDEO_ADS = on;
                break;
            case "has_news":
                hasNews = on;
                CurrentGameSettings.hasNews = on;
                break;
            case "load_interstitialon_win":
                loadInterstitialOnWin = on;
                CurrentGameSettings.loadInterstitialOnWin = on;
                break;
            case "only_load_app_open_ad_in_setup_ad_function":
                onlyLoadAppOpenAdInSetupAdFunction = on;
                CurrentGameSettings.onlyLoadAppOpenAdInSetupAdFunction = on;
                break;
            case "only_load_reward_interstitial_ad_in_setup_ad_function":
                onlyLoadRewardedInterstitialAdInSetupAdFunction = on;
                CurrentGameSettings.onlyLoadRewardedInterstitialAdInSetupAdFunction = on;
                break;
            case "only_load_reward_vid_ad_in_setup_ad_function":
                onlyLoadRewardedVideoAdInSetupAdFunction = on;
                CurrentGameSettings.onlyLoadRewardedVideoAdInSetupAdFunction = on;
                break;
            case "seconds_between_app_open_ads":
                secondsBetweenAppOpenAds = value;
                CurrentGameSettings.secondsBetweenAppOpenAds = value;
                ScreenController.MIN_SECONDS_BETWEEN_APP_OPEN_ADS = value;
                break;
            case "app_open_load_interval":
                appOpenLoadInterval = value;
                CurrentGameSettings.appOpenLoadInterval = value;
                break;
            case "prompt_to_backup":
                promptToBackup = on;
                CurrentGameSettings.promptToBackup = on;
                break;
            case "prompt_to_backup_when":
                promptToBackupWhen = value;
                CurrentGameSettings.promptToBackupWhen = value;
                break;
            case "should_prompt_to_backup_after_error":
                shouldPromptToBackupAfterError = on;
                CurrentGameSettings.shouldPromptToBackupAfterError = on;
                break;
            case "prompt_to_update_to_save_manager_when":
                promptToUpdateToSaveManagerWhen = value;
                CurrentGameSettings.promptToUpdateToSaveManagerWhen = value;
                break;
            case "show_header_buttons_on_help":
                showHeaderButtonsOnHelp = on;
                CurrentGameSettings.showHeaderButtonsOnHelp = on;
                break;
            case "show_language_button_on_help":
                CurrentGameSettings.showHeaderLanguageButtonOnHelp = on;
                break;
            case "show_ml_button":
                CurrentGameSettings.showMailingListButton = on;
                break;
            case "show_tech_support_button":
                CurrentGameSettings.showTechSupportButton = on;
                break;
            case "num_of_reward_shuffles_and_hints_when_theres_no_reward_ad":
                CurrentGameSettings.NUM_OF_REWARD_SHUFFLES_AND_HINTS_WHEN_THERES_NO_REWARD_AD = value;
                break;
            case "use_unlimited_as_reward":
                CurrentGameSettings.USE_UNLIMITED_AS_REWARD = on;
                break;
            case "test_mode_use_test_ad_ids":
                // The comparison keeps a repeated value from rebuilding the banner. The flag is
                // changed before ReloadBanner so that the new banner is made under the new mode.
                if (AdMobController.TEST_MODE_USE_TEST_AD_IDS != on)
                {
                    AdMobController.TEST_MODE_USE_TEST_AD_IDS = on;
                    ReloadBanner();
                }
                break;
            case "allow_untangle_board_when_no_more_moves_possible":
                allowUntangleBoardWhenNoMoreMovesPossible = on;
                BoardScreenController.ALLOW_UNTANGLE_WHEN_AT_DEAD_END = on;
                break;
        }
    }

    /// <summary>
    /// Reads this player's app-open switch and chance anew and asks for an app-open ad. An engine error there
    /// leaves the rest of the file to apply.
    /// </summary>
    private static void ConfigureAppOpenAds()
    {
        // Only InvalidOperationException is held back here. Any other exception passes through
        // ApplySettings to its caller, and the entries after this one are not applied.
        try
        {
            var manager = AdMobAppOpenAdManager.Instance;
            manager.GetConfig();
            manager.LoadAd();
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Trying to configure AdMobAppOpenAdManager ERROR in ServerSettings " + e.Message);
        }
    }

    /// <summary>
    /// A banner that is there is made anew so that it loads with the other unit identifiers. Without one nothing is
    /// asked for: the file may arrive on the start-up screen, before the player's consent choice.
    /// </summary>
    private static void ReloadBanner()
    {
        if (AdMobController.bannerView is not null && SceneObject.FindObjectOfType<ScreenController>() is { } screen)
        {
            // The old banner is disposed of before the new one is shown, so the two do not exist
            // side by side.
            screen.DisposeBannerAd();
            screen.ShowBannerAd(true);
        }
    }

    /// <summary>
    /// Puts this player in or out of a group once: a stored 0 or 1 stays for good; only a player never drawn
    /// (-1) draws r from 0 to 99 and stores whether <paramref name="inGroup"/> holds for it.
    /// </summary>
    private static void DrawForThisUser(string key, Func<int, bool> inGroup)
    {
        // The default -1 marks a player without a stored draw. Because the result is kept, raising
        // the percentage from 30 to 100 later brings in only players not yet drawn; one stored as
        // 0 stays out.
        if (LevelManager.GetInt(key, -1, false) != -1)
        {
            return;
        }
        var r = Random.Shared.Next(0, 100);
        LevelManager.SetInt(key, inGroup(r) ? 1 : 0);
    }

    /// <summary>
    /// Handles the values that did not parse as an int; unknown keys are ignored. The news button
    /// text does more than store its value: it also triggers AnnounceNews, which judges the news
    /// settings as they stand at that moment.
    /// </summary>
    private void ApplyText(string key, string value)
    {
        switch (key)
        {
            case "news_url":
                newsURL = value;
                CurrentGameSettings.newsURL = value;
                break;
            case "news_button_text":
                CurrentGameSettings.newsButtonText = value;
                AnnounceNews();
                break;
            case "unlimited_reward_message":
                CurrentGameSettings.unlimitedRewardMessage = MessageText(value);
                break;
            case "no_more_moves_unlimited_reward_message":
                CurrentGameSettings.noMoreMovesUnlimitedRewardMessage = MessageText(value);
                break;
        }
    }

    /// <summary>
    /// Tells every section found about the news when the switch is on and both address and button
    /// text are filled; otherwise it turns the switch off in both places. So has_news and news_url
    /// must stand before news_button_text. A has_news:1 after it turns the flags on again but sends
    /// no message.
    /// </summary>
    private void AnnounceNews()
    {
        // The address is trimmed only for this test, so one made of spaces counts as missing; the
        // stored text keeps its spaces.
        if (CurrentGameSettings.hasNews && newsURL.Trim().Length > 0 && CurrentGameSettings.newsButtonText.Length > 0)
        {
            foreach (var section in SceneObject.FindObjectsOfType<SectionController>())
            {
                MessageDispatcher.Deliver(section, "OnNewsButtonConfigsRetrieved", 0);
            }
            return;
        }
        CurrentGameSettings.hasNews = false;
        hasNews = false;
    }

    /// <summary>
    /// Turns "More_hints&lt;br&gt;today" into "More hints" and "today" on two lines. The
    /// "&lt;br&gt;" mark is needed because ApplySettings removes real line breaks. It is matched by
    /// exact case, and an underscore cannot be shown in these messages.
    /// </summary>
    private static string MessageText(string value) =>
        value.Replace('_', ' ').Replace("<br>", Environment.NewLine, StringComparison.Ordinal);

    /// <summary>
    /// Looked up at each access and not cached, so that after a change of session the static
    /// properties work on the new session's values.
    /// </summary>
    private static SessionState S => GameSession.Current.ServerSettings;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public string GAME_SERVER = "https://config.lumivale.invalid";
        public string WEB_SITE = "https://www.lumivale.invalid";
        public string REACHABILITY_FILE = "online.txt";
        public ServerSettings? instance;
        public bool hasNews;
        public string newsURL = "";
        public bool loadInterstitialOnWin;
        /// <summary>
        /// Holds until a num_of_hints entry is applied; the 7 in ApplyInteger replaces only small
        /// received numbers, not this default.
        /// </summary>
        public int numOfHints = 10;
        /// <summary>
        /// Starts false in a new session, which lets OnFirstFrame fetch once again there.
        /// </summary>
        public bool isInterstitialDelayRetrievedFromServer;
        public bool shouldPromptToBackupAfterError;
        public bool showHeaderButtonsOnHelp;
        public bool serverDataLoaded;
    }
}
