/*
 * Checks that a loaded blueprint lists the component types of its root object without the test
 * instantiating it.
 */
using Engine.Content;
using Xunit;

namespace Engine.Tests;

public sealed class ContentDescribeTests
{
    [Fact]
    public void A_blueprint_tells_its_root_component_types_without_being_instantiated()
    {
        using ContentFolder folder = new();
        folder.Write("blueprints/Labelled.blueprint.json", """
            { "name": "Labelled", "components": [ { "type": "testLabel" }, { "type": "testHooks" } ],
              "children": [ { "name": "Inner", "components": [ { "type": "testLinks" } ] } ] }
            """);
        ContentLibrary library = folder.Open();

        Blueprint blueprint = library.LoadBlueprint("blueprints/Labelled");

        // The order must match the JSON, and the TestLinks on the child Inner must not appear.
        Assert.Equal(new[] { typeof(TestLabel), typeof(TestHooks) }, blueprint.rootComponentTypes);
    }
}
