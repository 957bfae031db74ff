using System;

namespace Lodestar.Foundation.Interface;

/// <summary>Type names as log and failure texts show them.</summary>
public static class TypeNames
{
    /// <summary>The plain class or interface name; a nested class as Outer+Inner; generic arity marks dropped.</summary>
    public static string Of(Type type)
    {
        string own = type.Name;
        int tick = own.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0)
        {
            own = own[..tick];
        }
        return type.IsNested && type.DeclaringType is not null ? Of(type.DeclaringType) + "+" + own : own;
    }
}
