using System;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Base.Function.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.UI.ContextMenu.Foundation.Interface;

namespace Base.StructureFunctions.Implementation;

/// <summary>
/// One thing a built structure does, authored on a blueprint that structure definitions list. The
/// definition object is shared by every instance of the structure; all it keeps per structure is saved
/// under the structure's GUID.
/// </summary>
public abstract class StructureFunction : Behaviour, IStructureFunction, IUIContextMenuFunction<IStructureFunctionTarget>
{
    public Sprite? contextMenuButtonIconSprite;
    public bool isAccessibleWhileStructureHasAppointment;

    public abstract bool CanHandleTap(IStructureFunctionTarget target);

    public abstract bool CanExecute(IStructureFunctionTarget target);

    public abstract void Execute(IStructureFunctionTarget target);

    public abstract Sprite? GetTapActionIconSprite(IStructureFunctionTarget target);

    public virtual Sprite? GetContextMenuButtonIconSprite() => contextMenuButtonIconSprite;

    public virtual bool TryGetContextMenuButtonOverrideColor(out Color overrideColor)
    {
        overrideColor = Color.White;
        return false;
    }

    public virtual bool IsIdle(IStructureFunctionTarget target) => false;

    public bool TryHandleTap(IStructureFunctionTarget target)
    {
        if (!CanHandleTap(target))
        {
            return false;
        }
        Execute(target);
        return true;
    }

    public void DoContextMenuAction(IStructureFunctionTarget target)
    {
        if (CanExecute(target))
        {
            Execute(target);
        }
    }

    public bool IsAccessible(IStructureFunctionTarget target) =>
        target.GetAppointmentGuid() == Guid.Empty || isAccessibleWhileStructureHasAppointment;

    /// <summary>The function's object name; the context menu's button tag is made from it.</summary>
    public string GetName() => sceneObject.name;

    protected void Fail(FailureServiceLocator? locator, string message) => locator?.Get().Fail(message, sceneObject, false, false, false);

    protected T Require<T>(T? locator, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(locator))] string field = "")
        where T : class =>
        locator ?? throw UnsetField.Fault(this, field, "Structure function '" + sceneObject.name + "' has no " + field + ".");
}
