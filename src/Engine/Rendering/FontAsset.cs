using Engine.Content;

namespace Engine.Rendering;

/// <summary>A font as editor data: <c>{ "type": "font", "path": "fonts/DejaVuSans-Bold.ttf" }</c>, named by text fields.</summary>
[ContentType("font")]
public sealed class FontAsset : DataAsset, IDataAssetOf<Font>
{
    private Font? made;

    /// <summary>Content path of the TrueType file, relative to content/.</summary>
    public string path { get; set; } = Font.DefaultPath;

    public Font value => made is not null && made.path == path ? made : made = new Font(path);
}
