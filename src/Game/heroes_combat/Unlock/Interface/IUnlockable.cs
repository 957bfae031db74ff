using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;

namespace Unlock.Interface;

/// <summary>Something the player can unlock, shown as a staged preview.</summary>
public interface IUnlockable : IEngineObject
{
    string GetDisplayName();

    /// <summary>The stage object to render into a texture for the preview.</summary>
    SceneObject? GetRenderTextureStageObject();

    /// <summary>An optional camera for that render.</summary>
    SceneObject? GetRenderOverrideCamera();
}

/// <summary>Sits beside the <see cref="IUnlockable"/> of a blueprint so that editor data can point at it.</summary>
[ContentType("unlockableReference")]
public sealed class UnlockableReference : ComponentReference<IUnlockable>
{
}
