namespace Lodestar.Foundation.Interface;

/// <summary>
/// Marks interfaces whose implementations are engine objects (scene behaviours), so that code holding
/// only the interface can still ask whether the object behind it has been destroyed.
/// </summary>
public interface IEngineObject
{
}
