using System;

namespace Utility.Number.Interface;

/// <summary>A comparison operator chosen in editor data, evaluated on two numbers.</summary>
public static class NumberComparison
{
    public enum Type
    {
        Less = 0,
        LessOrEqual = 1,
        Equal = 2,
        Greater = 3,
        GreaterOrEqual = 4,
    }

    /// <summary>True when <paramref name="number1"/> stands in the chosen relation to <paramref name="number2"/>.</summary>
    public static bool Evaluate(Type comparisonType, int number1, int number2) => comparisonType switch
    {
        Type.Less => number1 < number2,
        Type.LessOrEqual => number1 <= number2,
        Type.Equal => number1 == number2,
        Type.Greater => number1 > number2,
        Type.GreaterOrEqual => number1 >= number2,
        _ => throw new ArgumentException("Unrecognized comparison type."),
    };

    /// <summary>The same with IEEE rules: every comparison with a NaN is false.</summary>
    public static bool Evaluate(Type comparisonType, float number1, float number2) => comparisonType switch
    {
        Type.Less => number1 < number2,
        Type.LessOrEqual => number1 <= number2,
        Type.Equal => number1 == number2,
        Type.Greater => number1 > number2,
        Type.GreaterOrEqual => number1 >= number2,
        _ => throw new ArgumentException("Unrecognized comparison type."),
    };
}
