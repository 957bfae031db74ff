using System.Collections;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.World.Interface;

namespace Utility.Destruction.Implementation;

/// <summary>Removes its object <see cref="delayInSeconds"/> of game time after it starts (at the end of its first frame for 0 or less).</summary>
[ContentType("selfDestruct")]
public sealed class SelfDestruct : Behaviour
{
    public float delayInSeconds;

    protected override void OnStart()
    {
        if (delayInSeconds > 0f)
        {
            StartRoutine(DestroyLater());
        }
        else
        {
            sceneObject.DestroySelf();
        }
    }

    private IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(delayInSeconds);
        sceneObject.DestroySelf();
    }
}

/// <summary>Leaves an effect object behind where a placed object is destroyed.</summary>
[ContentType("spawnOnDestroy")]
public sealed class SpawnOnDestroy : Behaviour
{
    public Blueprint? objectToSpawn;

    public Transform? spawnAnchor;

    /// <summary>
    /// Makes a copy of <see cref="objectToSpawn"/> at the anchor's world position (this object's when
    /// none is set), under the world this object stands in, or at the scene root outside any world.
    /// </summary>
    public SceneObject? DoIt()
    {
        if (objectToSpawn is null)
        {
            return null;
        }
        SceneObject? world = FindWorld();
        SceneObject copy = objectToSpawn.Instantiate(world);
        copy.transform.position = (spawnAnchor ?? transform).position;
        return copy;
    }

    /// <summary>The nearest world at or above this object.</summary>
    private SceneObject? FindWorld() => GetComponentInParent<WorldReference>(includeInactive: true)?.sceneObject;
}
