/*
 * Works out by reflection how values of a type are handled in content. Classify sorts the type
 * into one ValueKind, and FindMembers lists its authored members as MemberShape objects that read
 * and write through a field or a property. Shapes are obtained through TypeShape.Of, which keeps
 * one per type in a static cache. The kind is settled at construction, while members are searched
 * for on first use; element and member shapes are also fetched on demand, so a type that contains
 * itself causes no endless recursion.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// Chosen by TypeShape.Classify. Nullable, List, Array and Dictionary come with an elementType; the
/// other kinds leave it null.
/// </summary>
internal enum ValueKind
{
    Unsupported,
    Bool,
    Integer,
    Float,
    String,
    Enum,
    Color,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Nullable,
    SceneObject,
    Transform,
    Component,
    Asset,
    Blueprint,
    List,
    Array,
    Dictionary,
    Plain,
    Polymorphic,

    /// <summary>An engine object made in code (mesh, material, sprite): shared by copies, written in content only as an asset.</summary>
    Shared,
}

/// <summary>What the content system knows about a type: how values of it are read and copied. Built once per type.</summary>
internal sealed class TypeShape
{
    /// <summary>
    /// Two threads asking for a new type at once may both build a shape, but GetOrAdd stores one
    /// and returns that one to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private readonly Lazy<MemberShape[]> memberList;
    private readonly Lazy<Dictionary<string, MemberShape>> memberMap;

    private TypeShape(Type type)
    {
        this.type = type;
        kind = Classify(type, out Type? elementType);
        this.elementType = elementType;
        memberList = new Lazy<MemberShape[]>(() => FindMembers(type));
        memberMap = new Lazy<Dictionary<string, MemberShape>>(() =>
        {
            Dictionary<string, MemberShape> map = new(StringComparer.Ordinal);
            foreach (MemberShape member in memberList.Value)
            {
                // FindMembers has already dropped repeated names, so this never replaces an entry.
                map[member.name] = member;
            }
            return map;
        });
    }

    public Type type { get; }

    public ValueKind kind { get; }

    /// <summary>Element of a list or array, value of a dictionary, or the underlying type of a nullable.</summary>
    public Type? elementType { get; }

    /// <summary>
    /// Valid only when elementType is set; for other kinds the cache lookup throws on the null key.
    /// Shapes chain: List&lt;int?&gt; gives Nullable, whose element is Integer.
    /// </summary>
    public TypeShape element => Of(elementType!);

    /// <summary>Authored members: public fields, public properties with a public setter, and [SerializeField] fields.</summary>
    public MemberShape[] members => memberList.Value;

    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, static t => new TypeShape(t));

    public bool TryGetMember(string name, out MemberShape member) => memberMap.Value.TryGetValue(name, out member!);

    /// <summary>A fresh instance (non-public parameterless constructors allowed).</summary>
    public object Create() => Activator.CreateInstance(type, nonPublic: true)!;

    /// <summary>True when null is a valid value of this type.</summary>
    public bool nullable => !type.IsValueType || kind == ValueKind.Nullable;

    /// <summary>
    /// The first match wins, so order matters: exact types come first and broad tests last.
    /// Vectors, List and Nullable live in System namespaces and would end as Unsupported if
    /// IsSystemType ran before their own tests.
    /// </summary>
    private static ValueKind Classify(Type type, out Type? elementType)
    {
        elementType = null;
        if (type == typeof(bool))
        {
            return ValueKind.Bool;
        }
        // char and nint are not listed, so they fall through to IsSystemType and become
        // Unsupported.
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
        {
            return ValueKind.Integer;
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            return ValueKind.Float;
        }
        if (type == typeof(string))
        {
            return ValueKind.String;
        }
        if (type.IsEnum)
        {
            return ValueKind.Enum;
        }
        if (type == typeof(Color))
        {
            return ValueKind.Color;
        }
        if (type == typeof(Vector2))
        {
            return ValueKind.Vector2;
        }
        if (type == typeof(Vector3))
        {
            return ValueKind.Vector3;
        }
        if (type == typeof(Vector4))
        {
            return ValueKind.Vector4;
        }
        if (type == typeof(Quaternion))
        {
            return ValueKind.Quaternion;
        }
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            elementType = underlying;
            return ValueKind.Nullable;
        }
        if (type == typeof(SceneObject))
        {
            return ValueKind.SceneObject;
        }
        // Tested ahead of Component so that a Transform field keeps its own kind even where
        // Transform is assignable to Component.
        if (type == typeof(Transform))
        {
            return ValueKind.Transform;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            return ValueKind.Component;
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return ValueKind.Asset;
        }
        if (type == typeof(Blueprint))
        {
            return ValueKind.Blueprint;
        }
        if (type.IsArray)
        {
            // int[,] has rank 2 and is refused, while int[][] has rank 1 and passes with int[] as
            // its element.
            if (type.GetArrayRank() != 1)
            {
                return ValueKind.Unsupported;
            }
            elementType = type.GetElementType();
            return ValueKind.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = type.GetGenericArguments()[0];
            return ValueKind.List;
        }
        // Only string keys qualify; Dictionary<int, string> goes on to IsSystemType and is
        // Unsupported.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            elementType = type.GetGenericArguments()[1];
            return ValueKind.Dictionary;
        }
        // Catches what the tests above left over, such as DateTime or HashSet<int>. The delegate
        // test matters for delegates declared outside System: they are classes without a
        // parameterless constructor and would otherwise end as Shared.
        if (type.IsPointer || type.IsByRef || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type)
            || typeof(EngineObject).IsAssignableFrom(type) || IsSystemType(type))
        {
            return ValueKind.Unsupported;
        }
        // Must precede the constructor test, since an abstract class can have a parameterless
        // constructor and still not be instantiated.
        if (type.IsInterface || type.IsAbstract)
        {
            return ValueKind.Polymorphic;
        }
        // Structs are accepted by IsValueType because reflection reports no constructor for their
        // implicit default one.
        if (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            return ValueKind.Plain;
        }
        return type.IsClass ? ValueKind.Shared : ValueKind.Unsupported;
    }

    private static bool IsSystemType(Type type)
    {
        string? space = type.Namespace;
        // The dot in the prefix keeps a namespace such as "Systems" from matching. Types in the
        // global namespace have a null namespace and are not system types.
        return space is not null && (space == "System" || space.StartsWith("System.", StringComparison.Ordinal)
            || space == "Microsoft" || space.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    private static MemberShape[] FindMembers(Type type)
    {
        List<MemberShape> found = new();
        HashSet<string> names = new(StringComparer.Ordinal);
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walks from the derived type to its bases, one level at a time, because reflection on a
        // derived type does not return private fields of its bases. Going derived first lets names
        // keep the nearest declaration when a member is hidden or overridden.
        for (Type? walk = type; walk is not null && !IsEngineBase(walk); walk = walk.BaseType)
        {
            foreach (FieldInfo field in walk.GetFields(Declared))
            {
                // The backing field of an auto-property is compiler generated and is skipped even
                // when marked [SerializeField]; the property itself is judged in the loop below.
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(CompilerGeneratedAttribute))
                    || field.IsDefined(typeof(DontSerializeAttribute)) || field.IsDefined(typeof(NonSerializedAttribute)))
                {
                    continue;
                }
                if (!field.IsPublic && !field.IsDefined(typeof(SerializeFieldAttribute)))
                {
                    continue;
                }
                if (names.Add(field.Name))
                {
                    found.Add(new MemberShape(field.Name, field.FieldType, field, null));
                }
            }
            foreach (PropertyInfo property in walk.GetProperties(Declared))
            {
                // Indexers are left out because they need arguments. An init accessor counts as a
                // public setter here, so init-only properties are included.
                if (property.GetIndexParameters().Length != 0 || property.GetMethod is not { IsPublic: true }
                    || property.SetMethod is not { IsPublic: true } || property.IsDefined(typeof(DontSerializeAttribute)))
                {
                    continue;
                }
                if (names.Add(property.Name))
                {
                    found.Add(new MemberShape(property.Name, property.PropertyType, null, property));
                }
            }
        }
        return found.ToArray();
    }

    // members the engine's own bases declare (name, enabled) are handled by the loader itself
    private static bool IsEngineBase(Type type) =>
        type == typeof(object) || type == typeof(ValueType) || type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour);
}

/// <summary>One authored member of a type.</summary>
internal sealed class MemberShape
{
    /// <summary>
    /// Exactly one of field and property is set, as FindMembers passes null for the other; Get and
    /// Set rely on that.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public MemberShape(string name, Type type, FieldInfo? field, PropertyInfo? property)
    {
        this.name = name;
        this.type = type;
        this.field = field;
        this.property = property;
    }

    public string name { get; }

    public Type type { get; }

    public TypeShape shape => TypeShape.Of(type);

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>
    /// For a struct the target is its box, and the change lands in that box, so the caller must
    /// unbox or store that same object afterwards to keep it.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            // An exception thrown by the setter, such as ContentValueException, arrives wrapped in
            // a TargetInvocationException, with the real one as its InnerException.
            property!.SetValue(target, value);
        }
    }
}
