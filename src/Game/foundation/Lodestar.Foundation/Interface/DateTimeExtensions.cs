using System;

namespace Lodestar.Foundation.Interface;

public static class DateTimeExtensions
{
    /// <summary>Midnight of the latest day on or before the date whose weekday is the given one; the kind is kept.</summary>
    public static DateTime StartOfWeek(this DateTime dateTime, DayOfWeek startingDayOfWeek)
    {
        int daysBack = ((int)dateTime.DayOfWeek - (int)startingDayOfWeek + 7) % 7;
        return dateTime.AddDays(-daysBack).Date;
    }
}
