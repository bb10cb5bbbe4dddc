using System.Globalization;

namespace Tumblo.Game.storage;

// Dates are kept as text. We write one culture-independent form that keeps every tick, and read that form,
// the plain "yyyy-MM-dd HH:mm:ss" form and the general date-and-time form older saves used.
public partial class PrefInfo
{
    const string DateFormat = "yyyy-MM-ddTHH:mm:ss.FFFFFFF";
    static readonly string[] ExactForms = [DateFormat, "yyyy-MM-dd HH:mm:ss.FFFFFFF", "yyyy-MM-dd"];

    /// <summary>The stored text of a date.</summary>
    public static string FormatDate(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored date text; false when it is not a date in any known form.</summary>
    public static bool TryParseDate(string text, out DateTime date)
    {
        if (DateTime.TryParseExact(text, ExactForms, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out date))
            return true;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out date);
    }

    /// <summary>The date under <paramref name="key"/>; a missing key reads the text of <paramref name="defaultDate"/>.
    /// Throws <see cref="PreferenceFormatException"/> (logged, store untouched) when the stored text is not a date.</summary>
    public static DateTime GetDate(string key, DateTime defaultDate)
    {
        var text = PlayerPrefs.GetString(key, FormatDate(defaultDate));
        if (TryParseDate(text, out var date)) return date;
        throw PreferenceFormatException.Logged(key, text, "a date and time");
    }

    public static void SetDate(string key, DateTime date) => PlayerPrefs.SetString(key, FormatDate(date));

    /// <summary>Local time of the current engine's <see cref="TimeProvider"/> service, or of the system when none is
    /// registered (tests register a fixed one).</summary>
    public static DateTime Now()
    {
        var provider = GameEngine.HasCurrent ? GameEngine.Current.GetService<TimeProvider>() : null;
        return (provider ?? TimeProvider.System).GetLocalNow().DateTime;
    }

    public static DateTime GetLastTimePlay() => GetDate("Last_Time", new DateTime(1900, 1, 1));

    public static DateTime SetLastTimePlay(DateTime time)
    {
        SetDate("Last_Time", time);
        return time;
    }

    public static DateTime GetNextReadyTime() => GetDate("Next_Level_Time", new DateTime(1900, 1, 1).AddHours(Controller.dailyWaitTime));

    public static DateTime SetNextReadyTime(DateTime time)
    {
        SetDate("Next_Level_Time", time);
        return time;
    }

    public static DateTime GetLastLevelTime(DateTime now) => GetDate("Last_Level_Time", now);
    public static void SetLastLevelTime(DateTime time) => SetDate("Last_Level_Time", time);

    /// <summary>A first read stores the default date, 2014-01-01.</summary>
    public static DateTime GetLastSpinTime()
    {
        if (!PlayerPrefs.HasKey("Last_Spin_Time")) SetDate("Last_Spin_Time", new DateTime(2014, 1, 1));
        return GetDate("Last_Spin_Time", new DateTime(2014, 1, 1));
    }

    public static void SetLastSpinTime(DateTime time) => SetDate("Last_Spin_Time", time);

    public static DateTime GetLastHeartTime() => GetDate("Last_Heart_Time", Now());
    public static void SetLastHeartTime(DateTime time) => SetDate("Last_Heart_Time", time);

    public static DateTime GetLastDailyReward() => GetDate("Last_DailyReward_Time", Now().Date.AddDays(-5));
    public static void SetLastDailyReward(DateTime time) => SetDate("Last_DailyReward_Time", time);
}
