namespace Engine.Content;

/// <summary>
/// An object authored in content outside any scene (a locator, a material, a theme...). Each asset
/// file is loaded once and the same instance is handed to every reference.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name; its file name unless the file sets one.</summary>
    public string name { get; set; } = string.Empty;

    /// <summary>Where it was loaded from, relative to content/ and without the extension; empty for assets made in code.</summary>
    [DontSerialize]
    public string contentPath { get; internal set; } = string.Empty;

    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>
/// A data asset that stands for an object made in code, such as a material or a sprite. A field of
/// type <typeparamref name="T"/> can then be written <c>{"asset": "assets/..."}</c>; every such field
/// gets <see cref="value"/>, which should be made once and kept.
/// </summary>
public interface IDataAssetOf<out T>
    where T : class
{
    T value { get; }
}
