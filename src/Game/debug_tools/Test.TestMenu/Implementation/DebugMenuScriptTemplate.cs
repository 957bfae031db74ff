/*
 * Builds the debug menu's pages when the behaviour starts and holds the actions behind their
 * buttons. OnStart wraps each action in a button, groups the buttons into pages and hands the home
 * page to the DebugMenu, which keeps it and shows it on a tap. The actions run only when a button
 * is tapped, and they look up their services then, so an unset service locator does not stop the
 * menu from being built. An action that finds one missing sends a message through Report and
 * returns before changing anything.
 */
using System;
using System.Collections.Generic;
using Combat.Parameter.Interface;
using Combat.Simulation.Interface;
using Combat.World.Interface;
using Constants.Interface;
using Corvane.Debug;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Time.Interface;
using Lodestar.UI.Menu.DebugConsoleMenu.Interface;
using Lodestar.World.Interface;

namespace Test.TestMenu.Implementation;

/// <summary>
/// The game's debug pages: Home leads to Skip (the game clock forward), Get (resources into the main inventory,
/// up to their caps, shown at once), Misc (the frame-rate counter, the console) and Reset (the save wiped, then
/// the game quits).
/// </summary>
[ContentType("debugMenuScriptTemplate")]
public sealed class DebugMenuScriptTemplate : Behaviour
{
    public const string ResetSaveFileName = "current.wrapper";

    public TimeServiceLocator? timeServiceLocator;

    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;

    public ItemTransactionServiceLocator? itemTransactionServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public PersistenceServiceLocator? persistenceServiceLocator;

    /// <summary>
    /// May stay unset: Report then writes to the host's log instead.
    /// </summary>
    public FailureServiceLocator? failureServiceLocator;

    public DebugMenu? debugMenu;

    public CombatSimulationServiceLocator? combatSimulationServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    public WorldServiceLocator? worldServiceLocator;

    /// <summary>The Misc page's "Rehearse fight": these fighters on this layout, replayed in the combat world; it pays nothing.</summary>
    public List<Blueprint> rehearsalParty = new();

    /// <summary>
    /// The other side of the rehearsal. RehearseFight reads each blueprint as an ICombatUnitInfo,
    /// keeping the list's order and length.
    /// </summary>
    public List<Blueprint> rehearsalEnemies = new();

    /// <summary>
    /// Read as an ICombatConfiguration when the rehearsal runs, so the blueprint has to carry that
    /// definition.
    /// </summary>
    public Blueprint? rehearsalArena;

    /// <summary>What the Misc page's "Console" shows, as the HUD's console button does.</summary>
    public UIDebugConsoleMenuReference? consoleMenu;

    protected override void OnStart()
    {
        if (debugMenu is null)
        {
            host.log.Error("The debug menu script has no menu to fill.", this);
            return;
        }
        // The one menu, known to be non-null from here on, that the page buttons open their pages
        // in and that receives the home page.
        DebugMenu menu = debugMenu;
        DebugMenuData[] skip =
        [
            new("+1 min", () => Skip(TimeSpan.FromMinutes(1)), null),
            new("+1 hour", () => Skip(TimeSpan.FromHours(1)), null),
            new("+1 day", () => Skip(TimeSpan.FromDays(1)), null),
        ];
        // The quantity and the text stand twice in each entry, once for the button and once for
        // AddItem, whose copy of the text appears only in its reports; change both together.
        DebugMenuData[] get =
        [
            new("+10000 wood", () => AddItem(c => c.GetWoodItem(), 10000, "+10000 wood"), null),
            new("+10000 stone", () => AddItem(c => c.GetStoneItem(), 10000, "+10000 stone"), null),
            new("+10000 gold", () => AddItem(c => c.GetGoldItem(), 10000, "+10000 gold"), null),
            new("+100 axes", () => AddItem(c => c.GetAxeItem(), 100, "+100 axes"), null),
            new("+100 drills", () => AddItem(c => c.GetPickaxeItem(), 100, "+100 drills"), null),
            new("+100 hammers", () => AddItem(c => c.GetHammerItem(), 100, "+100 hammers"), null),
        ];
        // The first two entries do nothing, without a report, when there is no frame-rate counter
        // or console menu to act on.
        DebugMenuData[] misc =
        [
            new("Toggle FPS", () => FPSCounter.For(host)?.ToggleVisibility(), null),
            new("Console", () => consoleMenu?.Get()?.Show(), null),
            new("Rehearse fight", RehearseFight, null),
        ];
        DebugMenuData[] reset =
        [
            new("Reset game state", ResetGameState, null),
        ];
        // Comes after the four arrays because each page button captures its finished array;
        // tapping one adds a tab and replaces the buttons in the grid.
        DebugMenuData[] home =
        [
            DebugMenuData.NewPageData("Skip", skip, menu),
            DebugMenuData.NewPageData("Get", get, menu),
            DebugMenuData.NewPageData("Misc", misc, menu),
            DebugMenuData.NewPageData("Reset", reset, menu),
        ];
        // This also closes the menu, so only the home tab shows until someone taps it.
        menu.InitializeHomePage(new DebugMenuPageData("Home", home));
    }

