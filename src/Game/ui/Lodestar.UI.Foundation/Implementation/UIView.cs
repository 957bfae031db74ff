using Engine.Scenes;
using Engine.UI;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>Base of the game's widgets and root controllers.</summary>
public abstract class UIView : UIBehaviour
{
    /// <summary>Destroys the view's object at the end of the frame.</summary>
    public virtual void DestroySelf() => EngineObject.Destroy(sceneObject);
}
