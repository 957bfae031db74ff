using Engine.Content;
using Lodestar.Base.Instance.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.Base.Selection.Interface;

/// <summary>
/// The one selected structure of the home base, in memory only. Every change is announced on the
/// game-event bus, to the structure itself first and then to listeners of any structure.
/// </summary>
public interface IBaseSelectionService : IService
{
    /// <summary>Selects the structure (none clears the selection); selecting the selected one again does nothing.</summary>
    void SetSelectedStructure(IStructureInstance? structure);

    /// <summary>The selected structure, or none.</summary>
    IStructureInstance? GetSelectedStructure();
}

[ContentType("baseSelectionServiceLocator")]
public sealed class BaseSelectionServiceLocator : ServiceLocator<IBaseSelectionService>
{
}
