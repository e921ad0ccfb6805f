using System.Collections;
using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Web;
using Mahjong.Game.Board;
using Mahjong.Game.Online;
using Mahjong.Game.UI;

namespace Mahjong.Game.Ads;

/// <summary>
/// The older, ads-only configuration: fetched once per run at the first frame from a file of its own on the game's
/// server, it sets the time between full-screen ads and the two switches that allow a plain interstitial in place of
/// a missing rewarded ad. The remote configuration reads the same keys from its newer file; whichever reply comes
/// last decides. One is kept across scenes from the first scene on.
/// </summary>
public class AdsServerSettings : Component
{
    public const string CONFIG_PATH = "/mahjong-lumivale-world-quintara-config.txt";

    // The file holds three short entries: a reply many times that is no configuration.
    private const int MaxConfigurationBytes = 4 * 1024;

    /// <summary>How long the fetch waits for the server before the defaults stay.</summary>
    public const int TimeoutSeconds = 2;

    public float delayPerInterstitial = 246f;
    public bool allowInterstitialForShuffles;
    public bool allowInterstitialForNoMoreMoves;
    public string url = ServerSettings.GAME_SERVER + CONFIG_PATH;

    public static ref AdsServerSettings? instance => ref S.instance;

    /// <summary>Nothing reads it.</summary>
    public static ref int numOfHints => ref S.numOfHints;

    public static ref bool isInterstitialDelayRetrievedFromServer => ref S.isInterstitialDelayRetrievedFromServer;

    public static AdsServerSettings? Instance => IsAlive(instance) ? instance : null;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    public override void OnFirstFrame()
    {
        Log.Debug("AdsServerSettings::Start delayPerInterstitial=" + delayPerInterstitial.ToString(CultureInfo.InvariantCulture)
            + " isInterstitialDelayRetrievedFromServer = " + isInterstitialDelayRetrievedFromServer);
        if (isInterstitialDelayRetrievedFromServer)
        {
            return;
        }
        isInterstitialDelayRetrievedFromServer = true;
        StopRoutine(nameof(GetInterstitialDelayFromServer));
        StartRoutine(nameof(GetInterstitialDelayFromServer));
    }

    public IEnumerator GetInterstitialDelayFromServer()
    {
        Log.Debug("AdsServerSettings::GetInterstitialDelayFromServer");
        using var request = OnlineRequest.Get(OnlineRequest.WithCacheBuster(url), TimeoutSeconds, MaxConfigurationBytes);
        request.Send();
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            // A missing network is common on a phone: the defaults stay, and the log says why.
            Log.Info("GetInterstitialDelayFromServer error " + request.Error);
            yield break;
        }
        try
        {
            ApplySettings(request.Text);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            Log.Error("AdsServerSettings::GetInterstitialDelayFromServer " + e.Message);
        }
    }

    /// <summary>Applies the three known keys of a configuration text in file order; anything else is skipped.</summary>
    public void ApplySettings(string text)
    {
        Log.Debug("CONFIG:" + text);
        var body = text.Replace("\r\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);
        var entries = body.Split('#');
        Log.Debug("num of lines= " + entries.Length);
        for (var i = 0; i < entries.Length; i++)
        {
            var parts = entries[i].Split(':');
            if (parts.Length != 2)
            {
                continue;
            }
            Log.Debug("parsedLine " + i + "=" + parts[0] + ":" + parts[1]);
            if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out var value))
            {
                Log.Debug("AdsServerSettings Attempted conversion of " + parts[1] + " failed.");
                continue;
            }
            Apply(parts[0].Trim(), value);
        }
    }

    private void Apply(string key, int value)
    {
        switch (key)
        {
            case "ads_delay_seconds":
                if (value is > 120 and < 900)
                {
                    ScreenController.delayPerInterstitialInSeconds = value;
                    Log.Debug("AdsServerSettings Converted " + key + " to " + value + " replacing "
                        + delayPerInterstitial.ToString(CultureInfo.InvariantCulture));
                    delayPerInterstitial = value;
                }
                break;
            case "interstitial_for_shuffles":
                allowInterstitialForShuffles = value switch { 1 => true, 0 => false, _ => allowInterstitialForShuffles };
                CurrentGameSettings.allowInterstitialForShuffles = allowInterstitialForShuffles;
                Log.Debug(", allowIForShuffles = " + allowInterstitialForShuffles);
                break;
            case "interstitial_for_no_more_moves":
                allowInterstitialForNoMoreMoves = value switch { 1 => true, 0 => false, _ => allowInterstitialForNoMoreMoves };
                CurrentGameSettings.allowInterstitialForNoMoreMoves = allowInterstitialForNoMoreMoves;
                Log.Debug(", allowInterstitialForNoMoreMoves = " + allowInterstitialForNoMoreMoves);
                break;
        }
    }

    private static SessionState S => GameSession.Current.AdsServerSettings;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public AdsServerSettings? instance;
        public int numOfHints = 10;
        public bool isInterstitialDelayRetrievedFromServer;
    }
}
