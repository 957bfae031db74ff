using Engine.Content;
using Engine.Scenes;
using Hero.View.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.Base.Parameter.Interface;

/// <summary>One scene in which a structure's owner hero is shown: where the hero stands and the timeline it plays.</summary>
public interface IStructureOwnerScenario : IEngineObject
{
    /// <summary>The place and forward direction the owner takes.</summary>
    Transform? GetTransform();

    /// <summary>Binds the model to the scene's player (no override receiver) and starts it.</summary>
    void Play(IHeroView heroView);

    /// <summary>Stops the scene's player, so that a scene left behind no longer drives the model.</summary>
    void Stop();

    SceneObject GetSceneObject();
}

[ContentType("structureOwnerScenarioReference")]
public sealed class StructureOwnerScenarioReference : ComponentReference<IStructureOwnerScenario>
{
}
