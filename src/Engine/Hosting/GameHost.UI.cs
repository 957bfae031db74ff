using Engine.UI;

namespace Engine.Hosting;

public sealed partial class GameHost
{
    private EventSystem? eventSystem;

    /// <summary>The user interface of this host: live canvases, layout updates, the pointer and keyboard focus.</summary>
    public EventSystem ui => eventSystem ??= new EventSystem(this);
}
