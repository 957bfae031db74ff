/*
 * Checks how ContentLibrary answers for blueprints below resources/ and how it reports files that
 * do not parse. The constructor writes one small set of files into a ContentFolder; xUnit makes a
 * new instance for each test case, so no case sees files another one added. Each test opens its
 * own library over that folder, and the index made by that Open decides what it finds.
 */
using System;
using Engine.Content;
using Xunit;

namespace Engine.Tests;

public sealed class ContentResourceTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public ContentResourceTests()
    {
        // Secret lies outside resources/ so that the lookups with ../ in them have a real file to
        // miss, and notes.txt shows that a file without the blueprint ending is neither listed nor
        // found.
        folder.Write("resources/Craft Recipes/Anvil.blueprint.json", """{ "name": "Anvil" }""")
            .Write("resources/Craft Recipes/Bellows.blueprint.json", """{ "name": "Bellows" }""")
            .Write("resources/Craft Recipes/notes.txt", "not content")
            .Write("blueprints/Secret.blueprint.json", """{ "name": "Secret" }""");
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ResourceFolder_ListsItsBlueprintsInOrdinalOrder()
    {
        ContentLibrary library = folder.Open();

        Assert.Equal(new[] { "Anvil", "Bellows" }, library.ListResources("Craft Recipes"));
        // Folder names match by case too, and an unknown folder gives an empty list, not an
        // exception.
        Assert.Empty(library.ListResources("craft recipes"));
        Assert.Empty(library.ListResources("Nothing"));
    }

    [Theory]
    [InlineData("Craft Recipes", "Anvil", true)]
    [InlineData("Craft Recipes", "anvil", false)]
    [InlineData("craft recipes", "Anvil", false)]
    [InlineData("Craft Recipes", "Anvil.blueprint.json", false)]
    [InlineData("Craft Recipes", "../../blueprints/Secret", false)]
    [InlineData("Craft Recipes/../../blueprints", "Secret", false)]
    [InlineData("../blueprints", "Secret", false)]
    [InlineData("Craft Recipes", "notes", false)]
    [InlineData("", "Anvil", false)]
    public void ResourceLookup_IsExactAndCaseSensitive(string folderName, string name, bool found)
    {
        ContentLibrary library = folder.Open();

        Assert.Equal(found, library.TryGetResource(folderName, name, out Blueprint blueprint));
        if (found)
        {
            // The path keeps the resources/ prefix but not the file ending: Craft Recipes and
            // Anvil give resources/Craft Recipes/Anvil.
            Assert.Equal("resources/" + folderName + "/" + name, blueprint.path);
        }
    }

    [Fact]
    public void ResourceLookup_UsesTheIndexBuiltAtLoad_NotTheDisk()
    {
        ContentLibrary library = folder.Open();
        folder.Write("resources/Craft Recipes/Late.blueprint.json", """{ "name": "Late" }""");

        Assert.False(library.TryGetResource("Craft Recipes", "Late", out _));
        // The same lookup succeeds in a library opened afterwards, so the miss above comes from
        // the older index and not from the file.
        Assert.True(folder.Open().TryGetResource("Craft Recipes", "Late", out _));
    }

    [Fact]
    public void ValidateAll_ReportsEveryBrokenFile()
    {
        folder.Write("blueprints/Broken.blueprint.json", """{ "name": "Broken", "components": [ { "type": "nope" } ] }""")
            .Write("assets/Broken.asset.json", """{ "type": "nope" }""");

        var errors = folder.Open().ValidateAll();

        // The assets/ file comes first although it was written last, so the order of the errors is
        // part of what is checked.
        Assert.Equal(new[] { "assets/Broken.asset.json", "blueprints/Broken.blueprint.json" }, new[] { errors[0].file, errors[1].file });
        Assert.Equal(2, errors.Count);
    }
}
