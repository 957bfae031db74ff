using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Foundation.Interface;
using RenderTextures.Interface;

namespace Unlock.Interface;

/// <summary>Something the player can unlock, shown as a staged preview.</summary>
public interface IUnlockable : IEngineObject
{
    string GetDisplayName();

    /// <summary>The stage object to render into a texture for the preview.</summary>
    RenderTextureStageObjectReference? GetRenderTextureStageObject();

    /// <summary>An optional camera for that render.</summary>
    Camera? GetRenderOverrideCamera();
}

/// <summary>Sits beside the <see cref="IUnlockable"/> of a blueprint so that editor data can point at it.</summary>
[ContentType("unlockableReference")]
public sealed class UnlockableReference : ComponentReference<IUnlockable>
{
}

/// <summary>What a villager brings with them: the things shown on their card once they are rescued.</summary>
public interface IUnlocker
{
    /// <summary>The unlockables in their authored order, resolved when asked.</summary>
    IReadOnlyList<IUnlockable> GetUnlockables();
}

[ContentType("unlockerReference")]
public sealed class UnlockerReference : ComponentReference<IUnlocker>
{
}

/// <summary>A live 3D preview of one unlockable on a screen, with its name.</summary>
public interface IUIUnlockableView
{
    void Initialize(IUnlockable unlockable);
}

[ContentType("uiUnlockableViewReference")]
public sealed class UIUnlockableViewReference : ComponentReference<IUIUnlockableView>
{
}
