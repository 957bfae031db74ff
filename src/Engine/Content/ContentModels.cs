using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Scenes;

namespace Engine.Content;

internal enum ContentFileKind
{
    Blueprint,
    Scene,
    Asset,
}

/// <summary>One file found when the library indexed content/; the only place a disk path comes from.</summary>
internal sealed record ContentFile(ContentFileKind kind, string path, string file, string fullPath);

/// <summary>A parsed blueprint or scene: its root objects, checked and ready to build.</summary>
internal sealed class FileModel
{
    public FileModel(ContentFile source, List<ObjectModel> roots)
    {
        this.source = source;
        this.roots = roots;
    }

    public ContentFile source { get; }

    public List<ObjectModel> roots { get; }
}

internal sealed class ObjectModel
{
    public string name { get; set; } = string.Empty;

    /// <summary>Names from the file's root down to here, for messages.</summary>
    public string path { get; set; } = string.Empty;

    public bool active { get; set; } = true;

    public string layer { get; set; } = "Default";

    public string tag { get; set; } = "Untagged";

    public Vector3 position { get; set; }

    public Quaternion rotation { get; set; } = Quaternion.Identity;

    public Vector3 scale { get; set; } = Vector3.One;

    public List<ComponentModel> components { get; set; } = new();

    public List<ObjectModel> children { get; set; } = new();

    /// <summary>Set when this entry places another blueprint; components and children are that blueprint's.</summary>
    public FileModel? nested { get; set; }

    /// <summary>Field values this entry sets on the nested blueprint's components; references in them are paths in this entry's file.</summary>
    public List<OverrideModel> overrides { get; } = new();

    /// <summary>
    /// Overrides the nested blueprint itself carries when it is a variant of another; applied first, and
    /// their references are paths from the nested copy's root.
    /// </summary>
    public List<OverrideModel> inheritedOverrides { get; } = new();
}

internal sealed class ComponentModel
{
    public ComponentModel(string key, Type type, bool enabled)
    {
        this.key = key;
        this.type = type;
        this.enabled = enabled;
    }

    public string key { get; }

    public Type type { get; }

    public bool enabled { get; }

    /// <summary>The file, object and key this component was written under, handed to each copy.</summary>
    public ContentOrigin? origin { get; set; }

    public FieldNode[] fields { get; set; } = Array.Empty<FieldNode>();
}

/// <summary>Field values for one component of a nested blueprint, found by child index path and component index.</summary>
internal sealed class OverrideModel
{
    public OverrideModel(int[] childPath, int componentIndex, FieldNode[] fields)
    {
        this.childPath = childPath;
        this.componentIndex = componentIndex;
        this.fields = fields;
    }

    public int[] childPath { get; }

    public int componentIndex { get; }

    public FieldNode[] fields { get; }

    /// <summary>The overridden component in a copy whose nested root is <paramref name="root"/>.</summary>
    public Component Target(SceneObject root)
    {
        SceneObject node = root;
        foreach (int index in childPath)
        {
            node = node.GetChild(index);
        }
        return node.GetComponentAt(componentIndex);
    }
}
