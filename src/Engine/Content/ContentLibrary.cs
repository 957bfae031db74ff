using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Enumeration;
using System.Reflection;
using Engine.Scenes;

namespace Engine.Content;

/// <summary>
/// The editor data under content/: blueprints, scenes, data assets and resource folders. Every file is
/// found once, when the library is made, and is then looked up by its content path in that index; a
/// key from outside is never joined into a disk path. Each file is parsed once and kept.
/// </summary>
public sealed partial class ContentLibrary : ISceneSource
{
    public const string BlueprintExtension = ".blueprint.json";
    public const string SceneExtension = ".scene.json";
    public const string AssetExtension = ".asset.json";

    private const string ResourcesFolder = "resources/";
    private const string ScenesFolder = "scenes/";

    private readonly object gate = new();
    private readonly Dictionary<string, ContentFile> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SortedDictionary<string, string>> resources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FileModel> models = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Blueprint> handles = new(StringComparer.Ordinal);
    private readonly HashSet<string> parsing = new(StringComparer.Ordinal);
    private readonly HashSet<string> refusedLinks = new(StringComparer.Ordinal);
    private List<string>? assetsInLoad;

    /// <summary>Indexes every content file under <paramref name="rootDirectory"/>; nothing is parsed yet.</summary>
    public ContentLibrary(string rootDirectory, ContentTypeTable types)
    {
        this.types = types;
        this.rootDirectory = Path.GetFullPath(rootDirectory);
        if (!Directory.Exists(this.rootDirectory))
        {
            throw new DirectoryNotFoundException($"Content folder '{this.rootDirectory}' does not exist");
        }
        BuildIndex();
    }

    /// <summary>The full path of the content folder.</summary>
    public string rootDirectory { get; }

    public ContentTypeTable types { get; }

    /// <summary>Names of the scenes under content/scenes, without the extension, in ordinal order.</summary>
    public IReadOnlyList<string> sceneNames
    {
        get
        {
            List<string> names = new(scenes.Keys);
            names.Sort(StringComparer.Ordinal);
            return names;
        }
    }

    /// <summary>Opens a content folder with a type table scanned from the engine and the given assemblies.</summary>
    public static ContentLibrary Open(string rootDirectory, params Assembly[] assemblies) =>
        new(rootDirectory, ContentTypeTable.Scan(assemblies));

    /// <summary>True when a blueprint, scene or data asset exists at this content path (no extension).</summary>
    public bool Exists(string path) => files.ContainsKey(path);

    /// <summary>The blueprint at a content path such as "blueprints/ui/Button", parsed and checked now.</summary>
    public Blueprint LoadBlueprint(string path)
    {
        Where where = new(path, null, null, null);
        lock (gate)
        {
            ContentPaths.Check(path, where);
            if (!files.TryGetValue(path, out ContentFile? file) || file.kind != ContentFileKind.Blueprint)
            {
                throw Missing(where, "blueprint", path, BlueprintExtension);
            }
            GetModel(file, where);
            return Handle(path);
        }
    }

    /// <summary>The data asset at a content path such as "assets/themes/Day"; loaded once, then shared.</summary>
    public DataAsset LoadAsset(string path)
    {
        Where where = new(path, null, null, null);
        lock (gate)
        {
            ContentPaths.Check(path, where);
            return LoadAssetLocked(path, where);
        }
    }

