using System.Collections;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Platform;
using Mahjong.Engine.Web;
using Mahjong.Game.Board;

namespace Mahjong.Game.Online;

/// <summary>
/// The version check's object: when enabled, it asks the game's server once per run whether a newer version
/// is in the store and records the answer in the kept <see cref="CurrentGameSettings"/>. One is kept across
/// scenes from the first scene on.
/// </summary>
public class CheckLatestVersion : Component
{
    public const string QUERY_PATH = "/qlv/query.php";

    public static ref CheckLatestVersion? instance => ref S.instance;

    public static CheckLatestVersion? Instance => IsAlive(instance) ? instance : null;

    public string url = ServerSettings.GAME_SERVER + QUERY_PATH;
    public bool isLatestVersionNumberRetrievedFromServer;
    public string installed_version = "";
    public string latest_store_version = "";

    /// <summary>Whether the build asks at all.</summary>
    public bool ENABLED;

    public override void OnCreated() => Singleton.KeepFirst(this, ref instance);

    public override void OnFirstFrame()
    {
        Log.Debug("CheckLatestVersion::OnFirstFrame ENABLED=" + ENABLED);
        if (!isLatestVersionNumberRetrievedFromServer && ENABLED)
        {
            isLatestVersionNumberRetrievedFromServer = true;
            StopRoutine(nameof(GetLatestVersionFromServer));
            StartRoutine(GetLatestVersionFromServer(), nameof(GetLatestVersionFromServer));
        }
    }

    /// <summary>The app's version as the query sends it: without its dots (2.10.3 gives 2103).</summary>
    public static string VersionWithoutDots(string version) => version.Replace(".", "", StringComparison.Ordinal);

    public IEnumerator GetLatestVersionFromServer()
    {
        Log.Debug("CheckLatestVersion::GetLatestVersionFromServer");
        installed_version = VersionWithoutDots(AppInfo.Version);
        var query = url + "?r=" + OnlineRequest.CacheBuster() + "&q=has_latest_version&installed_version="
            + Uri.EscapeDataString(installed_version) + "&os=android";
        using var request = OnlineRequest.Get(query, 5);
        request.Send();
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            Log.Error("GetLatestVersionFromServer error " + request.Error);
            yield break;
        }
        Log.Debug("CheckLatestVersion::GetLatestVersionFromServer reply " + request.Text);
        if (!OnlineRequest.TryReadReply(request.Text, out var reply, out var error))
        {
            Log.Info("CheckLatestVersion::GetLatestVersionFromServer no answer: " + error);
            yield break;
        }
        if (CurrentGameSettings.instance is not { } settings)
        {
            Log.Warning("CheckLatestVersion::GetLatestVersionFromServer there is no CurrentGameSettings to record the answer in");
            yield break;
        }
        installed_version = reply["installed_version"];
        latest_store_version = reply["latest_store_version"];
        settings.installed_version = installed_version;
        settings.latest_store_version = latest_store_version;
        settings.isNewVersionAvailable = reply["result"] == "yes";
        Log.Info("installed_version=" + installed_version + " latest_store_version=" + latest_store_version + " isNewVersionAvailable=" + reply["result"]);
    }

    private static SessionState S => GameSession.Current.CheckLatestVersion;

    /// <summary>The class's state for one engine's session, each value as a fresh start has it.</summary>
    internal sealed class SessionState
    {
        public CheckLatestVersion? instance;
    }
}
