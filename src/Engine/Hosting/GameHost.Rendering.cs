using Engine.Rendering;

namespace Engine.Hosting;

public sealed partial class GameHost
{
    private RenderingRegistry? renderingRegistry;

    /// <summary>What this host draws: cameras, renderers, lights and overlays.</summary>
    public RenderingRegistry rendering => renderingRegistry ??= new RenderingRegistry(this);
}