    public T LoadAsset<T>(string path)
        where T : DataAsset
    {
        DataAsset asset = LoadAsset(path);
        return asset as T ?? throw new ContentException(path + AssetExtension, null, null, null, $"the asset is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>The blueprint names in a resource folder (content/resources/&lt;folder&gt;), in ordinal order; empty for an unknown folder.</summary>
    /// <exception cref="ContentException">The folder, or one on the way to it, is a symbolic link: it is refused, not read as empty.</exception>
    public IReadOnlyList<string> ListResources(string folder)
    {
        if (!resources.TryGetValue(folder, out SortedDictionary<string, string>? entries))
        {
            string path = ResourcesFolder + folder;
            if (RefusedLinkProblem(path + "/") is { } refused)
            {
                throw new ContentException(path, null, null, null, $"resource folder '{folder}' is refused: {refused}");
            }
            return Array.Empty<string>();
        }
        return new List<string>(entries.Keys);
    }

    /// <summary>Finds a blueprint in a resource folder by its exact, case-sensitive name.</summary>
    public bool TryGetResource(string folder, string name, out Blueprint blueprint)
    {
        blueprint = null!;
        if (!resources.TryGetValue(folder, out SortedDictionary<string, string>? entries) || !entries.TryGetValue(name, out string? path))
        {
            return false;
        }
        lock (gate)
        {
            blueprint = Handle(path);
        }
        return true;
    }

    /// <summary>
    /// Parses every blueprint and scene and loads every data asset, returning each failure. Meant for a
    /// test over the shipped content; a game loads what it needs when it needs it.
    /// </summary>
    public IReadOnlyList<ContentException> ValidateAll()
    {
        List<ContentException> errors = new();
        List<ContentFile> all = new(files.Values);
        all.Sort(static (x, y) => string.CompareOrdinal(x.path, y.path));
        foreach (ContentFile file in all)
        {
            try
            {
                lock (gate)
                {
                    Where where = new(file.file, null, null, null);
                    if (file.kind == ContentFileKind.Asset)
                    {
                        LoadAssetLocked(file.path, where);
                    }
                    else
                    {
                        GetModel(file, where);
                    }
                }
            }
            catch (ContentException error)
            {
                errors.Add(error);
            }
        }
        return errors;
    }

    /// <summary>True when content/scenes holds a scene of exactly this name.</summary>
    public bool HasScene(string sceneName) => scenes.ContainsKey(sceneName);

    /// <summary>Why there is no scene of this name: none was found, or its file is behind a symbolic link.</summary>
    public string DescribeMissingScene(string sceneName)
    {
        string file = ScenesFolder + sceneName + SceneExtension;
        return RefusedLinkProblem(file) is { } refused ? $"Scene '{sceneName}' is refused: {refused}" : $"There is no scene named '{sceneName}'";
    }

    /// <summary>
    /// When the file at <paramref name="file"/> (relative to content/, with its extension) is not in the
    /// index because it, or a folder on the way to it, is a symbolic link, what to say of that link; null
    /// otherwise. Links are refused, never followed, so such a file is not missing but refused.
    /// </summary>
    public string? RefusedLinkProblem(string file)
    {
        if (refusedLinks.Count == 0)
        {
            return null;
        }
        for (int slash = file.IndexOf('/'); slash > 0; slash = file.IndexOf('/', slash + 1))
        {
            if (refusedLinks.Contains(file[..slash]))
            {
                return RefusedLink(file[..slash]);
            }
        }
        return refusedLinks.Contains(file) ? RefusedLink(file) : null;
    }

    private static string RefusedLink(string link) => $"'{link}' is a symbolic link";

    /// <summary>There is no such file of this kind: missing, or refused behind a symbolic link.</summary>
    private ContentException Missing(Where at, string kind, string path, string extension) =>
        at.Fail(RefusedLinkProblem(path + extension) is { } refused ? $"{kind} '{path}' is refused: {refused}" : $"there is no {kind} '{path}'");

    IReadOnlyList<SceneObject> ISceneSource.BuildScene(Hosting.GameHost host, string sceneName, Action<float> progress) =>
        BuildScene(host, sceneName, progress);

    private void BuildIndex()
    {
        EnumerationOptions options = new()
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        };
        // links could lead outside content/, so they are neither followed nor read; each is kept by its
        // path, for a reference to what lies behind one to say so instead of calling the file missing
        FileSystemEnumerable<(string fullPath, bool isLink)> walk = new(
            rootDirectory,
            static (ref FileSystemEntry entry) => (entry.ToFullPath(), (entry.Attributes & FileAttributes.ReparsePoint) != 0),
            options)
        {
            ShouldIncludePredicate = static (ref FileSystemEntry entry) =>
                (entry.Attributes & FileAttributes.ReparsePoint) != 0 || (!entry.IsDirectory && entry.FileName.EndsWith(".json", StringComparison.Ordinal)),
            ShouldRecursePredicate = static (ref FileSystemEntry entry) => (entry.Attributes & FileAttributes.ReparsePoint) == 0,
        };
        foreach ((string fullPath, bool isLink) in walk)
        {
            if (isLink)
            {
                refusedLinks.Add(Path.GetRelativePath(rootDirectory, fullPath).Replace(Path.DirectorySeparatorChar, '/'));
                continue;
            }
            string relative = Path.GetRelativePath(rootDirectory, fullPath).Replace(Path.DirectorySeparatorChar, '/');
            ContentFileKind kind;
            string extension;
            if (relative.EndsWith(BlueprintExtension, StringComparison.Ordinal))
            {
                kind = ContentFileKind.Blueprint;
                extension = BlueprintExtension;
            }
            else if (relative.EndsWith(SceneExtension, StringComparison.Ordinal))
            {
                kind = ContentFileKind.Scene;
                extension = SceneExtension;
            }
            else if (relative.EndsWith(AssetExtension, StringComparison.Ordinal))
            {
                kind = ContentFileKind.Asset;
                extension = AssetExtension;
            }
            else
            {
                continue;
            }
            string path = relative[..^extension.Length];
            if (!ContentPaths.IsWellFormed(path))
            {
                continue;
            }
            if (files.TryGetValue(path, out ContentFile? existing))
            {
                throw new ContentException(relative, null, null, null, $"has the same content path as {existing.file}");
            }
            files.Add(path, new ContentFile(kind, path, relative, fullPath));
            if (kind == ContentFileKind.Scene && path.StartsWith(ScenesFolder, StringComparison.Ordinal))
            {
                scenes[path[ScenesFolder.Length..]] = path;
            }
            if (kind == ContentFileKind.Blueprint && path.StartsWith(ResourcesFolder, StringComparison.Ordinal))
            {
                int slash = path.LastIndexOf('/');
                if (slash > ResourcesFolder.Length)
                {
                    string folder = path[ResourcesFolder.Length..slash];
                    if (!resources.TryGetValue(folder, out SortedDictionary<string, string>? entries))
                    {
                        entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
                        resources.Add(folder, entries);
                    }
                    entries.Add(path[(slash + 1)..], path);
                }
            }
        }
    }

    private Blueprint Handle(string path)
    {
        if (!handles.TryGetValue(path, out Blueprint? handle))
        {
            handle = new Blueprint(this, path);
            handles.Add(path, handle);
        }
        return handle;
    }
}

/// <summary>Checks the content paths a file writes in its references.</summary>
internal static class ContentPaths
{
    public static void Check(string path, Where where)
    {
        string? problem = Problem(path);
        if (problem is not null)
        {
            throw where.Fail(problem);
        }
    }

    public static bool IsWellFormed(string path) => Problem(path) is null;

    /// <summary>What is wrong with a content path, or null when it is well formed.</summary>
    private static string? Problem(string path)
    {
        if (path.Length == 0)
        {
            return "a content path must not be empty";
        }
        if (path.Contains('\\', StringComparison.Ordinal))
        {
            return $"'{path}': content paths use '/', never '\\'";
        }
        if (path[0] == '/' || path.Contains(':', StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            return $"'{path}': a content path is relative to content/, never absolute";
        }
        foreach (string segment in path.Split('/'))
        {
            if (segment == ".." || segment == ".")
            {
                return $"'{path}': '{segment}' is not allowed in a content path; it must stay inside content/";
            }
            if (segment.Length == 0)
            {
                return $"'{path}': a content path has no empty parts";
            }
        }
        foreach (char character in path)
        {
            if (char.IsControl(character))
            {
                return $"'{path}': a content path has no control characters";
            }
        }
        return null;
    }
}
