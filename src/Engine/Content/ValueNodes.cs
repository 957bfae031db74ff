using System;
using System.Collections;
using System.Collections.Generic;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>The objects one file instance made, by root; references inside the file are resolved against it.</summary>
internal sealed class Scope
{
    public Scope(List<SceneObject> roots) => this.roots = roots;

    public Scope(SceneObject root) => roots = new List<SceneObject> { root };

    public List<SceneObject> roots { get; }
}

/// <summary>A field value read and checked at load time, turned into a fresh value for each instance.</summary>
internal abstract class ValueNode
{
    public abstract object? Create(Scope? scope);
}

/// <summary>An immutable value (number, text, vector, colour) or a shared one (data asset, blueprint handle).</summary>
internal sealed class ConstantNode : ValueNode
{
    public static readonly ConstantNode Null = new(null);

    private readonly object? value;

    public ConstantNode(object? value) => this.value = value;

    public override object? Create(Scope? scope) => value;
}

internal sealed class ListNode : ValueNode
{
    private readonly TypeShape shape;
    private readonly ValueNode[] items;

    public ListNode(TypeShape shape, ValueNode[] items)
    {
        this.shape = shape;
        this.items = items;
    }

    public override object? Create(Scope? scope)
    {
        if (shape.kind == ValueKind.Array)
        {
            Array array = Array.CreateInstance(shape.elementType!, items.Length);
            for (int i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i].Create(scope), i);
            }
            return array;
        }
        IList list = (IList)shape.Create();
        foreach (ValueNode item in items)
        {
            list.Add(item.Create(scope));
        }
        return list;
    }
}

/// <summary>A dictionary keyed by text, written as a JSON object.</summary>
internal sealed class DictionaryNode : ValueNode
{
    private readonly TypeShape shape;
    private readonly (string key, ValueNode value)[] entries;

    public DictionaryNode(TypeShape shape, (string key, ValueNode value)[] entries)
    {
        this.shape = shape;
        this.entries = entries;
    }

    public override object? Create(Scope? scope)
    {
        IDictionary map = (IDictionary)shape.Create();
        foreach ((string key, ValueNode value) in entries)
        {
            map.Add(key, value.Create(scope));
        }
        return map;
    }
}

/// <summary>A nested plain object (class or struct) with its authored fields.</summary>
internal sealed class ObjectNode : ValueNode
{
    private readonly TypeShape shape;
    private readonly FieldNode[] fields;

    public ObjectNode(TypeShape shape, FieldNode[] fields)
    {
        this.shape = shape;
        this.fields = fields;
    }

    public override object? Create(Scope? scope)
    {
        object instance = shape.Create();
        FieldNode.ApplyAll(fields, instance, scope);
        return instance;
    }
}

/// <summary>A reference to an object (or its transform, or one of its components) inside the same file.</summary>
internal sealed class RefNode : ValueNode
{
    private readonly int[] indexPath;
    private readonly ValueKind target;
    private readonly int componentIndex;

    /// <param name="indexPath">Root index, then child indices down to the target.</param>
    public RefNode(int[] indexPath, ValueKind target, int componentIndex)
    {
        this.indexPath = indexPath;
        this.target = target;
        this.componentIndex = componentIndex;
    }

    public override object? Create(Scope? scope)
    {
        SceneObject node = scope!.roots[indexPath[0]];
        for (int i = 1; i < indexPath.Length; i++)
        {
            node = node.GetChild(indexPath[i]);
        }
        return target switch
        {
            ValueKind.SceneObject => node,
            ValueKind.Transform => node.transform,
            _ => node.GetComponentAt(componentIndex),
        };
    }
}

/// <summary>One authored field: which member, its value, and where it was written (for errors raised while setting it).</summary>
internal readonly record struct FieldNode(MemberShape member, ValueNode value, Where where)
{
    public static void ApplyAll(FieldNode[] fields, object target, Scope? scope)
    {
        foreach (FieldNode field in fields)
        {
            object? value = field.value.Create(scope);
            try
            {
                field.member.Set(target, value);
            }
            catch (Exception error) when (error is not ContentException)
            {
                Exception cause = error is System.Reflection.TargetInvocationException { InnerException: Exception inner } ? inner : error;
                throw field.where.Fail(cause is ContentValueException ? cause.Message : $"setting the value failed: {cause.Message}", cause);
            }
        }
    }
}
