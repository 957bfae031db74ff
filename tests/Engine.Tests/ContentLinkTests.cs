/*
 * Checks that content reached through a symbolic link is refused with a message naming the link,
 * and that this stays distinct from content that is absent. MakeLink plants one kind of link in a
 * temporary content folder, most of them leading to a second temporary directory that holds real,
 * readable files, so a refusal cannot be mistaken for a failed read. Tests make their links and
 * files first and then call folder.Open(). The last test uses no links: it checks the origin that
 * built components carry, from which fault messages get their file, object and component.
 */
using System;
using System.IO;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// Content behind a symbolic link is never read; a file that names it is told that the file is refused
/// and which link refused it, not that the file is missing.
/// </summary>
public sealed class ContentLinkTests : IDisposable
{
    private readonly ContentFolder folder = new();
    /// <summary>
    /// The directory lies outside the content folder, and the GUID keeps test runs on one machine
    /// from sharing it.
    /// </summary>
    private readonly string outside = Path.Combine(Path.GetTempPath(), "lodestar-outside-" + Guid.NewGuid().ToString("N"));

    public ContentLinkTests()
    {
        Directory.CreateDirectory(outside);
        // These are well-formed files, so a reader that followed a link would load them
        // successfully and the expected exception would not appear.
        File.WriteAllText(Path.Combine(outside, "Evil.blueprint.json"), """{ "name": "Evil" }""");
        File.WriteAllText(Path.Combine(outside, "Day.asset.json"), """{ "type": "testTheme" }""");
    }

