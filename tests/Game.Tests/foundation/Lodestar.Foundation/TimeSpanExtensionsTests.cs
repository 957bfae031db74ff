/*
 * Pins the short text that ToDurationString gives for a duration.
 */
using System;
using Lodestar.Foundation.Interface;
using Xunit;

namespace Game.Tests.Foundation.Extensions;

public sealed class TimeSpanExtensionsTests
{
    /// <summary>
    /// Remaining time gains a second before it is cut down, so 59.5 becomes 60.5 and shows "1m 0s";
    /// it also keeps a zero second unit. Otherwise that unit is dropped: 172860 is two days and a
    /// minute, shown as "2d".
    /// </summary>
    [Theory]
    [InlineData(90, false, "1m 30s")]
    [InlineData(120, false, "2m")]
    [InlineData(120, true, "2m 1s")]
    [InlineData(59.5, true, "1m 0s")]
    [InlineData(86400, false, "1d")]
    [InlineData(86400, true, "1d 0h")]
    [InlineData(11100, false, "3h 5m")]
    [InlineData(10800, false, "3h")]
    [InlineData(10799, true, "3h 0m")]
    [InlineData(0, false, "0s")]
    [InlineData(0, true, "1s")]
    [InlineData(59, false, "59s")]
    [InlineData(59, true, "1m 0s")]
    [InlineData(299, true, "5m 0s")]
    [InlineData(183600, false, "2d 3h")]
    [InlineData(172860, false, "2d")]
    [InlineData(3661, false, "1h 1m")]
    [InlineData(1234567, false, "14d 6h")]
    public void ShowsTheLargestUnitAndTheNextOne(double seconds, bool representsRemainingTime, string expected) =>
        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).ToDurationString(representsRemainingTime));
}
