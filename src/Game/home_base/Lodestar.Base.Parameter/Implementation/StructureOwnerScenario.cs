using Engine.Animation;
using Engine.Content;
using Engine.Scenes;
using Hero.View.Interface;
using Lodestar.Base.Parameter.Interface;

namespace Lodestar.Base.Parameter.Implementation;

/// <summary>An owner scene on a scenario blueprint: the owner's mark and the timeline player that plays the scene.</summary>
[ContentType("structureOwnerScenario")]
public sealed class StructureOwnerScenario : Behaviour, IStructureOwnerScenario
{
    public Transform? avatarTransform;
    public TimelinePlayer? director;

    public Transform? GetTransform() => avatarTransform;

    public void Play(IHeroView heroView)
    {
        if (director.IsDestroyed())
        {
            return;
        }
        director!.Stop();
        heroView.BindDirector(director, null);
        director.Play();
    }

    /// <summary>Stops the scene's player, so that a scene left behind no longer drives the model.</summary>
    public void Stop()
    {
        if (!director.IsDestroyed())
        {
            director!.Stop();
        }
    }

    public SceneObject GetSceneObject() => sceneObject;
}
