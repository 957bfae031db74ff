using Lodestar.Persistence.Interface;

namespace Lodestar.Startup.Interface;

/// <summary>A developer scene's own part, shown once its boot has the services, the scene's save and the canvas ready.</summary>
public interface IDeveloperScene
{
    void ShowScene(IPersistenceService persistence);
}
