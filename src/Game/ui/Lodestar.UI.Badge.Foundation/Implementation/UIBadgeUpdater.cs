/*
 * Derives the state of proxy badge types from the types linked to them, after a subclass has
 * written its own states in UpdateBadges. That order lets proxies see the values of the same
 * frame. Proxies from references are handled before those from blueprints, and both go through
 * LightProxy. A proxy linked to another proxy sees its new state only if that one was handled
 * earlier in the pass.
 */
using Engine.Scenes;
using Lodestar.UI.Badge.Foundation.Interface;

namespace Lodestar.UI.Badge.Foundation.Implementation;

/// <summary>
/// Writes badge states every frame: the subclass's own, then each proxy type at index 0, on while any of its
/// linked types is on at any index.
/// </summary>
public abstract class UIBadgeUpdater : Behaviour
{
    public UIBadgeStateServiceLocator? badgeServiceLocator;

    public UIBadgeTypeReference[] proxyBadgeTypes = [];

    /// <summary>Proxy types in blueprints of their own (a HUD button's, say).</summary>
    public System.Collections.Generic.List<Engine.Content.Blueprint> proxyBadgeTypeDefinitions = new();

    public abstract void UpdateBadges();

    protected override void OnUpdate()
    {
        UpdateBadges();
        // Without a locator only the proxies are skipped; the subclass's update has already run.
        if (badgeServiceLocator is null)
        {
            return;
        }
        IUIBadgeStateService states = badgeServiceLocator.Get();
        foreach (UIBadgeTypeReference reference in proxyBadgeTypes)
        {
            if (reference?.GetBadgeType() is { } proxy)
            {
                LightProxy(states, proxy);
            }
        }
        foreach (Engine.Content.Blueprint definition in proxyBadgeTypeDefinitions)
        {
            if (Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IUIBadgeType>(definition) is { } proxy)
            {
                LightProxy(states, proxy);
            }
        }
    }

    private static void LightProxy(IUIBadgeStateService states, IUIBadgeType proxy)
    {
        bool lit = false;
        // The concrete type offers its resolved array, which avoids an enumerator through the
        // interface; both branches apply the same test.
        if (proxy is UIBadgeType known)
        {
            foreach (IUIBadgeType linked in known.GetLinkedBadgeTypeArray())
            {
                if (linked is not null && states.IsBadgeActive(linked))
                {
                    lit = true;
                    break;
                }
            }
        }
        else
        {
            foreach (IUIBadgeType linked in proxy.GetLinkedBadgeTypes())
            {
                if (linked is not null && states.IsBadgeActive(linked))
                {
                    lit = true;
                    break;
                }
            }
        }
        // Written even when false, so the proxy goes out with its last linked type. One linked
        // type on at index 3 lights the proxy at index 0.
        states.SetBadgeState(proxy, 0, lit);
    }
}
