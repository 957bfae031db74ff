using System.Numerics;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>A blueprint file: a tree of objects that can be instantiated any number of times.</summary>
public sealed class Blueprint
{
    internal Blueprint(ContentLibrary library, string path)
    {
        this.library = library;
        this.path = path;
        int slash = path.LastIndexOf('/');
        name = slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>Content path, e.g. "blueprints/ui/Button".</summary>
    public string path { get; }

    /// <summary>The file's name without folder and extension.</summary>
    public string name { get; }

    public ContentLibrary library { get; }

    /// <summary>The component types on the root object, in file order (the file is parsed on first use).</summary>
    public System.Collections.Generic.IReadOnlyList<System.Type> rootComponentTypes => library.GetRootComponentTypes(this);

    /// <summary>Builds a live copy under <paramref name="parent"/> (or at the root of the active scene).</summary>
    public SceneObject Instantiate(SceneObject? parent = null) => library.Instantiate(this, parent);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        library.Instantiate(this, position, rotation, parent);

    public override string ToString() => path;
}
