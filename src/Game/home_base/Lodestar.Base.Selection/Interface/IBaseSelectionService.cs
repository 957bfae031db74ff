using Engine.Content;
using Lodestar.Base.Instance.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.Base.Selection.Interface;

/// <summary>Which structure of the home base is selected.</summary>
public interface IBaseSelectionService : IService
{
    /// <summary>Makes the structure (or none) the selected one; nothing when it already is.</summary>
    void SetSelectedStructure(IStructureInstance? structure);
}

[ContentType("baseSelectionServiceLocator")]
public sealed class BaseSelectionServiceLocator : ServiceLocator<IBaseSelectionService>
{
}
