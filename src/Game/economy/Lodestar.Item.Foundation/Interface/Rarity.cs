using Engine.Content;
using Engine.Rendering;

namespace Lodestar.Item.Foundation.Interface;

/// <summary>The colours an item is shown in; shared by every item of the rarity (content/assets/rarities).</summary>
[ContentType("rarity")]
public sealed class Rarity : DataAsset
{
    public Color backgroundColor = Color.White;
    public Color borderColor = Color.Black;
    public Color textColor = Color.Black;
}
