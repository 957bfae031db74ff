using System;

namespace Lodestar.Foundation.Interface;

// Annotations read only by editing tools; they change nothing while the game runs.

/// <summary>Shows the field only while the named boolean field is set (or cleared, with <see cref="reverse"/>).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnableWithCheckboxAttribute(string enableFieldName, bool reverse = false) : Attribute
{
    public string enableFieldName { get; } = enableFieldName;

    public bool reverse { get; } = reverse;
}

/// <summary>The text field names a layer.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerAttribute : Attribute
{
}

/// <summary>The field is a set of layers.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerMaskAttribute : Attribute
{
}

/// <summary>The field is shown but cannot be edited.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyInInspectorAttribute : Attribute
{
}
