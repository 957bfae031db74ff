/*
 * Checks that a text gets its font through a font asset: once with a small content folder written
 * for the test, and once against the shipped content. The first loads a blueprint, instantiates it
 * and copies the resulting text; the second opens the library directly and needs no host.
 */
using Engine.Content;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class TextFontContentTests
{
    [Fact]
    public void A_text_names_its_font_through_a_font_asset_and_copies_share_it()
    {
        using TestHost test = new();
        using ContentFolder folder = new();
        // No font file is written, since the test compares paths and draws nothing. The blueprint
        // refers to the asset without its .asset.json ending.
        folder.Write("assets/fonts/Bold.asset.json", """{ "type": "font", "path": "fonts/Bold.ttf" }""")
            .Write("blueprints/Caption.blueprint.json", """
                {
                  "name": "Caption",
                  "components": [ { "type": "text", "text": "Play", "font": { "asset": "assets/fonts/Bold" } } ]
                }
                """);
        test.host.content = folder.Open();
        Blueprint caption = test.host.content.LoadBlueprint("blueprints/Caption");

        Text first = caption.Instantiate().GetComponent<Text>()!;
        Text second = test.host.content.Instantiate(first);

        Assert.Equal("fonts/Bold.ttf", first.font.path);
        // Same instance, not an equal one: copying a text must not clone its font.
        Assert.Same(first.font, second.font);
    }

    [Fact]
    public void The_shipped_fonts_are_listed_as_assets()
    {
        ContentLibrary library = ContentLibrary.Open(ContentShippedSceneTests.FindContentFolder());

        Assert.Equal("fonts/DejaVuSans-Bold.ttf", library.LoadAsset<Engine.Rendering.FontAsset>("assets/fonts/Bold").value.path);
        Assert.Equal(Engine.Rendering.Font.DefaultPath, library.LoadAsset<Engine.Rendering.FontAsset>("assets/fonts/Regular").value.path);
    }
}
