/*
 * Sends the player to the configured navigation vertex; as taps are refused, its way in is
 * DoContextMenuAction, which finds CanExecute true and calls Execute. CraftStructureFunction
 * builds on it and falls back on this Execute when no order is ready.
 */
using Engine.Content;
using Engine.Rendering;
using Lodestar.Base.Function.Interface;
using Lodestar.Navigation.Interface;

namespace Base.StructureFunctions.Implementation;

/// <summary>Opens a screen from the context menu; a tap on the structure never comes to it.</summary>
[ContentType("navigateStructureFunction")]
public class NavigateStructureFunction : StructureFunction
{
    public NavigationVertex? navigationVertex;
    public NavigationServiceLocator? navigationServiceLocator;

    public override bool CanHandleTap(IStructureFunctionTarget target) => false;

    public override bool CanExecute(IStructureFunctionTarget target) => true;

    /// <summary>
    /// Throws, naming the unset field, if the locator or the vertex is missing.
    /// </summary>
    public override void Execute(IStructureFunctionTarget target) =>
        Require(navigationServiceLocator).Get().GoTo(Require(navigationVertex));

    public override Sprite? GetTapActionIconSprite(IStructureFunctionTarget target) => null;
}
