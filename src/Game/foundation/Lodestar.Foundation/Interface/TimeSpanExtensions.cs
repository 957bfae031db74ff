using System;
using System.Globalization;

namespace Lodestar.Foundation.Interface;

public static class TimeSpanExtensions
{
    /// <summary>
    /// A short text of the largest non-zero unit of days, hours and minutes with the next smaller one
    /// ("2d 4h", "3h 5m", "1m 30s"), or the seconds alone below a minute ("42s"). A remaining time first
    /// gets one second added, so a countdown never shows 0s while time is left, and always shows its
    /// second unit (5m 0s); other spans drop a second unit that is zero (2d).
    /// </summary>
    public static string ToDurationString(this TimeSpan timeSpan, bool representsRemainingTime)
    {
        if (representsRemainingTime)
        {
            timeSpan += TimeSpan.FromSeconds(1);
        }
        int days = timeSpan.Days;
        int hours = timeSpan.Hours;
        int minutes = timeSpan.Minutes;
        int seconds = timeSpan.Seconds;
        if (days > 0)
        {
            return Pair(days, "d", hours, "h", representsRemainingTime);
        }
        if (hours > 0)
        {
            return Pair(hours, "h", minutes, "m", representsRemainingTime);
        }
        if (minutes > 0)
        {
            return Pair(minutes, "m", seconds, "s", representsRemainingTime);
        }
        return string.Create(CultureInfo.InvariantCulture, $"{seconds}s");
    }

    private static string Pair(int major, string majorUnit, int minor, string minorUnit, bool representsRemainingTime) =>
        !representsRemainingTime && minor <= 0
            ? string.Create(CultureInfo.InvariantCulture, $"{major}{majorUnit}")
            : string.Create(CultureInfo.InvariantCulture, $"{major}{majorUnit} {minor}{minorUnit}");
}
