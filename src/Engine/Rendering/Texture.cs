using Engine.Content;

namespace Engine.Rendering;

/// <summary>Anything a material or an image can show: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.</summary>
public abstract class Texture : DataAsset
{
    protected Texture() => name = "Texture";

    public abstract int width { get; }

    public abstract int height { get; }

    public override string ToString() => name;
}
