using System;
using Engine.Content;

namespace Combat.Parameter.Interface;

/// <summary>One hit of an action, authored inside it.</summary>
public sealed class CombatActionHit
{
    public float damageMultiplier;

    /// <summary>Spawned on the target when the hit lands in the replay; optional.</summary>
    public Blueprint? vfx;

    /// <summary>The ceiling of the multiplier times the attacker's scaled attack, in single precision; the defender plays no part.</summary>
    public int ComputeDamage(ICombatUnitInfo attacker, ICombatUnitInfo defender) => CombatScaling.Damage(damageMultiplier, attacker.GetAttack());
}

/// <summary>The single-precision arithmetic of fights.</summary>
public static class CombatScaling
{
    /// <summary>1.05 as a 32-bit float (1.0499999523...).</summary>
    public const float levelFactor = 1.05f;

    /// <summary>Truncation toward zero of pow(1.05, level − 1) × base, every step in single precision.</summary>
    public static int Scale(int baseValue, int level)
    {
        float factor = MathF.Pow(levelFactor, (float)(level - 1));
        float product = factor * (float)baseValue;
        return Truncate(product);
    }

    /// <summary>The ceiling of multiplier × attack in single precision.</summary>
    public static int Damage(float multiplier, int attack)
    {
        float product = multiplier * (float)attack;
        return Truncate(MathF.Ceiling(product));
    }

    /// <summary>A position on the grid's plane taken to its cell: each coordinate to the nearest integer, a half to the even one.</summary>
    public static CombatCell CellAt(float x, float z) =>
        new(Truncate(MathF.Round(x, MidpointRounding.ToEven)), Truncate(MathF.Round(z, MidpointRounding.ToEven)));

    private static int Truncate(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }
        if (value >= int.MaxValue)
        {
            return int.MaxValue;
        }
        return value <= int.MinValue ? int.MinValue : (int)value;
    }
}
