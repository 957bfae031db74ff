using Engine.Content;
using Lodestar.Base.Function.Interface;
using Lodestar.UI.ContextMenu.Foundation.Implementation;

namespace Lodestar.UI.ContextMenu.Structure.Implementation;

/// <summary>The button of a structure's context menu.</summary>
[ContentType("uiStructureContextMenuButton")]
public sealed class UIStructureContextMenuButton : UIContextMenuButton<IStructureFunctionTarget>
{
}
