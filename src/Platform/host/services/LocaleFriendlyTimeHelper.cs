using System.Globalization;

namespace Platform;

/// <summary>Dates and times of Unix times, in the device's time zone, formatted with the app's chosen culture.</summary>
public static class LocaleFriendlyTimeHelper
{
    /// <summary>The locale the app of the world the thread runs in set, and the device's time zone, which its texts use.</summary>
    static PlayerLocale locale => Engine.GameWorld.current.part<PlayerLocale>();

    sealed class PlayerLocale
    {
        internal CultureInfo cultureInfo = CultureInfo.GetCultureInfo("en-US");
        internal TimeZoneInfo timeZone = TimeZoneInfo.Local;
    }

    public static CultureInfo cultureInfo
    {
        get => locale.cultureInfo;
        set => locale.cultureInfo = value;
    }

    /// <summary>The zone dates are shown in: the device's, replaceable by tests.</summary>
    internal static TimeZoneInfo timeZone
    {
        get => locale.timeZone;
        set => locale.timeZone = value;
    }

    // The calendars of the cultures the app formats for, made once so that they are at hand.
    static readonly Calendar[] supportedCalendars =
        [new GregorianCalendar(), new PersianCalendar(), new UmAlQuraCalendar(), new ThaiBuddhistCalendar()];

    public static IReadOnlyList<Calendar> calendars => supportedCalendars;

    /// <summary>Switches to the culture of that identifier; an identifier that names no culture raises and leaves the
    /// previous culture in force.</summary>
    public static void setCultureInfo(string identifier) =>
        cultureInfo = CultureInfo.GetCultureInfo(identifier, predefinedOnly: true);

    public static DateTime toLocalDateTime(long unixTime) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixTime), timeZone).DateTime;

    /// <summary>The full weekday name; falls back to the invariant culture's name when the culture cannot give one.</summary>
    public static string getDayOfWeek(long unixTime)
    {
        var local = toLocalDateTime(unixTime);
        string text;
        try
        {
            text = local.ToString("dddd", cultureInfo);
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
        {
            Console.WriteLine(e);
            text = "";
        }

        return text.Length > 0 ? text : local.ToString("dddd", CultureInfo.InvariantCulture);
    }

    public static string getTimeString(long unixTime) => toLocalDateTime(unixTime).ToString("h:mm tt", cultureInfo);

    public static string getShortMonthAndDay(long unixTime) => toLocalDateTime(unixTime).ToString("MMM d", cultureInfo);

    public static string getShortMonthDayAndYear(long unixTime) =>
        toLocalDateTime(unixTime).ToString("MMM d, yyyy", cultureInfo);
}
