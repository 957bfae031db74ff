using System;
using System.Collections.Generic;
using System.Reflection;

namespace Lodestar.Foundation.Interface;

/// <summary>Member listings over a type, its base types and its interfaces (editor tooling).</summary>
public static class TypeExtensions
{
    /// <summary>Declared-only, instance, public and non-public members.</summary>
    public const BindingFlags DefaultFlags = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static List<FieldInfo> GetAllFields(this Type? type, BindingFlags? flags = null) =>
        type.GetAllMembers(static (t, f) => t.GetFields(f), flags);

    public static List<PropertyInfo> GetAllProperties(this Type? type, BindingFlags? flags = null) =>
        type.GetAllMembers(static (t, f) => t.GetProperties(f), flags);

    public static List<MethodInfo> GetAllMethods(this Type? type, BindingFlags? flags = null) =>
        type.GetAllMembers(static (t, f) => t.GetMethods(f), flags);

    /// <summary>The type's own members under the flags, then those of its base type and of each interface, always with the default flags.</summary>
    public static List<T> GetAllMembers<T>(this Type? type, Func<Type, BindingFlags, T[]> get, BindingFlags? flags = null)
    {
        List<T> members = new();
        if (type is null)
        {
            return members;
        }
        members.AddRange(get(type, flags ?? DefaultFlags));
        members.AddRange(type.BaseType.GetAllMembers(get));
        foreach (Type contract in type.GetInterfaces())
        {
            members.AddRange(contract.GetAllMembers(get));
        }
        return members;
    }
}
