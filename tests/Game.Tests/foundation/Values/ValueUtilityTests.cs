/*
 * Checks two small value types: Duration, which turns an amount and a unit into a TimeSpan, and
 * NumberComparison, which applies a comparison chosen at run time to integers or floats. Both
 * refuse an enum value they do not know with an exception, not a default result.
 */
using System;
using Lodestar.Durations.Interface;
using Utility.Number.Interface;
using Xunit;

namespace Game.Tests.Foundation.Values;

public sealed class ValueUtilityTests
{
    [Theory]
    [InlineData(90, Duration.TimeUnit.Minutes, 5400)]
    [InlineData(0, Duration.TimeUnit.Days, 0)]
    [InlineData(3, Duration.TimeUnit.Days, 259200)]
    [InlineData(2, Duration.TimeUnit.Hours, 7200)]
    [InlineData(45, Duration.TimeUnit.Seconds, 45)]
    [InlineData(-2, Duration.TimeUnit.Minutes, -120)]
    public void DurationGivesExactWholeUnits(int amount, Duration.TimeUnit unit, long expectedSeconds) =>
        Assert.Equal(TimeSpan.FromSeconds(expectedSeconds), new Duration(amount, unit).GetTimeSpan());

    [Fact]
    public void ADefaultDurationIsZeroSecondsAndAnUnknownUnitIsRefused()
    {
        Assert.Equal(TimeSpan.Zero, default(Duration).GetTimeSpan());
        // The cast makes a unit outside the enum. Constructing the Duration is part of the checked
        // call, so the test does not fix which of the two calls throws.
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => new Duration(1, (Duration.TimeUnit)4).GetTimeSpan());
        Assert.Equal("Unrecognized time unit.", error.Message);
    }

    /// <summary>
    /// Each comparison has a row with equal operands, the case that separates Less from LessOrEqual
    /// and Greater from GreaterOrEqual.
    /// </summary>
    [Theory]
    [InlineData(NumberComparison.Type.Less, 2, 3, true)]
    [InlineData(NumberComparison.Type.Less, 3, 3, false)]
    [InlineData(NumberComparison.Type.LessOrEqual, 3, 3, true)]
    [InlineData(NumberComparison.Type.LessOrEqual, 4, 3, false)]
    [InlineData(NumberComparison.Type.Equal, 3, 3, true)]
    [InlineData(NumberComparison.Type.Equal, -3, 3, false)]
    [InlineData(NumberComparison.Type.Greater, 3, 3, false)]
    [InlineData(NumberComparison.Type.Greater, 4, 3, true)]
    [InlineData(NumberComparison.Type.GreaterOrEqual, 3, 3, true)]
    [InlineData(NumberComparison.Type.GreaterOrEqual, 2, 3, false)]
    public void ComparesIntegersAndFloatsAlike(NumberComparison.Type type, int a, int b, bool expected)
    {
        Assert.Equal(expected, NumberComparison.Evaluate(type, a, b));
        // The casts select the float overload, which has to agree with the integer one.
        Assert.Equal(expected, NumberComparison.Evaluate(type, (float)a, (float)b));
    }

    /// <summary>
    /// LessOrEqual must not be written as "not greater": with NaN, greater is false, and its
    /// negation would give true.
    /// </summary>
    [Theory]
    [InlineData(NumberComparison.Type.Less)]
    [InlineData(NumberComparison.Type.LessOrEqual)]
    [InlineData(NumberComparison.Type.Equal)]
    [InlineData(NumberComparison.Type.Greater)]
    [InlineData(NumberComparison.Type.GreaterOrEqual)]
    public void EveryComparisonWithNaNIsFalse(NumberComparison.Type type)
    {
        Assert.False(NumberComparison.Evaluate(type, float.NaN, 1f));
        Assert.False(NumberComparison.Evaluate(type, 1f, float.NaN));
        Assert.False(NumberComparison.Evaluate(type, float.NaN, float.NaN));
    }

    [Fact]
    public void AnUnknownComparisonIsRefused()
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => NumberComparison.Evaluate((NumberComparison.Type)5, 1, 1));
        Assert.Equal("Unrecognized comparison type.", error.Message);
        // Checks the other side of the enum's range, and this time through the float overload.
        Assert.Throws<ArgumentException>(() => NumberComparison.Evaluate((NumberComparison.Type)(-1), 1f, 1f));
    }
}
