using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Base.Instance.Interface;

/// <summary>
/// One structure standing in the home base, addressed by the GUID of its saved state. What the
/// selection needs of it so far; the structure itself comes with the home base.
/// </summary>
public interface IStructureInstance : IEngineObject, IPersistentStateController
{
    /// <summary>The instance's scene object: its position is where the camera looks when it is selected.</summary>
    SceneObject GetSceneObject();
}
