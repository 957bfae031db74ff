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
