/*
 * Turns content files into models that can be built many times, and loads data assets. GetModel
 * works in two passes: ParseObject and ParseNested build the object tree and queue the components
 * and overrides, then CompileMembers and Compile turn the queued JSON into field nodes, when
 * references can be resolved to index paths. LoadAssetLocked uses the same compiler but applies
 * the nodes at once to a single shared asset. The caches of models and assets and the sets that
 * track work in progress are shared, so callers hold the gate. Faults are thrown through Where,
 * which carries the file, object, component and field.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Content;

public sealed partial class ContentLibrary
{
    /// <summary>
    /// A document nested deeper than 64 levels makes the parser throw a JsonException, which
    /// ReadJson reports as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>
    /// Throws on a bad byte sequence where the default encoding would put in a replacement
    /// character; DecodeUtf8 turns the exception into a message with a line number.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static readonly ConstantNode True = new(true);
    private static readonly ConstantNode False = new(false);

    /// <summary>
    /// These lists are closed: CheckKeys refuses a key outside them and prints the list in its
    /// message, so a new setting has to be added here as well as read.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "active", "layer", "tag", "transform", "components", "children" };
    /// <summary>
    /// An entry that nests a blueprint has no "components" or "children" key: it can change fields
    /// of what the blueprint contains through "overrides", but cannot add to it.
    /// </summary>
    private static readonly string[] NestedKeys = { "blueprint", "name", "active", "layer", "tag", "transform", "overrides" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };
    /// <summary>
    /// Passed to CompileMembers as names to skip, since ParseObject has already read them and they
    /// are not fields of the component.
    /// </summary>
    private static readonly string[] ComponentKeys = { "type", "enabled" };
    // a component that is not a behaviour may have a plain "enabled" field of its own (a collider's switch)
    private static readonly string[] PlainComponentKeys = { "type" };
    /// <summary>
    /// Serves keyed plain objects in polymorphic fields too, where "type" likewise picks the class
    /// and is not a field.
    /// </summary>
    private static readonly string[] AssetKeys = { "type" };

    /// <summary>The parsed model of a blueprint or scene file; parsed on first use, then kept. Caller holds the gate.</summary>
    private FileModel GetModel(ContentFile file, Where referencedFrom)
    {
        // Asked before the self-containment check, so a finished blueprint can be nested in any
        // number of places.
        if (models.TryGetValue(file.path, out FileModel? model))
        {
            return model;
        }
        // Holds the files whose parse is under way. If A nests B and B nests A, parsing A adds A,
        // then B, and the second request for A fails here, blamed on the entry in B that asked for
        // it.
        if (!parsing.Add(file.path))
        {
            throw referencedFrom.Fail($"blueprint '{file.path}' contains itself");
        }
        try
        {
            using JsonDocument document = ReadJson(file);
            // The elements queued in this object belong to the JSON document, which is disposed
            // when the try block ends, so the second pass has to run inside the block too.
            FileParse parse = new(file, file.kind == ContentFileKind.Scene);
            Where where = new(file.file, null, null, null);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw where.Fail("expected an object at the top of the file");
            }
            if (parse.isScene)
            {
                CheckKeys(root, new[] { "roots" }, where);
                if (!root.TryGetProperty("roots", out JsonElement roots) || roots.ValueKind != JsonValueKind.Array)
                {
                    throw where.Fail("a scene needs a \"roots\" array");
                }
                foreach (JsonElement entry in roots.EnumerateArray())
                {
                    parse.roots.Add(ParseObject(entry, null, parse, where));
                }
            }
            else
            {
                parse.roots.Add(ParseObject(root, null, parse, where));
            }
            // second pass: every object and component is known, so references inside the file can be checked
            foreach ((ComponentModel component, JsonElement element, Where at) in parse.components)
            {
                // For a behaviour, "enabled" was read in the first pass and must be skipped; for
                // another component it is compiled like an ordinary field.
                string[] reserved = typeof(Behaviour).IsAssignableFrom(component.type) ? ComponentKeys : PlainComponentKeys;
                component.fields = CompileMembers(TypeShape.Of(component.type), element, reserved, at, parse);
            }
            foreach ((ObjectModel entry, JsonElement element, Where at) in parse.overrides)
            {
                // Gets this file's parse, so a reference written in an override is resolved from
                // this file's objects and not from the nested blueprint's.
                ParseOverrides(entry, element, at, parse);
            }
            model = new FileModel(file, parse.roots);
            // Reached when both passes have succeeded, so a file with a fault is not kept and is
            // read again on the next request.
            models.Add(file.path, model);
            return model;
        }
        finally
        {
            // Done on failure too; a path left behind would make the next attempt claim that the
            // blueprint contains itself.
            parsing.Remove(file.path);
        }
    }

    private DataAsset LoadAssetLocked(string path, Where referencedFrom)
    {
        // May return an asset whose fields are still being read, when two assets point at each
        // other: A is registered, its fields load B, and B's reference to A ends here with the
        // same instance.
        if (assets.TryGetValue(path, out DataAsset? loaded))
        {
            return loaded;
        }
        if (!files.TryGetValue(path, out ContentFile? file) || file.kind != ContentFileKind.Asset)
        {
            throw Missing(referencedFrom, "data asset", path, AssetExtension);
        }
        using JsonDocument document = ReadJson(file);
        Where where = new(file.file, null, null, null);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw where.Fail("expected an object at the top of the file");
        }
        string key = ReadTypeKey(root, where);
        if (!types.TryGetType(key, out Type type) || !typeof(DataAsset).IsAssignableFrom(type))
        {
            // The second lookup tells the two faults apart: a known key of the wrong sort of
            // class, or a key nobody registered.
            throw where.Fail(types.TryGetType(key, out _) ? $"type '{key}' is not a data asset" : $"unknown type key '{key}'");
        }
        TypeShape shape = TypeShape.Of(type);
        DataAsset asset;
        try
        {
            asset = (DataAsset)shape.Create();
        }
        catch (System.Reflection.TargetInvocationException error)
        {
            // Reflection wraps what a constructor throws, so the useful message is the inner one.
            throw where.Fail($"a {type.Name} could not be made: {error.InnerException?.Message}", error);
        }
        int slash = path.LastIndexOf('/');
        asset.name = path[(slash + 1)..];
        asset.contentPath = path;
        // registered before its fields are read, so assets that point at each other resolve to the one instance;
        // if any of them fails, every asset this load made is dropped, so none keeps a half-made neighbour
        bool outermost = assetsInLoad is null;
        // The first load in a chain creates this list and nested loads add to it. Being the one
        // that found it null makes a load the outermost, which alone cleans up and resets it.
        assetsInLoad ??= new List<string>();
        assets.Add(path, asset);
        assetsInLoad.Add(path);
        try
        {
            // The null parse marks a data asset, which has no object tree: CompileRef refuses an
            // object reference when it sees it, and ApplyAll accordingly gets no scope.
            FieldNode[] fields = CompileMembers(shape, root, AssetKeys, where, null);
            FieldNode.ApplyAll(fields, asset, null);
        }
        catch when (outermost)
        {
            // A nested load that fails does not enter this handler; its exception travels up to
            // the outermost load. If A loads B and B fails, both names are in the list and both
            // are removed here.
            foreach (string made in assetsInLoad)
            {
                assets.Remove(made);
            }
            throw;
        }
        finally
        {
            if (outermost)
            {
                assetsInLoad = null;
            }
        }
        return asset;
    }

    private static JsonDocument ReadJson(ContentFile file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file.fullPath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A missing, locked or forbidden file becomes a content error that names it; other
            // kinds of exception pass through unchanged.
            throw new ContentException(file.file, null, null, null, $"cannot be read: {error.Message}", error);
        }
        string text = DecodeUtf8(bytes, file);
        try
        {
            return JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException error)
        {
            string line = error.LineNumber is long number ? (number + 1).ToString(CultureInfo.InvariantCulture) : "?";
            throw new ContentException(file.file, null, null, null, $"is not valid JSON (line {line}): {error.Message}", error);
        }
    }

    /// <summary>The file's text; bytes that are not UTF-8 are refused rather than replaced, so no text changes unseen.</summary>
    private static string DecodeUtf8(byte[] bytes, ContentFile file)
    {
        ReadOnlySpan<byte> body = bytes.AsSpan();
        // GetString would keep a leading byte order mark as a character, and the JSON parser does
        // not accept one before the first value.
        if (body.StartsWith(Utf8Bom))
        {
            body = body[Utf8Bom.Length..];
        }
        try
        {
            return StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException error)
        {
            // The clamp keeps the reported position inside the text whatever index the decoder
            // gives. There is at least one byte here, because an empty body decodes without an
            // error.
            int at = Math.Clamp(error.Index, 0, body.Length - 1);
            int line = body[..at].Count((byte)'\n') + 1;
            throw new ContentException(file.file, null, null, null, string.Create(CultureInfo.InvariantCulture, $"is not UTF-8 text (line {line}): byte 0x{body[at]:X2} is not a UTF-8 character"), error);
        }
    }

    /// <summary>
    /// First pass for one object and, by recursion, its children. Names, settings and component
    /// types are settled here; component fields are queued, because a reference in them may point
    /// at an object further down the file.
    /// </summary>
    private ObjectModel ParseObject(JsonElement element, string? parentPath, FileParse parse, Where where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw where.Object(parentPath ?? "(root)").Fail("expected an object");
        }
        // The object's own path is not known until its name is read, so a bad name is reported at
        // the parent, or at "(root)".
        string? name = element.TryGetProperty("name", out JsonElement nameElement) ? ReadString(nameElement, where.Object(parentPath ?? "(root)").Field("name")) : null;
        // The "blueprint" key alone decides that this is a nested entry, whose name is optional
        // and which has its own set of allowed keys.
        if (element.TryGetProperty("blueprint", out JsonElement blueprintElement))
        {
            return ParseNested(element, blueprintElement, name, parentPath, parse, where);
        }
        if (name is null)
        {
            throw where.Object(parentPath is null ? "(root)" : parentPath + "/?").Fail("an object needs a \"name\"");
        }
        CheckName(name, where.Object(parentPath is null ? name : parentPath + "/" + name));
        // Paths join names with '/', so a child "Label" of "Button" is "Button/Label"; messages
        // and the component's origin use this form.
        string path = parentPath is null ? name : parentPath + "/" + name;
        Where at = where.Object(path);
        CheckKeys(element, ObjectKeys, at);
        ObjectModel model = new() { name = name, path = path };
        ReadObjectSettings(element, model, at);
        if (element.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw at.Field("components").Fail("expected an array");
            }
            foreach (JsonElement entry in components.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    throw at.Field("components").Fail("each component is an object with a \"type\"");
                }
                string key = ReadTypeKey(entry, at);
                Where componentAt = at.Component(key);
                if (!types.TryGetType(key, out Type type))
                {
                    throw componentAt.Fail($"unknown type key '{key}'");
                }
                if (!typeof(Component).IsAssignableFrom(type))
                {
                    throw componentAt.Fail($"type '{key}' is not a component");
                }
                bool enabled = true;
                bool isBehaviour = typeof(Behaviour).IsAssignableFrom(type);
                if (entry.TryGetProperty("enabled", out JsonElement enabledElement))
                {
                    // A component that is not a behaviour may write "enabled" if it has a public
                    // field of that name. The local stays true then, and the value is compiled
                    // with the other fields in the second pass.
                    if (isBehaviour)
                    {
                        enabled = ReadBool(enabledElement, componentAt.Field("enabled"));
                    }
                    else if (type.GetField("enabled") is null)
                    {
                        throw componentAt.Field("enabled").Fail($"'{key}' is not a behaviour and cannot be disabled");
                    }
                }
                ComponentModel component = new(key, type, enabled) { origin = new ContentOrigin(componentAt.file, componentAt.objectPath ?? "(root)", key) };
                model.components.Add(component);
                // The queue holds the same ComponentModel that sits in the tree, so filling its
                // fields later completes the tree in place.
                parse.components.Add((component, entry, componentAt));
            }
        }
        if (element.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw at.Field("children").Fail("expected an array");
            }
            foreach (JsonElement child in children.EnumerateArray())
            {
                // File order is kept, and it matters: references and overrides address children by
                // their index in this list.
                model.children.Add(ParseObject(child, path, parse, where));
            }
        }
        return model;
    }

    /// <summary>
    /// Uses the root of another blueprint as a template for this entry. The nested file is parsed
    /// to the end first, so its components and overrides are already compiled when they are taken
    /// over here.
    /// </summary>
    private ObjectModel ParseNested(JsonElement element, JsonElement blueprintElement, string? name, string? parentPath, FileParse parse, Where where)
    {
        // Until the name is known, messages use "?" in its place, or "(root)" for an entry without
        // a parent.
        Where entryAt = where.Object(parentPath is null ? name ?? "(root)" : parentPath + "/" + (name ?? "?"));
        string blueprintPath = ReadString(blueprintElement, entryAt.Field("blueprint"));
        ContentPaths.Check(blueprintPath, entryAt.Field("blueprint"));
        if (!files.TryGetValue(blueprintPath, out ContentFile? file) || file.kind != ContentFileKind.Blueprint)
        {
            throw Missing(entryAt.Field("blueprint"), "blueprint", blueprintPath, BlueprintExtension);
        }
        // This recursion is how a blueprint can reach itself; the place of the "blueprint" field
        // is passed along so that GetModel can blame it.
        FileModel nested = GetModel(file, entryAt.Field("blueprint"));
        ObjectModel inner = nested.roots[0];
        // Without a name of its own the entry takes that of the blueprint's root, and references
        // to it must use that name.
        name ??= inner.name;
        CheckName(name, entryAt);
        string path = parentPath is null ? name : parentPath + "/" + name;
        Where at = where.Object(path);
        CheckKeys(element, NestedKeys, at);
        // The component and child lists are the nested model's own, shared with other entries that
        // use the same blueprint. They must not be changed through this model, which is why
        // differences are kept apart as overrides.
        ObjectModel model = new()
        {
            name = name,
            path = path,
            active = inner.active,
            layer = inner.layer,
            tag = inner.tag,
            position = inner.position,
            rotation = inner.rotation,
            scale = inner.scale,
            components = inner.components,
            children = inner.children,
            nested = nested,
        };
        // Order decides which value wins, as later ones are applied over earlier ones. Say B's
        // root nests C and overrides a size to 20, and this entry nests B and overrides it to 24:
        // the 20 is inherited here, the entry's own 24 is applied after it, and 24 remains.
        model.inheritedOverrides.AddRange(inner.inheritedOverrides);
        model.inheritedOverrides.AddRange(inner.overrides);
        // Runs after the template's values are in place, so a setting written on the entry
        // replaces the blueprint's and one left out keeps it.
        ReadObjectSettings(element, model, at);
        if (element.TryGetProperty("overrides", out JsonElement overrides))
        {
            parse.overrides.Add((model, overrides, at));
        }
        return model;
    }

    /// <summary>
    /// Changes just the settings that are present. An ordinary object thus keeps the model's
    /// defaults and a nested entry keeps what it took from its blueprint.
    /// </summary>
    private static void ReadObjectSettings(JsonElement element, ObjectModel model, Where at)
    {
        if (element.TryGetProperty("active", out JsonElement active))
        {
            model.active = ReadBool(active, at.Field("active"));
        }
        if (element.TryGetProperty("layer", out JsonElement layer))
        {
            model.layer = ReadString(layer, at.Field("layer"));
        }
        if (element.TryGetProperty("tag", out JsonElement tag))
        {
            model.tag = ReadString(tag, at.Field("tag"));
        }
        if (element.TryGetProperty("transform", out JsonElement transform))
        {
            // Position, rotation and scale are optional one by one, so a nested entry can move the
            // blueprint's root and leave its scale alone.
            Where transformAt = at.Field("transform");
            if (transform.ValueKind != JsonValueKind.Object)
            {
                throw transformAt.Fail("expected an object with position, rotation and scale");
            }
            CheckKeys(transform, TransformKeys, transformAt);
            if (transform.TryGetProperty("position", out JsonElement position))
            {
                model.position = ReadVector3(position, transformAt.Field("position"));
            }
            if (transform.TryGetProperty("rotation", out JsonElement rotation))
            {
                // Written as three Euler angles in the file and kept as a quaternion in the model.
                model.rotation = MathUtil.FromEuler(ReadVector3(rotation, transformAt.Field("rotation")));
            }
            if (transform.TryGetProperty("scale", out JsonElement scale))
            {
                model.scale = ReadVector3(scale, transformAt.Field("scale"));
            }
        }
    }

    /// <summary>"overrides": { "Child/Path": { "componentKey": { "field": value } } }, paths from the nested blueprint's root.</summary>
    private void ParseOverrides(ObjectModel entry, JsonElement element, Where at, FileParse parse)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw at.Field("overrides").Fail("expected an object of object paths");
        }
        // A throwaway parse over the nested blueprint's finished roots, made so that Resolve can
        // look up target paths inside that blueprint. It is not a scene, so paths start below the
        // root.
        FileParse nestedFile = new(entry.nested!.source, false);
        nestedFile.roots.AddRange(entry.nested.roots);
        HashSet<string> seen = new(StringComparer.Ordinal);
        foreach (JsonProperty target in element.EnumerateObject())
        {
            if (!seen.Add(target.Name))
            {
                throw at.Field("overrides").Fail($"'{target.Name}' appears twice");
            }
            // The location shown in messages, seen from the containing file; the lookup itself
            // uses the bare name.
            string targetPath = target.Name is "" or "." ? entry.path : entry.path + "/" + target.Name;
            Where targetAt = at.Object(targetPath);
            (int[] indexPath, ObjectModel targetModel) = nestedFile.Resolve(target.Name, at.Field("overrides"));
            if (target.Value.ValueKind != JsonValueKind.Object)
            {
                throw targetAt.Fail("an override is an object of component keys");
            }
            // The JSON reader lets repeated keys through, so repeats are caught here; otherwise
            // two sets of values for one component would both be applied, the later over the
            // earlier.
            HashSet<string> seenComponents = new(StringComparer.Ordinal);
            foreach (JsonProperty component in target.Value.EnumerateObject())
            {
                Where componentAt = targetAt.Component(component.Name);
                if (!seenComponents.Add(component.Name))
                {
                    throw componentAt.Fail("appears twice");
                }
                if (!types.TryGetType(component.Name, out Type type))
                {
                    throw componentAt.Fail($"unknown type key '{component.Name}'");
                }
                // Matches by assignability, so the key of a base class finds a derived component,
                // and the first match is taken if there are several.
                int index = FindComponent(targetModel, type);
                if (index < 0)
                {
                    throw componentAt.Fail($"the object has no '{component.Name}' component to override");
                }
                if (component.Value.ValueKind != JsonValueKind.Object)
                {
                    throw componentAt.Fail("expected an object of field values");
                }
                // Resolve puts the root index first, but an override is applied starting from the
                // entry's own object. A result of [0, 2, 1] becomes [2, 1]: third child, then its
                // second child.
                int[] childPath = indexPath[1..];
                // The shape comes from the component found and not from the key, so fields a
                // derived class adds can be overridden even under the base class's key.
                FieldNode[] fields = CompileMembers(TypeShape.Of(targetModel.components[index].type), component.Value, Array.Empty<string>(), componentAt, parse);
                entry.overrides.Add(new OverrideModel(childPath, index, fields));
            }
        }
    }

    /// <summary>
    /// Makes one node for each field written in the element, in file order. A field left out gets
    /// no node and is not set. The parse is null for a data asset and is handed down to the values
    /// so that CompileRef can tell.
    /// </summary>
    private FieldNode[] CompileMembers(TypeShape shape, JsonElement element, string[] skip, Where at, FileParse? parse)
    {
        List<FieldNode> fields = new();
        HashSet<string> seen = new(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            Where fieldAt = at.Field(property.Name);
            // Checked before the skip list, so a second "type" or "enabled" is refused as well.
            if (!seen.Add(property.Name))
            {
                throw fieldAt.Fail("appears twice");
            }
            if (Array.IndexOf(skip, property.Name) >= 0)
            {
                continue;
            }
            if (!shape.TryGetMember(property.Name, out MemberShape member))
            {
                throw fieldAt.Fail($"{shape.type.Name} has no field of this name");
            }
            // The node keeps its location, so that a fault found when the value is set can still
            // name the field.
            fields.Add(new FieldNode(member, Compile(property.Value, member.shape, fieldAt, parse), fieldAt));
        }
        return fields.ToArray();
    }

    /// <summary>
    /// Turns one JSON value into a node, going by the kind of the target's shape. Constants are
    /// read and checked now, once per file; object references become index paths, since the objects
    /// they mean exist separately in each built copy.
    /// </summary>
    private ValueNode Compile(JsonElement element, TypeShape shape, Where at, FileParse? parse)
    {
        // Null is settled here for the supported kinds, so the cases below need not expect it. An
        // unsupported kind falls through to its own message at the end of the switch.
        if (element.ValueKind == JsonValueKind.Null && shape.kind != ValueKind.Unsupported)
        {
            return shape.nullable ? ConstantNode.Null : throw at.Fail($"null is not allowed for a {shape.type.Name}");
        }
        switch (shape.kind)
        {
            case ValueKind.Bool:
                return ReadBool(element, at) ? True : False;
            case ValueKind.Integer:
                return new ConstantNode(ReadInteger(element, shape.type, at));
            case ValueKind.Float:
                return new ConstantNode(ReadFloat(element, shape.type, at));
            case ValueKind.String:
                return new ConstantNode(ReadString(element, at));
            case ValueKind.Enum:
                return new ConstantNode(ReadEnum(element, shape.type, at));
            case ValueKind.Color:
                return new ConstantNode(ReadColor(element, at));
            case ValueKind.Vector2:
                {
                    float[] v = ReadFloats(element, 2, at);
                    return new ConstantNode(new Vector2(v[0], v[1]));
                }
            case ValueKind.Vector3:
                return new ConstantNode(ReadVector3(element, at));
            case ValueKind.Vector4:
                {
                    float[] v = ReadFloats(element, 4, at);
                    return new ConstantNode(new Vector4(v[0], v[1], v[2], v[3]));
                }
            case ValueKind.Quaternion:
                return new ConstantNode(MathUtil.FromEuler(ReadVector3(element, at)));
            case ValueKind.Nullable:
                // Null was handled above, so what is left is an ordinary value of the inner type.
                return Compile(element, shape.element, at, parse);
            case ValueKind.SceneObject:
            case ValueKind.Transform:
            case ValueKind.Component:
                return CompileRef(element, shape, at, parse);
            case ValueKind.Asset:
                // Loads the asset during the parse, so a broken asset stops the file that refers
                // to it instead of a later build.
                return new ConstantNode(ReadAssetRef(element, shape.type, at));
            case ValueKind.Blueprint:
                return new ConstantNode(ReadBlueprintRef(element, at));
            case ValueKind.List:
            case ValueKind.Array:
                {
                    if (element.ValueKind != JsonValueKind.Array)
                    {
                        throw at.Fail("expected an array");
                    }
                    List<ValueNode> items = new();
                    int index = 0;
                    foreach (JsonElement item in element.EnumerateArray())
                    {
                        // The index becomes part of the field path, so a fault in the third
                        // element reads like "items[2]".
                        items.Add(Compile(item, shape.element, at.Index(index++), parse));
                    }
                    return new ListNode(shape, items.ToArray());
                }
            case ValueKind.Dictionary:
                {
                    if (element.ValueKind != JsonValueKind.Object)
                    {
                        throw at.Fail("expected an object of keys and values");
                    }
                    List<(string, ValueNode)> entries = new();
                    HashSet<string> seen = new(StringComparer.Ordinal);
                    foreach (JsonProperty entry in element.EnumerateObject())
                    {
                        Where entryAt = at.Key(entry.Name);
                        if (!seen.Add(entry.Name))
                        {
                            throw entryAt.Fail("appears twice");
                        }
                        // Keys stay text at this stage; just the values are compiled against the
                        // element shape.
                        entries.Add((entry.Name, Compile(entry.Value, shape.element, entryAt, parse)));
                    }
                    return new DictionaryNode(shape, entries.ToArray());
                }
            case ValueKind.Plain:
                if (element.ValueKind != JsonValueKind.Object)
                {
                    throw at.Fail($"expected an object (a {shape.type.Name})");
                }
                // An object whose single key is "asset" is taken as a reference to a data asset
                // that stands for the value. A class with a member called "asset" is exempt, since
                // the same text would then be that member's value. Value types are always written
                // out.
                if (!shape.type.IsValueType && IsAssetRef(element) && !shape.TryGetMember("asset", out _))
                {
                    return new ConstantNode(ReadAssetRef(element, shape.type, at));
                }
                return new ObjectNode(shape, CompileMembers(shape, element, Array.Empty<string>(), at, parse));
            case ValueKind.Shared:
                // Unlike a plain object, a shared type cannot be written in place, so anything but
                // a lone "asset" key is refused. The kind is tested first because IsAssetRef needs
                // an object.
                if (element.ValueKind != JsonValueKind.Object || !IsAssetRef(element))
                {
                    throw at.Fail($"a {shape.type.Name} is written as a data asset reference {{\"asset\": \"assets/...\"}}");
                }
                return new ConstantNode(ReadAssetRef(element, shape.type, at));
            case ValueKind.Polymorphic:
                return CompilePolymorphic(element, shape, at, parse);
            default:
                throw at.Fail($"a {shape.type.Name} cannot be written in content");
        }
    }

    /// <summary>An interface or abstract field: a component reference, a data asset, or a keyed plain object.</summary>
    private ValueNode CompilePolymorphic(JsonElement element, TypeShape shape, Where at, FileParse? parse)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw at.Fail($"expected a reference or an object with a \"type\" (a {shape.type.Name})");
        }
        // "ref" and "asset" are tested before "type", so an object with either key is read as a
        // reference and its other keys are checked by that reader.
        if (element.TryGetProperty("ref", out _))
        {
            return CompileRef(element, shape, at, parse);
        }
        if (element.TryGetProperty("asset", out _))
        {
            return new ConstantNode(ReadAssetRef(element, shape.type, at));
        }
        string key = ReadTypeKey(element, at);
        if (!types.TryGetType(key, out Type type))
        {
            throw at.Fail($"unknown type key '{key}'");
        }
        // The node is built from the concrete class, so its own fields can be written and not just
        // those the interface declares.
        TypeShape concrete = TypeShape.Of(type);
        // Components and data assets fail here even if they fit the field: they exist elsewhere
        // and are pointed at with "ref" or "asset", while a typed object makes a new plain one.
        if (!shape.type.IsAssignableFrom(type) || concrete.kind != ValueKind.Plain)
        {
            throw at.Fail($"type '{key}' is not a {shape.type.Name}");
        }
        return new ObjectNode(concrete, CompileMembers(concrete, element, AssetKeys, at, parse));
    }

    /// <summary>
    /// Checks a reference while the file is parsed and reduces it to indices, so a wrong path or a
    /// missing component shows up before anything is built.
    /// </summary>
    private ValueNode CompileRef(JsonElement element, TypeShape shape, Where at, FileParse? parse)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("ref", out JsonElement refElement))
        {
            throw at.Fail("expected a reference {\"ref\": \"Child/Path\"}");
        }
        CheckKeys(element, new[] { "ref", "component" }, at);
        if (parse is null)
        {
            throw at.Fail("object references are only allowed inside blueprints and scenes");
        }
        string path = ReadString(refElement, at);
        (int[] indexPath, ObjectModel target) = parse.Resolve(path, at);
        string? componentKey = element.TryGetProperty("component", out JsonElement componentElement) ? ReadString(componentElement, at) : null;
        if (shape.kind is ValueKind.SceneObject or ValueKind.Transform)
        {
            if (componentKey is not null)
            {
                throw at.Fail($"a {shape.type.Name} field takes an object reference, without \"component\"");
            }
            // An object or transform reference needs no component, and -1 stands for that.
            return new RefNode(indexPath, shape.kind, -1);
        }
        Type wanted = shape.type;
        if (componentKey is not null)
        {
            if (!types.TryGetType(componentKey, out Type keyed) || !typeof(Component).IsAssignableFrom(keyed))
            {
                throw at.Fail($"unknown component type key '{componentKey}'");
            }
            if (!shape.type.IsAssignableFrom(keyed))
            {
                throw at.Fail($"component '{componentKey}' is not a {shape.type.Name}");
            }
            // The key narrows the search. A field of a base type on an object with two fitting
            // components would get the first; naming the second one's key picks that one.
            wanted = keyed;
        }
        int index = FindComponent(target, wanted);
        if (index < 0)
        {
            throw at.Fail($"object '{target.path}' has no {(componentKey is null ? shape.type.Name : "'" + componentKey + "'")} component");
        }
        // The index counts within the target's component list. An interface field also gets the
        // component kind here, since its own kind does not say that a component is meant.
        return new RefNode(indexPath, ValueKind.Component, index);
    }

    /// <summary>
    /// Returns the position of the first component, in file order, that can be used as the wanted
    /// type, or -1 if there is none. Both references and overrides rely on this order.
    /// </summary>
    private static int FindComponent(ObjectModel target, Type wanted)
    {
        for (int i = 0; i < target.components.Count; i++)
        {
            if (wanted.IsAssignableFrom(target.components[i].type))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// True for exactly one property named "asset": {"asset": "x"} passes, while {} counts 0 and
    /// {"asset": "x", "size": 2} stops at the second key. The element must be an object, as
    /// enumerating another kind throws.
    /// </summary>
    private static bool IsAssetRef(JsonElement element)
    {
        int count = 0;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            count++;
            if (property.Name != "asset")
            {
                return false;
            }
        }
        return count == 1;
    }

    /// <summary>The asset at the path, or what it stands for when the field is of another type (see <see cref="IDataAssetOf{T}"/>).</summary>
    private object ReadAssetRef(JsonElement element, Type fieldType, Where at)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("asset", out JsonElement pathElement))
        {
            throw at.Fail("expected a data asset reference {\"asset\": \"assets/...\"}");
        }
        CheckKeys(element, new[] { "asset" }, at);
        string path = ReadString(pathElement, at);
        ContentPaths.Check(path, at);
        DataAsset asset = LoadAssetLocked(path, at);
        // The common case, where the field takes the asset object itself; the search below is for
        // fields that want the value an asset supplies.
        if (fieldType.IsInstanceOfType(asset))
        {
            return asset;
        }
        foreach (Type contract in asset.GetType().GetInterfaces())
        {
            // An asset may implement the contract for several types; the first whose type argument
            // fits the field is used.
            if (contract.IsGenericType && contract.GetGenericTypeDefinition() == typeof(IDataAssetOf<>)
                && fieldType.IsAssignableFrom(contract.GetGenericArguments()[0]))
            {
                // The property is looked up on the interface, so this works for explicit
                // implementations too. The object type argument in the nameof is there just to
                // make the expression compile.
                object? value = contract.GetProperty(nameof(IDataAssetOf<object>.value))!.GetValue(asset);
                return value ?? throw at.Fail($"asset '{path}' gave no {fieldType.Name}");
            }
        }
        throw at.Fail($"asset '{path}' is a {asset.GetType().Name}, not a {fieldType.Name}");
    }

    private Blueprint ReadBlueprintRef(JsonElement element, Where at)
    {
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("blueprint", out JsonElement pathElement))
        {
            throw at.Fail("expected a blueprint reference {\"blueprint\": \"blueprints/...\"}");
        }
        CheckKeys(element, new[] { "blueprint" }, at);
        string path = ReadString(pathElement, at);
        ContentPaths.Check(path, at);
        // Checks that the index knows the path as a blueprint, which catches a misspelt path
        // without opening the file.
        if (!files.TryGetValue(path, out ContentFile? file) || file.kind != ContentFileKind.Blueprint)
        {
            throw Missing(at, "blueprint", path, BlueprintExtension);
        }
        // parsed on first use: a blueprint may hold a handle to itself
        return Handle(path);
    }

    /// <summary>
    /// Refuses unknown and repeated keys. Without it a misspelling such as "childern" would pass
    /// unnoticed and the children would be missing from the result.
    /// </summary>
    private static void CheckKeys(JsonElement element, string[] allowed, Where at)
    {
        HashSet<string> seen = new(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                throw at.Field(property.Name).Fail("appears twice");
            }
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw at.Field(property.Name).Fail($"unknown field; expected one of {string.Join(", ", allowed)}");
            }
        }
    }

    private static void CheckName(string name, Where at)
    {
        // Resolve splits paths at '/', so an object with such a name could not be reached by a
        // reference.
        if (name.Contains('/', StringComparison.Ordinal))
        {
            throw at.Field("name").Fail("an object name cannot contain '/', which separates the parts of a path");
        }
    }

    /// <summary>
    /// Returns the key as written, without checking that it is registered; the callers look it up,
    /// as each accepts a different sort of type.
    /// </summary>
    private static string ReadTypeKey(JsonElement element, Where at)
    {
        if (!element.TryGetProperty("type", out JsonElement key) || key.ValueKind != JsonValueKind.String)
        {
            throw at.Fail("needs a \"type\" key");
        }
        return key.GetString()!;
    }

    private static bool ReadBool(JsonElement element, Where at) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw at.Fail("expected true or false"),
    };

    private static string ReadString(JsonElement element, Where at) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw at.Fail("expected a string");

    private static object ReadInteger(JsonElement element, Type type, Where at)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw at.Fail("expected a whole number");
        }
        try
        {
            // Handled apart because the upper half of the range does not fit in a long, which the
            // general path goes through.
            if (type == typeof(ulong))
            {
                return element.TryGetUInt64(out ulong big) ? big : throw at.Fail("expected a whole number from 0 up");
            }
            // Fails for a fraction such as 1.5 and for numbers beyond the range of a long.
            if (!element.TryGetInt64(out long value))
            {
                throw at.Fail("expected a whole number");
            }
            // The conversion is checked and gives a boxed value of the field's exact type. For a
            // byte field, 300 throws an OverflowException, which becomes "300 is out of range for
            // a Byte".
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw at.Fail($"{element.GetRawText()} is out of range for a {type.Name}");
        }
    }

    private static object ReadFloat(JsonElement element, Type type, Where at)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw at.Fail("expected a number");
        }
        if (type == typeof(decimal))
        {
            // Read straight from the text, because a detour through double would lose digits that
            // a decimal can hold.
            return element.TryGetDecimal(out decimal exact) ? exact : throw at.Fail("is out of range");
        }
        double value = element.GetDouble();
        if (type == typeof(float))
        {
            float single = (float)value;
            // The cast does not throw on overflow: 1e39 is a finite double but becomes infinity as
            // a float, and is refused here.
            return float.IsFinite(single) ? single : throw at.Fail("is out of range for a float");
        }
        return double.IsFinite(value) ? value : throw at.Fail("is out of range");
    }

    private static object ReadEnum(JsonElement element, Type type, Where at)
    {
        string[] names = Enum.GetNames(type);
        string expected = $"expected one of {string.Join(", ", names)}";
        if (element.ValueKind != JsonValueKind.String)
        {
            throw at.Fail($"expected the name of a {type.Name} ({expected})");
        }
        string text = element.GetString()!;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // For a flags enum "A, B" is checked name by name. For another enum the whole text is one
        // name, so a comma list is refused.
        string[] parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : new[] { text };
        foreach (string part in parts)
        {
            // Enum.Parse would also take numbers written as text, such as "7". Checking against
            // the names first limits content to exact names, in matching case.
            if (Array.IndexOf(names, part) < 0)
            {
                throw at.Fail($"'{text}' is not a {type.Name} ({expected})");
            }
        }
        return Enum.Parse(type, text, ignoreCase: false);
    }

    private static Color ReadColor(JsonElement element, Where at)
    {
        if (element.ValueKind == JsonValueKind.String && Color.TryParseHex(element.GetString(), out Color color))
        {
            return color;
        }
        // Three or four numbers are accepted as well as a hex string; with three, alpha is 1. A
        // string that is not a valid colour falls through to the error below.
        if (element.ValueKind == JsonValueKind.Array && element.GetArrayLength() is 3 or 4)
        {
            float[] v = ReadFloats(element, element.GetArrayLength(), at);
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw at.Fail("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    private static Vector3 ReadVector3(JsonElement element, Where at)
    {
        float[] v = ReadFloats(element, 3, at);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Demands exactly the given number of elements, so a vector with a component too few or too
    /// many is refused, not padded or cut.
    /// </summary>
    private static float[] ReadFloats(JsonElement element, int count, Where at)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
        {
            throw at.Fail($"expected an array of {count.ToString(CultureInfo.InvariantCulture)} numbers");
        }
        float[] values = new float[count];
        int i = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            // ReadFloat returns a boxed value, and unboxing to float works because it is asked for
            // that very type.
            values[i++] = (float)ReadFloat(item, typeof(float), at);
        }
        return values;
    }

    /// <summary>State of one file while it is parsed: its roots, and what the second pass compiles.</summary>
    private sealed class FileParse
    {
        public FileParse(ContentFile file, bool isScene)
        {
            this.file = file;
            this.isScene = isScene;
        }

        public ContentFile file { get; }

        public bool isScene { get; }

        public List<ObjectModel> roots { get; } = new();

        /// <summary>
        /// Entries wait here for the second pass, each with the location to blame; their JSON
        /// elements are valid just as long as the document is open.
        /// </summary>
        public List<(ComponentModel component, JsonElement element, Where at)> components { get; } = new();

        public List<(ObjectModel entry, JsonElement element, Where at)> overrides { get; } = new();

        /// <summary>
        /// Finds an object by its path: from the blueprint's root ("" or "." is the root itself), or in a
        /// scene starting with a root's name. Returns the root index then child indices.
        /// </summary>
        public (int[] indexPath, ObjectModel target) Resolve(string path, Where at)
        {
            List<int> indices = new();
            ObjectModel current;
            string[] parts;
            if (isScene)
            {
                parts = path.Split('/');
                // In a scene the first part picks the root. With roots "Camera" and "UI", where
                // "UI" has children "Panel" and "Button", the path "UI/Button" gives [1, 1].
                int rootIndex = roots.FindIndex(r => r.name == parts[0]);
                if (path.Length == 0 || rootIndex < 0)
                {
                    throw at.Fail($"reference '{path}': no root object named '{parts[0]}' in this scene");
                }
                // First and last match differ when a name is used twice. That is an error just
                // when a reference needs the name, so duplicates are fine as long as nothing
                // points at them.
                if (roots.FindLastIndex(r => r.name == parts[0]) != rootIndex)
                {
                    throw at.Fail($"reference '{path}': this scene has several roots named '{parts[0]}'");
                }
                indices.Add(rootIndex);
                current = roots[rootIndex];
                parts = parts[1..];
            }
            else
            {
                // A blueprint has a single root, so the index is 0 and the root's name is not part
                // of the path: "Button" means a child of the root.
                indices.Add(0);
                current = roots[0];
                parts = path is "" or "." ? Array.Empty<string>() : path.Split('/');
            }
            foreach (string part in parts)
            {
                // The children of a nested entry are those of its blueprint, so a path can lead on
                // into the nested objects.
                int childIndex = current.children.FindIndex(c => c.name == part);
                if (childIndex < 0)
                {
                    throw at.Fail($"reference '{path}': object '{current.path}' has no child named '{part}'");
                }
                if (current.children.FindLastIndex(c => c.name == part) != childIndex)
                {
                    throw at.Fail($"reference '{path}': object '{current.path}' has several children named '{part}'");
                }
                indices.Add(childIndex);
                current = current.children[childIndex];
            }
            // The indices say where the object will be in a built copy; the model lets the caller
            // check its components now.
            return (indices.ToArray(), current);
        }
    }
}
