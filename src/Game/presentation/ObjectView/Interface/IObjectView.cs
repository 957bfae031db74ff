using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;

// Not "ObjectView": a namespace of that name would hide the view class from its own module.
namespace ObjectViews.Interface;

/// <summary>The visual part of a placed object: its blueprint's meshes, kept apart from the object's logic.</summary>
public interface IObjectView : IEngineObject
{
    SceneObject GetSceneObject();

    Transform GetTransform();

    /// <summary>The renderers the view lists in its blueprint (not those found below it); may be empty.</summary>
    IReadOnlyList<MeshRenderer?> GetMeshRenderers();
}

[ContentType("objectViewReference")]
public sealed class ObjectViewReference : ComponentReference<IObjectView>
{
}
