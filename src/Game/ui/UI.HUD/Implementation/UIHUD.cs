using Engine.Content;
using Engine.Scenes;
using Lodestar.DebugSettings.Interface;

namespace UI.HUD.Implementation;

/// <summary>The heads-up display; when it starts it shows its debug menu button and frame counter if debug menus are on.</summary>
[ContentType("uiHUD")]
public sealed class UIHUD : Behaviour
{
    public DebugSettingsServiceLocator? debugSettingsServiceLocator;

    public SceneObject? debugMenu;

    public SceneObject? frameCounter;

    protected override void OnStart()
    {
        bool showDebug = debugSettingsServiceLocator?.Get().ShouldShowDebugMenus() ?? false;
        debugMenu?.SetActive(showDebug);
        frameCounter?.SetActive(showDebug);
    }
}
