using System.Globalization;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.Progress;

public partial class LevelManager
{
    /// <summary>The one stored form of a date with time: invariant, passes the text filter, parses back anywhere.</summary>
    public const string DATE_TIME_FORMAT = "yyyy-MM-dd HH:mm:ss";

    public const string DATE_FORMAT = "yyyy-MM-dd";

    private static readonly string[] StoredDateForms = [DATE_TIME_FORMAT, DATE_FORMAT];

    public static void LogFirstLaunchDate()
    {
        if (GetString(SaveManager.KEY_FIRST_LAUNCH, false).Length == 0)
        {
            SetString(SaveManager.KEY_FIRST_LAUNCH, Time.Now.ToString(DATE_FORMAT, CultureInfo.InvariantCulture));
        }
        if (GetString(SaveManager.KEY_OS, false).Length == 0)
        {
            SetString(SaveManager.KEY_OS, Util.IsKindle() ? "knd" : "and");
        }
    }

    public static int GetNumOfDaysAfterFirstLaunch() => DaysSince(SaveManager.KEY_FIRST_LAUNCH) ?? 0;

    public static void LogLastConversionToSaveManagerDate() =>
        SetString(SaveManager.KEY_LAST_CONVERSION_TO_SAVE_MANAGER_DATE, Time.Now.ToString(DATE_FORMAT, CultureInfo.InvariantCulture));

    public static string GetLastConversionToSaveManagerDateString() => GetString(SaveManager.KEY_LAST_CONVERSION_TO_SAVE_MANAGER_DATE, false);

    public static int GetNumOfDaysAfterLastConversionToSaveManager() => DaysSince(SaveManager.KEY_LAST_CONVERSION_TO_SAVE_MANAGER_DATE) ?? -1;

    public static void LogBackupPromptDate() => SetString(SaveManager.KEY_BACKUP_PROMPT_DATE, NowText());

    public static int GetNumOfDaysAfterBackupPrompt() => DaysSince(SaveManager.KEY_BACKUP_PROMPT_DATE) ?? -1;

    public static bool ShouldPromptForReview()
    {
        var days = DaysSince(SaveManager.KEY_IN_APP_REVIEW_PROMPT_DT);
        if (days is >= 1 and <= 3)
        {
            return false;
        }
        SetString(SaveManager.KEY_IN_APP_REVIEW_PROMPT_DT, NowText());
        return true;
    }

    /// <summary>
    /// Parses a stored date and reads the local time zone once, touching no store and no engine: run on a worker at
    /// start-up, so that the title's first frame, which reads the backup prompt's date, does not pay for them.
    /// </summary>
    public static void WarmUpDates()
    {
        _ = ParseStoredDate("2000-01-01 00:00:00");
        _ = TimeZoneInfo.Local;
    }

    /// <summary>The current local date and time in the stored form.</summary>
    public static string NowText() => Time.Now.ToString(DATE_TIME_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Parses a stored date: the invariant forms first, then the device culture's own form (texts written by
    /// earlier versions). None for an empty or unparsable text.
    /// </summary>
    public static DateTime? ParseStoredDate(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        if (DateTime.TryParseExact(text, StoredDateForms, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var exact))
        {
            return exact;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out var lenient) ? lenient : null;
    }

    /// <summary>Whole days (toward zero) from the stored date to now; none when missing or unparsable.</summary>
    private static int? DaysSince(string key)
    {
        var date = ParseStoredDate(GetString(key, false));
        return date is null ? null : (int)(Time.Now - date.Value).TotalDays;
    }
}
