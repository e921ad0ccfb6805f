namespace Mahjong.Server;

/// <summary>What the local server answers with; every value has a default that a person trying the game can use.</summary>
internal sealed record GameServerOptions
{
    /// <summary>The SQLite file of the backups and reports.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The port on 127.0.0.1 when no <see cref="Urls"/> are given; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The addresses to listen on, separated by ";", as ASP.NET Core takes them; 127.0.0.1 and <see cref="Port"/> when empty.</summary>
    public string? Urls { get; init; }

    /// <summary>Requests a client address may make in a minute; the rest are refused with 429 until the minute is over.</summary>
    public int RequestsPerMinute { get; init; } = 120;

    /// <summary>Whether a restore tells the game to move the player to its own save files.</summary>
    public bool ConvertToSaveManager { get; init; }

    /// <summary>The newest version in the store, as the version query compares it (dots removed).</summary>
    public string LatestVersion { get; init; } = "0.1.0";

    /// <summary>The remote configuration file's text.</summary>
    public string ConfigurationText { get; init; } = DefaultConfiguration;

    /// <summary>The older ads-only configuration file's text.</summary>
    public string AdsConfigurationText { get; init; } = "ads_delay_seconds:246#interstitial_for_shuffles:0#interstitial_for_no_more_moves:0#";

    /// <summary>The largest backup request taken; the backup of a player who won every board is about 2 MB as a form.</summary>
    public long MaxRequestBytes { get; init; } = 8L * 1024 * 1024;

    /// <summary>The largest restore or report request taken: an identifier, or a report's few fields and its text of up to 4,000 characters.</summary>
    public long MaxSmallRequestBytes { get; init; } = 64 * 1024;

    /// <summary>The addresses the server listens on.</summary>
    public string ListenUrls => string.IsNullOrWhiteSpace(Urls) ? $"http://127.0.0.1:{Port}" : Urls;

    public const string DefaultConfiguration =
        "ads_delay_seconds:246#\n" +
        "num_of_hints:8#\n" +
        "should_prompt_to_backup_after_error:1#\n" +
        "prompt_to_backup:1#\n" +
        "prompt_to_backup_when:2900#\n" +
        "show_tech_support_button:1#\n" +
        "show_header_buttons_on_help:1#\n" +
        "has_news:0#\n";
}
