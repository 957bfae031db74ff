using System;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>What one host draws: its cameras, renderers, lights, particles and water, and the overlays drawn after every camera.</summary>
public sealed partial class RenderingRegistry
{
    internal RenderingRegistry(GameHost host) => this.host = host;

    public GameHost host { get; }

    /// <summary>The overlay callbacks, drawn after all cameras in ascending order.</summary>
    public OverlayList overlays { get; } = new();

    /// <summary>Adds an overlay callback; lower orders draw first (underneath).</summary>
    public void AddOverlay(int order, Action<IOverlayDrawer> draw) => overlays.Add(order, draw);

    public bool RemoveOverlay(Action<IOverlayDrawer> draw) => overlays.Remove(draw);

    /// <summary>Set by a backend that can get text ready ahead (none headless).</summary>
    public ITextPreparer? textPreparer { get; set; }

    /// <summary>Has the backend start getting ready text of <paramref name="size"/> pixels in <paramref name="font"/>; nothing without one.</summary>
    public void PrepareText(Font font, float size) => textPreparer?.PrepareText(font, size);

    /// <summary>Runs the overlay callbacks against <paramref name="drawer"/>; the backend calls it after the cameras.</summary>
    public void DrawOverlays(IOverlayDrawer drawer) => overlays.DrawAll(drawer);
}
