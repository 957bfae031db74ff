/*
 * Feeds faulty content to the library and checks that it is refused with a message that leads to
 * the fault. Tests write small JSON files into a temporary ContentFolder, open a library on it,
 * and compare the text of the ContentException with the expected file, object, component and
 * field. Further tests cover what remains after a failed load, files and links that lead outside
 * the folder, and how type keys are registered and looked up. Those that create files beside the
 * folder delete them themselves, since disposing the folder removes just its own root.
 */
using System;
using System.IO;
using Engine.Content;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests;

public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases can reuse names such
    /// as "Bad" without seeing each other's files.
    /// </summary>
    private readonly ContentFolder folder = new();

    public ContentErrorTests()
    {
        // A valid theme that the wrong-type case refers to: its 'mesh' field must find an existing
        // asset before the library can complain that it is a TestTheme and not a TestMesh.
        folder.Write("assets/themes/Day.asset.json", """{ "type": "testTheme" }""");
    }

    public void Dispose() => folder.Dispose();

    /// <summary>The child "Child" holds the component under test; every message must say where the fault is.</summary>
    [Theory]
    [InlineData("""{ "type": "noSuchKey" }""", "object 'Bad/Child', component 'noSuchKey': unknown type key 'noSuchKey'")]
    [InlineData("""{ "type": "testLinks", "target": { "ref": "Missing" } }""", "object 'Bad/Child', component 'testLinks', field 'target': reference 'Missing'")]
    [InlineData("""{ "type": "testLinks", "many": [ { "ref": "" }, { "ref": "Child/Nope" } ] }""", "component 'testLinks', field 'many[1]': reference 'Child/Nope'")]
    [InlineData("""{ "type": "testLinks", "label": { "ref": "Child" } }""", "field 'label': object 'Bad/Child' has no TestLabel component")]
    [InlineData("""{ "type": "testLinks", "theme": { "asset": "../x" } }""", "field 'theme': '../x': '..' is not allowed")]
    [InlineData("""{ "type": "testLinks", "theme": { "asset": "assets/../../x" } }""", "field 'theme': 'assets/../../x': '..' is not allowed")]
    [InlineData("""{ "type": "testLinks", "theme": { "asset": "/etc/passwd" } }""", "field 'theme': '/etc/passwd': a content path is relative to content/, never absolute")]
    [InlineData("""{ "type": "testLinks", "theme": { "asset": "assets\\themes\\Day" } }""", "field 'theme': 'assets\\themes\\Day': content paths use '/'")]
    [InlineData("""{ "type": "testLinks", "spawn": { "blueprint": "blueprints/Gone" } }""", "field 'spawn': there is no blueprint 'blueprints/Gone'")]
    [InlineData("""{ "type": "testLinks", "mesh": { "asset": "assets/themes/Day" } }""", "field 'mesh': asset 'assets/themes/Day' is a TestTheme, not a TestMesh")]
    [InlineData("""{ "type": "testLinks", "mesh": { "vertexCount": 3 } }""", "field 'mesh': a TestMesh is written as a data asset reference")]
    [InlineData("""{ "type": "testLinks", "nosuch": 1 }""", "component 'testLinks', field 'nosuch': TestLinks has no field of this name")]
    [InlineData("""{ "type": "testLinks", "settings": { "count": "three" } }""", "field 'settings.count': expected a whole number")]
    [InlineData("""{ "type": "testLinks", "settings": { "prices": { "gem": "cheap" } } }""", "field 'settings.prices[\"gem\"]': expected a whole number")]
    [InlineData("""{ "type": "testLinks", "copied": true }""", "field 'copied': TestLinks has no field of this name")]
    [InlineData("""{ "type": "testLabel", "fontSize": "big" }""", "object 'Bad/Child', component 'testLabel', field 'fontSize': expected a number")]
    [InlineData("""{ "type": "testLabel", "align": "right" }""", "field 'align': 'right' is not a TestAlign")]
    [InlineData("""{ "type": "testLabel", "color": "red" }""", "field 'color': expected a colour")]
    [InlineData("""{ "type": "testLabel", "offset": [1, 2] }""", "field 'offset': expected an array of 3 numbers")]
    [InlineData("""{ "type": "testLabel", "sizes": [1, 2.5] }""", "field 'sizes[1]': expected a whole number")]
    [InlineData("""{ "type": "testLabel", "enabled": false }""", "field 'enabled': 'testLabel' is not a behaviour")]
    [InlineData("""{ "type": "testTheme" }""", "component 'testTheme': type 'testTheme' is not a component")]
    public void RejectedField_MessageNamesFileObjectComponentAndField(string component, string expected)
    {
        // With two dollar signs, single braces are literal JSON and {{component}} is replaced by
        // the case's text. The component sits on a child, so the message has to give the path
        // 'Bad/Child' and not just the root's name.
        folder.Write("blueprints/Bad.blueprint.json", $$"""
            {
              "name": "Bad",
              "children": [ { "name": "Child", "components": [ {{component}} ] } ]
            }
            """);

        ContentException error = Assert.Throws<ContentException>(() => folder.Open().LoadBlueprint("blueprints/Bad"));

        // The file name must come first. The rest is matched as a fragment, because many cases
        // state just the part of the message that matters to them, such as the index in 'many[1]',
        // which shows that the entry before it was accepted.
        Assert.StartsWith("blueprints/Bad.blueprint.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These cases replace the whole file, so the fault lies in the object itself or in its JSON. A
    /// child without a name is shown as '?' in the object path, and the last case is cut off in the
    /// middle to make the JSON invalid.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Bad", "colour": 1 }""", "object 'Bad', field 'colour': unknown field")]
    [InlineData("""{ "name": "Bad", "children": [ { "components": [] } ] }""", "object 'Bad/?': an object needs a \"name\"")]
    [InlineData("""{ "name": "Bad", "transform": { "position": [0, 0] } }""", "object 'Bad', field 'transform.position': expected an array of 3 numbers")]
    [InlineData("""{ "name": "Bad", "active": 1 }""", "object 'Bad', field 'active': expected true or false")]
    [InlineData("""{ "name": "Bad", "children": [ { "blueprint": "blueprints/Bad" } ] }""", "blueprint 'blueprints/Bad' contains itself")]
    [InlineData("""{ "name": "Bad", "name": "Twice" }""", "field 'name': appears twice")]
    [InlineData("""{ "name": "Bad", "children": [ { "name": "a/b" } ] }""", "object 'Bad/a/b', field 'name': an object name cannot contain '/'")]
    [InlineData("""{ "name": "Bad", "components": [ { "type": "testLinks", "target": { "ref": "Twin" } } ], "children": [ { "name": "Twin" }, { "name": "Twin" } ] }""", "field 'target': reference 'Twin': object 'Bad' has several children named 'Twin'")]
    [InlineData("""{ "name": "Bad", """, "is not valid JSON")]
    public void RejectedObject_MessageNamesFileAndObject(string json, string expected)
    {
        folder.Write("blueprints/Bad.blueprint.json", json);

        ContentException error = Assert.Throws<ContentException>(() => folder.Open().LoadBlueprint("blueprints/Bad"));

        Assert.StartsWith("blueprints/Bad.blueprint.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ErrorMessage_HasTheDocumentedShape()
    {
        folder.Write("blueprints/ui/Button.blueprint.json", """
            { "name": "Button", "children": [ { "name": "Label", "components": [ { "type": "testLabel", "fontSize": true } ] } ] }
            """);

        ContentException error = Assert.Throws<ContentException>(() => folder.Open().LoadBlueprint("blueprints/ui/Button"));

        // The full text is compared here, which fixes the order and punctuation that the fragment
        // checks elsewhere leave open. A change to the message format has to be made here too.
        Assert.Equal("blueprints/ui/Button.blueprint.json: object 'Button/Label', component 'testLabel', field 'fontSize': expected a number", error.Message);
        // The same location can be read from the exception's properties, so callers need not parse
        // the message.
        Assert.Equal(("Button/Label", "testLabel", "fontSize"), (error.objectPath, error.component, error.field));
    }

    /// <summary>
    /// A data asset has no object or component around it, so its messages go from the file name
    /// straight to the field, or to the type key when that is at fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "noSuchKey" }""", "unknown type key 'noSuchKey'")]
    [InlineData("""{ "type": "testLabel" }""", "type 'testLabel' is not a data asset")]
    [InlineData("""{ "type": "testTheme", "fallback": { "asset": "assets/themes/Gone" } }""", "field 'fallback': there is no data asset 'assets/themes/Gone'")]
    [InlineData("""{ "type": "testTheme", "fallback": { "ref": "" } }""", "field 'fallback': expected a data asset reference")]
    public void RejectedDataAsset_MessageNamesFileAndField(string json, string expected)
    {
        folder.Write("assets/Bad.asset.json", json);

        ContentException error = Assert.Throws<ContentException>(() => folder.Open().LoadAsset("assets/Bad"));

        Assert.StartsWith("assets/Bad.asset.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FailedAsset_LeavesNoAssetThatPointsAtIt()
    {
        // A and B point at each other, and A's bad tint stands after its fallback. B is therefore
        // read while A is still unfinished, and A fails afterwards.
        folder.Write("assets/A.asset.json", """{ "type": "testTheme", "fallback": { "asset": "assets/B" }, "tint": "not a colour" }""")
            .Write("assets/B.asset.json", """{ "type": "testTheme", "fallback": { "asset": "assets/A" } }""");
        // Both loads must use this one library. A second library would read B afresh and show
        // nothing about what the failed load of A left behind.
        ContentLibrary library = folder.Open();

        Assert.Contains("assets/A.asset.json: field 'tint'", Assert.Throws<ContentException>(() => library.LoadAsset("assets/A")).Message, StringComparison.Ordinal);
        // B loaded fine while A was being read, but it points at the A that failed
        Assert.Contains("assets/A.asset.json: field 'tint'", Assert.Throws<ContentException>(() => library.LoadAsset("assets/B")).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ReferenceToAFileOutsideContent_IsNotFoundEvenWhenItExists()
    {
        // a real blueprint next to (not inside) the content folder
        string outside = Path.Combine(Path.GetDirectoryName(folder.root)!, Path.GetFileName(folder.root) + "-outside.blueprint.json");
        // The file really exists and is valid, so a refusal cannot be explained by a missing or
        // broken file. Its name starts with that of the content folder, so comparing path prefixes
        // without a separator would wrongly take it as inside.
        File.WriteAllText(outside, """{ "name": "Outside" }""");
        try
        {
            ContentLibrary library = folder.Open();
            // Content paths leave out the ".blueprint.json" ending. From the root, "../<folder
            // name>-outside" would lead exactly to the file written above.
            string relative = "../" + Path.GetFileName(folder.root) + "-outside";
            Assert.Throws<ContentException>(() => library.LoadBlueprint(relative));
            // The same file by its absolute path, with the ending cut off to match the form
            // LoadBlueprint takes.
            Assert.Throws<ContentException>(() => library.LoadBlueprint(outside[..^".blueprint.json".Length]));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void LinksInsideContent_AreNotFollowed()
    {
        // The link targets live beside the content folder and hold valid blueprints, so following
        // a link would succeed and make the assertions fail.
        string outside = folder.root + "-linked";
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Secret.blueprint.json"), """{ "name": "Secret" }""");
        File.WriteAllText(Path.Combine(outside, "Key.blueprint.json"), """{ "name": "Key" }""");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.root, "resources"));
            try
            {
                // One link to a folder and one to a file, since a check that covers one kind could
                // miss the other.
                Directory.CreateSymbolicLink(Path.Combine(folder.root, "resources", "Linked"), outside);
                File.CreateSymbolicLink(Path.Combine(folder.root, "Key.blueprint.json"), Path.Combine(outside, "Key.blueprint.json"));
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                // Returning here still runs the outer finally, so the outside folder is removed on
                // machines without links as well.
                return; // this machine cannot make links; nothing to check
            }

            ContentLibrary library = folder.Open();

            // refused, not read as an empty folder
            Assert.Throws<ContentException>(() => library.ListResources("Linked"));
            // The look-ups that return a bool answer false for linked content, whereas listing the
            // folder throws.
            Assert.False(library.TryGetResource("Linked", "Secret", out _));
            Assert.False(library.Exists("Key"));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void DuplicateTypeKeys_FailWhenTheTableIsBuilt()
    {
        // Adding the second "label" must not throw, since this line is outside Assert.Throws; the
        // clash is reported by Build.
        ContentTypeTable.Builder builder = new ContentTypeTable.Builder().Add<TestLabel>("label").Add<TestLinks>("label");

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => builder.Build());

        // Both type names are required, because whoever resolves the clash has to find both
        // classes.
        Assert.Contains(nameof(TestLabel), error.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(TestLinks), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TypeKeysComeFromTheAttributeScan()
    {
        ContentTypeTable table = ContentTypeTable.Scan(typeof(TestLinks).Assembly);

        Assert.True(table.TryGetType("testLinks", out Type type));
        Assert.Equal(typeof(TestLinks), type);
        // The key is the one declared for the type. Neither a full type name nor a plain class
        // name works as a substitute, so content cannot reach a type by its C# name.
        Assert.False(table.TryGetType(typeof(TestLinks).FullName!, out _));
        Assert.False(table.TryGetType(nameof(SceneObject), out _));
    }
}
