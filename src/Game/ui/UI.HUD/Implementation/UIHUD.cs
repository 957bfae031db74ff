using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.DebugSettings.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.CurrencyView.Interface;
using Lodestar.UI.Menu.DebugConsoleMenu.Interface;
using Lodestar.UI.PlayerWidget.Interface;
using Lodestar.World.Interface;

namespace UI.HUD.Implementation;

/// <summary>
/// The heads-up display: the player widget, the counters of the constants' wood, stone, coin and gem items and
/// of Lamp Oil with its refill timer, bound to the main inventory when the HUD starts; the debug menu button and
/// frame-rate counter while debug menus are on, and the console button; and each frame the sub-HUD of the current world.
/// </summary>
[ContentType("uiHUD")]
public sealed class UIHUD : Behaviour
{
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public WorldServiceLocator? worldServiceLocator;

    public DebugSettingsServiceLocator? debugSettingsServiceLocator;

    public UIPlayerWidgetReference? playerWidget;

    public SceneObject? mainMenuBar;

    public UICurrencyViewReference? woodCurrencyView;

    public UICurrencyViewReference? stoneCurrencyView;

    public UICurrencyViewReference? goldCurrencyView;

    public UICurrencyViewReference? gemCurrencyView;

    /// <summary>Lamp Oil, under its cap, with the time to its next refill beneath.</summary>
    public UICurrencyViewReference? energyCurrencyView;

    public SceneObject? explorationHUD;

    public SceneObject? baseHUD;

    public SceneObject? debugMenu;

    public SceneObject? fpsCounter;

    /// <summary>The console of recent errors, which the console button shows.</summary>
    public UIDebugConsoleMenuReference? consoleMenu;

    protected override void OnStart()
    {
        bool showDebug = debugSettingsServiceLocator?.Get().ShouldShowDebugMenus() ?? false;
        debugMenu?.SetActive(showDebug);
        fpsCounter?.SetActive(showDebug);
        if (playerInventoryServiceLocator is null || constantParametersServiceLocator is null)
        {
            return;
        }
        IInventory inventory = playerInventoryServiceLocator.Get().GetInventory();
        IConstantParametersService constants = constantParametersServiceLocator.Get();
        Bind(woodCurrencyView, inventory, constants.GetWoodItem());
        Bind(stoneCurrencyView, inventory, constants.GetStoneItem());
        Bind(goldCurrencyView, inventory, constants.GetCoinItem());
        Bind(gemCurrencyView, inventory, constants.GetGemItem());
        Bind(energyCurrencyView, inventory, constants.GetEnergyItem());
        SwitchSubHUDs();
    }

    protected override void OnUpdate() => SwitchSubHUDs();

    [UICallable]
    public void OnTapConsoleMenuButton()
    {
        if (consoleMenu?.Get() is not { } console)
        {
            host.log.Warning("The HUD's console button has no console to show.", this);
            return;
        }
        console.Show();
    }

    private static void Bind(UICurrencyViewReference? view, IInventory inventory, IItem? item)
    {
        if (item is not null && view?.Get() is { } counter)
        {
            counter.ShowOwnedQuantityInInventory(inventory, item);
        }
    }

    // by the world's name, as the worlds are live copies of the constants' definitions
    private void SwitchSubHUDs()
    {
        if ((explorationHUD is null && baseHUD is null) || worldServiceLocator is null || constantParametersServiceLocator is null)
        {
            return;
        }
        string? current = worldServiceLocator.Get().GetCurrentWorld()?.GetName();
        IConstantParametersService constants = constantParametersServiceLocator.Get();
        SetActive(explorationHUD, current is not null && current == constants.GetCampaignWorld()?.GetName());
        SetActive(baseHUD, current is not null && current == constants.GetMainWorld()?.GetName());
    }

    private static void SetActive(SceneObject? target, bool active)
    {
        if (target is not null && target.activeSelf != active)
        {
            target.SetActive(active);
        }
    }
}

/// <summary>The HUD's badge updater: it writes no states of its own, only lights its proxy types.</summary>
[ContentType("uiHUDBadgeUpdater")]
public sealed class UIHUDBadgeUpdater : Lodestar.UI.Badge.Foundation.Implementation.UIBadgeUpdater
{
    public override void UpdateBadges()
    {
    }
}
