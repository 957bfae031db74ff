using System.Numerics;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Floater.Interface;

/// <summary>A point of the world that screen floaters follow.</summary>
public interface IFloaterAnchor : IEngineObject
{
    Vector3 GetAnchorWorldPosition();

    bool IsActiveInHierarchy();
}

/// <summary>A screen element pinned over an anchor of the world.</summary>
public interface IUIFloater : IUIRootController
{
    /// <summary>Sets the anchor the floater follows, and nothing else.</summary>
    void Initialize(IFloaterAnchor anchor);
}

[ContentType("uiFloaterReference")]
public sealed class UIFloaterReference : ComponentReference<IUIFloater>
{
}