    private void Skip(TimeSpan span)
    {
        if (timeServiceLocator is null)
        {
            Report("The debug menu has no time service locator; nothing was skipped.");
            return;
        }
        timeServiceLocator.Get().AdvanceTime(span);
    }

    /// <summary>One gain of the main inventory, stopping at the item's cap, shown at once; the result is not looked at.</summary>
    public void AddItem(Func<IConstantParametersService, IItem?> pick, int quantity, string buttonText)
    {
        if (constantParametersServiceLocator is null || playerInventoryServiceLocator is null || itemTransactionServiceLocator is null)
        {
            Report("The debug menu's \"" + buttonText + "\" is missing a service locator; nothing was granted.");
            return;
        }
        // The item is picked at the tap, not when the page was built, and a null pick ends here
        // before any transaction exists.
        if (pick(constantParametersServiceLocator.Get()) is not { } item)
        {
            Report("The debug menu's \"" + buttonText + "\" grants an item the constant parameters do not set; nothing was granted.");
            return;
        }
        // Fills up to the cap instead of refusing the whole gain: with 5000 wood held and a cap of
        // 12000, "+10000 wood" adds 7000.
        IItemTransaction transaction = itemTransactionServiceLocator.Get().CreateTransaction(
            playerInventoryServiceLocator.Get().GetInventory(), ItemTransactionCapacityExceedBehavior.FillUpToLimit, true, sceneObject,
            [(item, quantity)]);
        transaction.TryExecute(out _);
    }

    /// <summary>Decides a fight without a reward and replays it in the combat world.</summary>
    public void RehearseFight()
    {
        if (combatSimulationServiceLocator is null || navigationServiceLocator is null || worldServiceLocator is null || constantParametersServiceLocator is null)
        {
            Report("The debug menu's \"Rehearse fight\" is missing a service locator; no fight was shown.");
            return;
        }
        // Checked before the fight is simulated, since without a vertex there is nowhere to go to
        // show the result.
        if (constantParametersServiceLocator.Get().GetCombatWorldVertex() is not { } vertex)
        {
            Report("The constant parameters set no combat world vertex; no fight was shown.");
            return;
        }
        ICombatSimulationResult result = combatSimulationServiceLocator.Get().GetResult(
            null,
            BlueprintDefinitions.Get<ICombatConfiguration>(rehearsalArena),
            rehearsalParty.ConvertAll(b => BlueprintDefinitions.Get<ICombatUnitInfo>(b)),
            rehearsalEnemies.ConvertAll(b => BlueprintDefinitions.Get<ICombatUnitInfo>(b)),
            null);
        navigationServiceLocator.Get().GoTo(vertex);
        // Must follow GoTo, because the controller is looked up in whichever world is current at
        // this moment. If there is no current world, or it has no combat controller, the result is
        // dropped without a message.
        worldServiceLocator.Get().GetCurrentWorld()?.GetSceneObject().GetComponent<ICombatWorldController>()?.Show(result);
    }

    private void ResetGameState()
    {
        if (persistenceServiceLocator is null)
        {
            Report("The debug menu has no persistence service locator; the save was not reset.");
            return;
        }
        // Saving has to stop before the quit below, or a save made while shutting down could bring
        // the deleted state back.
        persistenceServiceLocator.Get().DeleteSaveAndStopSaving(ResetSaveFileName);
        host.Quit();
    }

    /// <summary>
    /// Shared by the actions for a missing locator or setting. It only tells the developer and does
    /// not throw, so each caller returns by itself right after.
    /// </summary>
    private void Report(string message)
    {
        if (failureServiceLocator is null)
        {
            host.log.Error(message, this);
            return;
        }
        failureServiceLocator.Get().Fail(message, sceneObject, false, false, false);
    }
}
