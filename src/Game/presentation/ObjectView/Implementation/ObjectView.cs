/*
 * Gives other code the visual side of a placed object through IObjectView, handing out the
 * authored renderer list as it stands, so its entries may be null.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using ObjectViews.Interface;

namespace ObjectViews.Implementation;

[ContentType("objectView")]
public sealed class ObjectView : Behaviour, IObjectView
{
    public MeshRenderer?[] meshRenderers = Array.Empty<MeshRenderer?>();

    public SceneObject GetSceneObject() => sceneObject;

    public Transform GetTransform() => transform;

    public IReadOnlyList<MeshRenderer?> GetMeshRenderers() => meshRenderers;
}
