using Engine.Content;
using Lodestar.Base.Instance.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Floater.Interface;

namespace UI.StructureProgressBar.Interface;

/// <summary>The progress of a structure's running appointment, with its icon and the time left.</summary>
public interface IUIStructureProgressBar : IUIFloater, IEngineObject
{
    void SetStructureInstance(IStructureInstance? structureInstance);
}

[ContentType("uiStructureProgressBarReference")]
public sealed class UIStructureProgressBarReference : ComponentReference<IUIStructureProgressBar>
{
}
