using Lodestar.Foundation.Interface;

namespace Lodestar.Base.Instance.Interface;

/// <summary>A structure standing in the home base.</summary>
public interface IStructureInstance : IEngineObject
{
}
