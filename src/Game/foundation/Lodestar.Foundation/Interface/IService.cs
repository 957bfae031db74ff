namespace Lodestar.Foundation.Interface;

/// <summary>What every service interface derives from.</summary>
public interface IService
{
    /// <summary>The name of the service's scene object.</summary>
    string GetName();
}
