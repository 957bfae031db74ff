using System;

namespace Engine.Content;

/// <summary>
/// The short key a content file uses for this component, data asset or keyed plain type.
/// Keys are resolved against a closed table built once at start; a file never names a CLR type.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ContentTypeAttribute : Attribute
{
    public ContentTypeAttribute(string key) => this.key = key;

    public string key { get; }
}

/// <summary>Makes a non-public field authored in content and copied with its object.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field or property out of content and out of copies.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class DontSerializeAttribute : Attribute
{
}
