using System.Collections;
using Constants.Interface;
using Engine.Animation;
using Engine.Content;
using Engine.Scenes;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Interface;
using Merge.Encounter.Interface;
using Merge.Event.Interface;

namespace Merge.Game.Implementation;

/// <summary>
/// The board view of an enemy. When it is enabled or starts and its encounter is beaten, the enemy leaves:
/// the clear is counted at once, then after a second it plays "Die", and two seconds later the board object
/// goes and the beaten status with it. A leave cut short (the world went inactive) starts again at the next
/// enable without counting the clear twice.
/// </summary>
[ContentType("combatGridObjectView")]
public sealed class CombatGridObjectView : Behaviour
{
    public const float secondsBeforeDying = 1f;

    public const float secondsOfDying = 2f;

    public const string DieTrigger = "Die";

    /// <summary>The definition of the status of a beaten enemy (folder "Encounter Status").</summary>
    public Blueprint? encounterFinishedStatus;

    public EncounterServiceLocator? encounterServiceLocator;

    public MergeEventFactoryServiceLocator? mergeEventFactoryServiceLocator;

    public GameEventServiceLocator? gameEventServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    private Animator? animator;
    private Routine? leaving;

    /// <summary>True from the moment the beaten enemy starts to leave; taps are then ignored.</summary>
    public bool isBeingDestroyed { get; private set; }

    protected override void OnCreate() => animator = GetComponentInChildren<Animator>(true);

    protected override void OnEnable() => TryStartLeaving();

    protected override void OnStart() => TryStartLeaving();

    /// <summary>Starts the leave when the encounter is beaten, or restarts one that was cut short; true when it is leaving.</summary>
    public bool TryStartLeaving()
    {
        if (!sceneObject.activeInHierarchy)
        {
            return isBeingDestroyed;
        }
        if (isBeingDestroyed)
        {
            if (leaving is null || leaving.isDone)
            {
                leaving = StartRoutine(Leave());
            }
            return true;
        }
        if (!IsBeaten())
        {
            return false;
        }
        isBeingDestroyed = true;
        DispatchClear();
        leaving = StartRoutine(Leave());
        return true;
    }

    private bool IsBeaten()
    {
        IEncounter? encounter = GetComponentInParent<IEncounter>(true);
        if (encounter is null || encounterServiceLocator is null || BlueprintDefinitions.Get<IEncounterStatus>(encounterFinishedStatus) is not { } finished)
        {
            return false;
        }
        return encounterServiceLocator.Get().TryGetEncounterStatus(encounter.GetIdentifier(), out IEncounterStatus? status)
            && status.GetIdentifier() == finished.GetIdentifier();
    }

    private void DispatchClear()
    {
        IGridPlacementObject? placement = GetComponentInParent<IGridPlacementObject>(true);
        if (constantParametersServiceLocator?.Get().GetClearMergeEventType() is { } clear
            && mergeEventFactoryServiceLocator is not null && gameEventServiceLocator is not null)
        {
            IMergeEvent cleared = mergeEventFactoryServiceLocator.Get().CreateMergeEvent(new MergeEventSignature(clear, []), placement?.GetData());
            gameEventServiceLocator.Get().Dispatch(cleared);
        }
    }

    private IEnumerator Leave()
    {
        yield return new WaitForSeconds(secondsBeforeDying);
        if (!animator.IsDestroyed())
        {
            animator!.SetTrigger(DieTrigger);
        }
        yield return new WaitForSeconds(secondsOfDying);
        IEncounter? encounter = GetComponentInParent<IEncounter>(true);
        GetComponentInParent<IGridPlacementObject>(true)?.DestroySelf();
        if (encounter is not null)
        {
            encounterServiceLocator?.Get().ClearEncounterStatus(encounter.GetIdentifier());
        }
    }
}
