using System;

// The namespace is not "Duration.Interface": a namespace named like the type would hide the type from every caller.
namespace Lodestar.Durations.Interface;

/// <summary>An amount of time as the editor enters it: a whole number and a unit.</summary>
public struct Duration
{
    public enum TimeUnit
    {
        Seconds = 0,
        Minutes = 1,
        Hours = 2,
        Days = 3,
    }

    public int amount;
    public TimeUnit unit;

    public Duration(int amount, TimeUnit unit)
    {
        this.amount = amount;
        this.unit = unit;
    }

    /// <summary>The amount as exact whole units; a negative amount gives a negative span.</summary>
    public readonly TimeSpan GetTimeSpan() => unit switch
    {
        TimeUnit.Seconds => TimeSpan.FromSeconds(amount),
        TimeUnit.Minutes => TimeSpan.FromMinutes(amount),
        TimeUnit.Hours => TimeSpan.FromHours(amount),
        TimeUnit.Days => TimeSpan.FromDays(amount),
        _ => throw new InvalidOperationException("Unrecognized time unit."),
    };
}
