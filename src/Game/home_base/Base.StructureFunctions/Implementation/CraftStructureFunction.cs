/*
 * Carries a crafting order from start to delivery across two saved records: the appointment holds
 * the timing, and CraftStructureFunctionState holds the recipe name and quantity under the
 * structure's GUID. StartCrafting schedules the wait, links it to the structure and records the
 * order. Once the wait is over, CanHandleTap answers true and Execute turns to Collect; otherwise
 * Execute opens the screen through the base class. Collect finds the recipe again by its saved
 * name and releases the appointment only after the items are granted or the order proves
 * undeliverable. The structure's appointment, not the order record, tells whether an order is
 * open.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Base.Appointment.Interface;
using Constants.Interface;
using Craft.Event.Implementation;
using Craft.Event.Interface;
using Craft.Registry.Interface;
using Engine.Content;
using Engine.Rendering;
using Lodestar.Analytics.Interface;
using Lodestar.Appointment.Interface;
using Lodestar.Audio.Implementation;
using Lodestar.Base.Function.Interface;
using Lodestar.Base.Instance.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.UI.Doober.Interface;

namespace Base.StructureFunctions.Implementation;

/// <summary>
/// Crafts recipes in timed orders: the craft screen (its navigation vertex) charges an order and starts it
/// here; once the order is ready a tap collects its items, even beyond their capacity.
/// </summary>
[ContentType("craftStructureFunction")]
public sealed class CraftStructureFunction : NavigateStructureFunction
{
    public const string StartCraftAction = "start_craft";
    public const string CollectCraftAction = "collect_craft";

    /// <summary>Recipe blueprints, each with a <see cref="CraftRecipeReference"/> on its root, in the order the screen lists them.</summary>
    public List<Blueprint?> recipes = new();
    public AudioTrigger? craftAudioTrigger;

    /// <summary>
    /// Locators read through Require must be set, or the call that needs them throws and names the
    /// field. Those read with ?. are optional: without analytics nothing is logged, and without
    /// constants no craft or quest events go out, but orders still run.
    /// </summary>
    public AppointmentServiceLocator? appointmentServiceLocator;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public UIDooberServiceLocator? dooberServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public QuestEventFactoryServiceLocator? questEventFactoryServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public AnalyticsServiceLocator? analyticsServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    /// <summary>
    /// Recipe names Collect has already reported. The set lives on the function object, which
    /// structures of the same definition share, and it is not saved, so a name can be reported
    /// again after a restart.
    /// </summary>
    private readonly HashSet<string> reportedRecipeNames = new(StringComparer.Ordinal);

    /// <summary>
    /// Also used when the recipe is found but has no output item.
    /// </summary>
    public static string UnknownRecipeMessage(string structureName, string recipeName) =>
        "Structure '" + structureName + "' crafted recipe '" + recipeName + "', which is unknown; the craft is finished and cleared.";

    /// <summary>The recipes offered, in order; blueprints that hold no recipe are left out.</summary>
    public IReadOnlyList<ICraftRecipe> GetRecipes()
    {
        List<ICraftRecipe> found = new(recipes.Count);
        foreach (Blueprint? recipe in recipes)
        {
            if (BlueprintDefinitions.Get<ICraftRecipe>(recipe) is { } resolved)
            {
                found.Add(resolved);
            }
        }
        return found;
    }

    public override bool CanHandleTap(IStructureFunctionTarget target)
    {
        // Other kinds of appointment can sit on the same structure; without the type check a ready
        // one of those would be collected as a craft.
        if (StructureState(target) is not { } state || state.GetAppointmentType() != StructureAppointmentType.Craft)
        {
            return false;
        }
        // The empty GUID must be ruled out here, because the appointment service counts a GUID
        // that names no appointment as ready.
        Guid appointment = state.GetAppointmentGuid();
        return appointment != Guid.Empty && Require(appointmentServiceLocator).Get().IsAppointmentReady(appointment);
    }

    /// <summary>
    /// A ready order whose recipe no longer resolves gives no icon, yet its tap is still accepted
    /// so that Collect can clear it.
    /// </summary>
    public override Sprite? GetTapActionIconSprite(IStructureFunctionTarget target) =>
        CanHandleTap(target) && TryGetCraftedRecipe(target, out ICraftRecipe? recipe) ? recipe.GetOutput()?.GetIconSprite() : null;

    /// <summary>
    /// An appointment of whatever type ends idleness, not just a craft.
    /// </summary>
    public override bool IsIdle(IStructureFunctionTarget target) => target.GetAppointmentGuid() == Guid.Empty;

    public override void Execute(IStructureFunctionTarget target)
    {
        // Both taps and the context menu arrive here, so choosing the menu entry while an order is
        // ready collects it instead of opening the screen.
        if (CanHandleTap(target))
        {
            Collect(target);
            return;
        }
        base.Execute(target);
    }

    /// <summary>Starts an order the caller has paid for; while the structure has an appointment nothing starts.</summary>
    public void StartCrafting(IStructureFunctionTarget target, ICraftRecipe recipe, int quantity)
    {
        IPersistenceService persistence = Require(persistenceServiceLocator).Get();
        Guid guid = target.GetPersistentStateGuid();
        // The result is not used: the call makes sure a state exists under this GUID for
        // StartCraftMutator to write to.
        persistence.CreateOrGetState<CraftStructureFunctionState, ICraftStructureFunctionState>(guid);
        // Checked before anything is scheduled, since a second order would replace the link and
        // the record of one still running or waiting to be collected.
        if (target.GetAppointmentGuid() != Guid.Empty)
        {
            return;
        }
        IItem? output = recipe.GetOutput();
        string outputName = output?.GetName() ?? string.Empty;
        // One wait covers the whole order: 3 of a 1.5 second recipe make 4.5 seconds, so 4500 ms.
        // Rounding to whole milliseconds removes floating-point residue from the product. A
        // product of zero gives an order that is ready at once.
        double seconds = recipe.GetDuration().TotalSeconds * quantity;
        TimeSpan duration = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000d, MidpointRounding.AwayFromZero));
        Guid appointment = Require(appointmentServiceLocator).Get().ScheduleAppointment(duration);
        target.SetAppointment(appointment, StructureAppointmentType.Craft, outputName);
        // Saves the recipe's name rather than the recipe itself; Collect looks it up again in the
        // parameter registry, which also works after a reload.
        persistence.MutateState(new StartCraftMutator(guid, recipe.GetName(), quantity));
        // The event needs both an item and a configured event type; when either is missing it is
        // skipped and the order runs on.
        if (output is not null && constantParametersServiceLocator?.Get().GetStartCraftEventType() is { } start)
        {
            Require(gameEventServiceLocator).Get().Dispatch<ICraftEvent>(new CraftEvent(new CraftEventSignature(start, output)));
        }
        if (craftAudioTrigger is not null)
        {
            target.GetAudioClipPlayer()?.Play(craftAudioTrigger);
        }
        Log(target, StartCraftAction, outputName, quantity);
    }

    private void Collect(IStructureFunctionTarget target)
    {
        IPersistenceService persistence = Require(persistenceServiceLocator).Get();
        Guid guid = target.GetPersistentStateGuid();
        ICraftStructureFunctionState craft = persistence.CreateOrGetState<CraftStructureFunctionState, ICraftStructureFunctionState>(guid);
        IAppointmentService appointments = Require(appointmentServiceLocator).Get();
        // Two cases end here: the saved name finds no recipe, or the recipe has no output item.
        if (!TryGetCraftedRecipe(target, out ICraftRecipe? recipe) || recipe.GetOutput() is not { } output)
        {
            // an order nobody can deliver would take every tap for ever: it is reported once and dropped
            string recipeName = craft.GetRecipeName();
            if (reportedRecipeNames.Add(recipeName))
            {
                Fail(failureServiceLocator, UnknownRecipeMessage(target.GetName(), recipeName));
            }
            // If the appointment's own record is missing too, the service only reports it, and the
            // next line still frees the structure.
            appointments.FinishAppointment(target.GetAppointmentGuid());
            target.ClearAppointment();
            return;
        }
        int quantity = craft.GetQuantity();
        IItemTransaction transaction = Require(itemTransactionServiceLocator).Get().CreateTransaction(
            Require(playerInventoryServiceLocator).Get().GetInventory(), ItemTransactionCapacityExceedBehavior.ExceedLimit, false, sceneObject,
            [(output, quantity)]);
        if (!transaction.TryExecute(out IItemTransactionResult result))
        {
            // the order stays recorded and ready: nothing was delivered, so nothing is counted
            Fail(failureServiceLocator, result.GetDescription());
            return;
        }
        Vector2 spawn = target.GetDooberSpawnPosition();
        Require(dooberServiceLocator).Get().DispenseDoobers(transaction, new Vector3(spawn, 0f), null);
        // Finishing comes before clearing because the GUID is read from the target. Both wait
        // until the grant has succeeded, so a failed one can be tried again with another tap.
        appointments.FinishAppointment(target.GetAppointmentGuid());
        target.ClearAppointment();
        IGameEventService events = Require(gameEventServiceLocator).Get();
        IConstantParametersService? constants = constantParametersServiceLocator?.Get();
        // Quest progress needs the event type and the factory. One event carries the full
        // quantity, so an order of 5 counts as 5 from a single dispatch.
        if (constants?.GetCraftItemQuestEventType() is { } questType && questEventFactoryServiceLocator is not null)
        {
            QuestEventSignature signature = new(questType, [output.GetSceneObject()]);
            events.Dispatch(questEventFactoryServiceLocator.Get().CreateQuestEvent(signature, quantity));
        }
        if (constants?.GetCollectCraftEventType() is { } collected)
        {
            events.Dispatch<ICraftEvent>(new CraftEvent(new CraftEventSignature(collected, output)));
        }
        Log(target, CollectCraftAction, output.GetName(), quantity);
    }

    /// <summary>
    /// Only reads: a structure that never crafted has no state, so the name is null and the answer
    /// false. True does not prove an open order, since the name stays after collection.
    /// </summary>
    private bool TryGetCraftedRecipe(IStructureFunctionTarget target, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ICraftRecipe? recipe)
    {
        recipe = null;
        string? name = Require(persistenceServiceLocator).Get().GetStateByGUID<ICraftStructureFunctionState>(target.GetPersistentStateGuid())?.GetRecipeName();
        return !string.IsNullOrEmpty(name) && Require(parameterRegistryServiceLocator).Get().TryGetParameter(name, out recipe);
    }

    /// <summary>
    /// The structure's own state shares its GUID with the craft state; the type asked for picks
    /// between them.
    /// </summary>
    private IStructureState? StructureState(IStructureFunctionTarget target) =>
        Require(persistenceServiceLocator).Get().GetStateByGUID<IStructureState>(target.GetPersistentStateGuid());

    private void Log(IStructureFunctionTarget target, string action, string itemName, int quantity) =>
        analyticsServiceLocator?.Get().LogCustomEvent(StructureActions.Event, new KeyValuePair<string, object>[]
        {
            new("structure", target.GetName()),
            new("action", action),
            new("str_argument", itemName),
            new("int_argument", quantity),
        });

    /// <summary>Records the order just started.</summary>
    public readonly struct StartCraftMutator(Guid targetGuid, string recipeName, int quantity) : IGuidIndexedPersistenceMutator<CraftStructureFunctionState>
    {
        public Guid GetPersistenceStateGuid() => targetGuid;

        /// <summary>
        /// Replaces name and quantity together, so the record never mixes two orders, and reports a
        /// change even when the same order is repeated.
        /// </summary>
        public bool TryExecute(CraftStructureFunctionState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.recipeName = recipeName;
            persistentState.quantity = quantity;
            didChangeState = true;
            return true;
        }
    }
}

/// <summary>A crafter's last order; kept after it is collected.</summary>
[SavedType("CraftStructureFunctionState")]
public sealed class CraftStructureFunctionState : PersistentState, ICraftStructureFunctionState
{
    /// <summary>
    /// Key into the parameter registry; empty until a first order is recorded.
    /// </summary>
    public string recipeName = string.Empty;
    public int quantity;

    public string GetRecipeName() => recipeName;

    public int GetQuantity() => quantity;
}
