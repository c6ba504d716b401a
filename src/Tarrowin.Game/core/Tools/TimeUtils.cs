/*
 * Formats second counts as culture-independent clock texts and reads Unix time from the current
 * world's clock, or the system's when no world is current.
 */
using System.Globalization;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>Clock texts for the screens and the wall clock's time.</summary>
public static class TimeUtils
{
    /// <summary>
    /// Fractions are cut, not rounded, and minutes run past 59 because there is no hours part:
    /// 3725.9 gives "62:05".
    /// </summary>
    public static string FormatTime(float second)
    {
        int minutes = (int)(second / 60f);
        int seconds = (int)(second % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
    }

    public static string HumanizeTimeString(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        string hours;
        if (span.Days > 0)
        {
            // Days fold into the hours: 90061 seconds, a day and 1:01:01, gives "25:01:01".
            int total = span.Days * 24 + span.Hours;
            // From 1000 hours up only the hours stay at 999; minutes and seconds keep their real
            // values.
            hours = total >= 1000 ? "999:" : total.ToString(CultureInfo.InvariantCulture) + ":";
        }
        else hours = span.Hours == 0 ? "00:" : Two(span.Hours) + ":";
        string minutes = span.Minutes == 0 ? "00:" : Two(span.Minutes) + ":";
        string secs = span.Seconds == 0 ? "00" : Two(span.Seconds);
        return hours + minutes + secs;
    }

    private static string Two(int v) => (v < 10 ? "0" : "") + v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole UTC Unix seconds from the world's wall clock (tests set it).</summary>
    public static long GetCurTime() =>
        World.HasCurrent ? World.Current.Time.WallClock.UnixSeconds : DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
