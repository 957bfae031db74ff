using System.Numerics;
using Engine.Hosting;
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

    /// <summary>
    /// Builds a copy inert, for <see cref="PreparedCopy.Instantiate(SceneObject?)"/> to bring to life later on the
    /// main thread. Safe on a worker thread: nothing of the copy runs until it is taken (its components'
    /// copy hooks and background preparation excepted, as for a scene built in the background).
    /// <paramref name="host"/> defaults to the running one.
    /// </summary>
    public PreparedCopy PrepareCopy(GameHost? host = null) => library.PrepareCopy(this, host);

    public override string ToString() => path;
}