    /// <summary>
    /// The folder with the links goes before the directory they point to.
    /// </summary>
    public void Dispose()
    {
        folder.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    /// <summary>
    /// Each value selects one arrangement in MakeLink: a linked file, a linked directory, a link to
    /// nothing, or a link to a neighbour within the content folder.
    /// </summary>
    public enum Link
    {
        BlueprintFile,
        AssetFile,
        ResourceFolder,
        BlueprintsFolder,
        DanglingFile,
        FileInsideContent,
    }

    /// <summary>
    /// The blueprint "blueprints/Bad" names what lies behind the link through a field or by placing it as a
    /// child; each message names Bad's file and field, the refused path and the link.
    /// </summary>
    [Theory]
    [InlineData(Link.BlueprintFile, """ "components": [ { "type": "testLinks", "spawn": { "blueprint": "blueprints/Evil" } } ] """,
        "blueprints/Bad.blueprint.json: object 'Bad', component 'testLinks', field 'spawn': blueprint 'blueprints/Evil' is refused: 'blueprints/Evil.blueprint.json' is a symbolic link")]
    [InlineData(Link.BlueprintFile, """ "children": [ { "blueprint": "blueprints/Evil" } ] """,
        "blueprints/Bad.blueprint.json: object 'Bad/?', field 'blueprint': blueprint 'blueprints/Evil' is refused: 'blueprints/Evil.blueprint.json' is a symbolic link")]
    [InlineData(Link.AssetFile, """ "components": [ { "type": "testLinks", "theme": { "asset": "assets/themes/Day" } } ] """,
        "blueprints/Bad.blueprint.json: object 'Bad', component 'testLinks', field 'theme': data asset 'assets/themes/Day' is refused: 'assets/themes/Day.asset.json' is a symbolic link")]
    [InlineData(Link.ResourceFolder, """ "components": [ { "type": "testLinks", "spawn": { "blueprint": "resources/Evil/Evil" } } ] """,
        "field 'spawn': blueprint 'resources/Evil/Evil' is refused: 'resources/Evil' is a symbolic link")]
    [InlineData(Link.BlueprintsFolder, """ "components": [ { "type": "testLinks", "spawn": { "blueprint": "blueprints/more/Evil" } } ] """,
        "field 'spawn': blueprint 'blueprints/more/Evil' is refused: 'blueprints/more' is a symbolic link")]
    [InlineData(Link.DanglingFile, """ "components": [ { "type": "testLinks", "spawn": { "blueprint": "blueprints/Evil" } } ] """,
        "field 'spawn': blueprint 'blueprints/Evil' is refused: 'blueprints/Evil.blueprint.json' is a symbolic link")]
    [InlineData(Link.FileInsideContent, """ "components": [ { "type": "testLinks", "spawn": { "blueprint": "blueprints/Evil" } } ] """,
        "field 'spawn': blueprint 'blueprints/Evil' is refused: 'blueprints/Evil.blueprint.json' is a symbolic link")]
    public void A_reference_to_what_lies_behind_a_link_says_the_link_refused_it(Link link, string body, string expected)
    {
        MakeLink(link);
        // The body is spliced in as further members after the name, so a case must supply a
        // complete "key": value pair without outer braces.
        folder.Write("blueprints/Bad.blueprint.json", "{ \"name\": \"Bad\", " + body + " }");

        // No copy is instantiated: the reference has to be refused while the blueprint that names
        // it is being loaded.
        ContentException error = Assert.Throws<ContentException>(() => folder.Open().LoadBlueprint("blueprints/Bad"));

        // Some cases give only the tail of the message, from "field" onward, so this looks for a
        // part and not for equality.
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // "there is no" is the wording for absent content, and this matters most for the dangling
        // link, where the target really does not exist.
        Assert.DoesNotContain("there is no", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Asked for by path or by name, a linked blueprint, resource folder or scene is refused too (a linked
    /// resource folder is not listed as empty); a file that is just missing is still missing.
    /// </summary>
    [Fact]
    public void Looked_up_by_path_or_name_a_linked_file_is_refused_and_a_missing_one_missing()
    {
        MakeLink(Link.ResourceFolder);
        File.WriteAllText(Path.Combine(outside, "Away.scene.json"), """{ "roots": [] }""");
        // A link can only be created in a directory that exists, and MakeLink made just the
        // resources directory.
        Directory.CreateDirectory(Path.Combine(folder.root, "scenes"));
        File.CreateSymbolicLink(Path.Combine(folder.root, "scenes", "Away.scene.json"), Path.Combine(outside, "Away.scene.json"));
        ContentLibrary content = folder.Open();

        Assert.Equal("resources/Evil/Evil: blueprint 'resources/Evil/Evil' is refused: 'resources/Evil' is a symbolic link",
            Assert.Throws<ContentException>(() => content.LoadBlueprint("resources/Evil/Evil")).Message);
        Assert.Equal("blueprints/Gone: there is no blueprint 'blueprints/Gone'", Assert.Throws<ContentException>(() => content.LoadBlueprint("blueprints/Gone")).Message);
        Assert.Equal("resources/Evil: resource folder 'Evil' is refused: 'resources/Evil' is a symbolic link",
            Assert.Throws<ContentException>(() => content.ListResources("Evil")).Message);
        // The Try form reports a refused resource as false, while listing the same folder throws.
        Assert.False(content.TryGetResource("Evil", "Evil", out _));
        // An unknown folder lists as empty; that is why a refused one has to throw, or the two
        // would look alike.
        Assert.Empty(content.ListResources("Unknown"));
        Assert.Equal("'resources/Evil' is a symbolic link", content.RefusedLinkProblem("resources/Evil/Evil.blueprint.json"));
        Assert.Null(content.RefusedLinkProblem("resources/Other/Evil.blueprint.json"));
        // "resources/Evil.blueprint.json" begins with the same characters as the link
        // "resources/Evil" but does not pass through it. The check must compare whole path
        // segments, not plain string prefixes.
        Assert.Null(content.RefusedLinkProblem("resources/Evil.blueprint.json"));
        // HasScene answers false for a refused scene as it does for a missing one;
        // DescribeMissingScene tells the two apart.
        Assert.False(content.HasScene("Away"));
        Assert.Equal("Scene 'Away' is refused: 'scenes/Away.scene.json' is a symbolic link", content.DescribeMissingScene("Away"));
        Assert.Equal("There is no scene named 'Gone'", content.DescribeMissingScene("Gone"));

        using GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        host.content = content;
        ArgumentException refused = Assert.Throws<ArgumentException>(() => host.scenes.LoadScene("Away"));
        // StartsWith is used because ArgumentException can append the parameter name to its
        // message.
        Assert.StartsWith("Scene 'Away' is refused: 'scenes/Away.scene.json' is a symbolic link", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>A component built from content knows its file, object path and key, through nested blueprints and copies of live objects.</summary>
    [Fact]
    public void A_built_component_knows_where_it_was_written()
    {
        // Label is a separate file nested two levels down in Panel, so its component has two
        // candidate origins: the file that wrote it and the file that placed it.
        folder.Write("blueprints/Label.blueprint.json", """{ "name": "Label", "components": [ { "type": "testLabel" } ] }""");
        folder.Write("blueprints/Panel.blueprint.json", """
            { "name": "Panel", "components": [ { "type": "testLinks" } ], "children": [ { "name": "Body", "children": [ { "blueprint": "blueprints/Label" } ] } ] }
            """);
        using GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        host.content = folder.Open();

        SceneObject panel = host.content.LoadBlueprint("blueprints/Panel").Instantiate();
        // This copies the live panel, not its blueprint, so the origins must be carried over from
        // component to component.
        SceneObject copy = host.content.Instantiate(panel);

        foreach (SceneObject made in new[] { panel, copy })
        {
            Assert.Equal(new ContentOrigin("blueprints/Panel.blueprint.json", "Panel", "testLinks"), made.GetComponent<TestLinks>()!.contentOrigin);
            // The origin names the file that wrote the component, and the object path counts from
            // that file's root: "Label", not "Panel/Body/Label".
            Assert.Equal(new ContentOrigin("blueprints/Label.blueprint.json", "Label", "testLabel"), made.Find("Body/Label")!.GetComponent<TestLabel>()!.contentOrigin);
        }
        // Fault builds an exception from the stored origin in the same shape as the loader's
        // messages, so a component can report a bad field long after loading.
        Assert.Equal("blueprints/Panel.blueprint.json: object 'Panel', component 'testLinks', field 'spawn': is not set",
            panel.GetComponent<TestLinks>()!.contentOrigin!.Fault("spawn", "is not set").Message);
        // A component added in code was not written in a file, so its origin is null and callers
        // must allow for that.
        Assert.Null(new SceneObject("Made in code").AddComponent<TestLabel>().contentOrigin);
    }

    /// <summary>
    /// Creates the parent directory where needed and then the link, under the name that the content
    /// paths in the tests expect. Call it before folder.Open(), and once per kind in a test, since
    /// creating a link over an existing path fails.
    /// </summary>
    private void MakeLink(Link link)
    {
        string root = folder.root;
        switch (link)
        {
            case Link.BlueprintFile:
                Directory.CreateDirectory(Path.Combine(root, "blueprints"));
                File.CreateSymbolicLink(Path.Combine(root, "blueprints", "Evil.blueprint.json"), Path.Combine(outside, "Evil.blueprint.json"));
                break;
            case Link.AssetFile:
                Directory.CreateDirectory(Path.Combine(root, "assets", "themes"));
                File.CreateSymbolicLink(Path.Combine(root, "assets", "themes", "Day.asset.json"), Path.Combine(outside, "Day.asset.json"));
                break;
            case Link.ResourceFolder:
                Directory.CreateDirectory(Path.Combine(root, "resources"));
                // The directory itself is the link, so the path inside it, resources/Evil/Evil,
                // names an ordinary file and the refusal has to come from a parent segment.
                Directory.CreateSymbolicLink(Path.Combine(root, "resources", "Evil"), outside);
                break;
            case Link.BlueprintsFolder:
                Directory.CreateDirectory(Path.Combine(root, "blueprints"));
                Directory.CreateSymbolicLink(Path.Combine(root, "blueprints", "more"), outside);
                break;
            case Link.DanglingFile:
                Directory.CreateDirectory(Path.Combine(root, "blueprints"));
                // Nothing.blueprint.json is not created anywhere; creating a symbolic link does
                // not require its target to exist.
                File.CreateSymbolicLink(Path.Combine(root, "blueprints", "Evil.blueprint.json"), Path.Combine(outside, "Nothing.blueprint.json"));
                break;
            case Link.FileInsideContent:
                // a link that stays inside content/ is refused as well: links are never followed, wherever they lead
                folder.Write("blueprints/Real.blueprint.json", """{ "name": "Real" }""");
                // The relative target is resolved from the link's own directory, so it reaches the
                // Real file next to it. This case creates no directory itself and relies on the
                // write above having made blueprints.
                File.CreateSymbolicLink(Path.Combine(root, "blueprints", "Evil.blueprint.json"), "Real.blueprint.json");
                break;
        }
    }
}
