using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Main.Interface;
using HomeBase = Lodestar.Base.Instance.Implementation.Base;

namespace Main.Implementation;

/// <summary>
/// Builds the home base once, the first time the main world becomes active in a run: from the saved base
/// state when there is one, otherwise afresh, telling the quests every structure's starting level. A
/// main-world state whose base state is gone (a damaged save) is reported and the base is built afresh,
/// as for a first start.
/// </summary>
[ContentType("mainWorldController")]
public sealed class MainWorldController : Behaviour
{
    public HomeBase? baseToLoad;
    public Transform? structureContainer;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public QuestEventFactoryServiceLocator? questEventFactoryServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    private bool hasLoaded;

    public static string MissingBaseStateMessage(Guid baseStateGuid) =>
        "The main world's base state " + baseStateGuid.ToString("D") + " is missing; the base is built afresh.";

    /// <summary>True once the base has been built in this run.</summary>
    public bool isLoaded => hasLoaded;

    protected override void OnStart() => LoadOnce();

    /// <summary>Builds the base unless it has been built in this run already.</summary>
    public void LoadOnce()
    {
        if (hasLoaded || baseToLoad is null || structureContainer is null || persistenceServiceLocator is null)
        {
            return;
        }
        hasLoaded = true;
        IPersistenceService persistence = persistenceServiceLocator.Get();
        if (persistence.GetSingletonState<IMainWorldState>() is { } mainWorld)
        {
            Guid saved = mainWorld.GetBaseStateGuid();
            if (persistence.GetStateByGUID<IBaseState>(saved) is not null)
            {
                baseToLoad.Load(structureContainer, saved);
                return;
            }
            failureServiceLocator?.Get().Fail(MissingBaseStateMessage(saved), sceneObject, false, false, false);
        }
        else
        {
            persistence.CreateSingletonState<MainWorldState, IMainWorldState>();
        }
        Guid fresh = baseToLoad.Load(structureContainer, null);
        persistence.MutateState(new SetBaseMutator(fresh));
        DispatchStartingLevels(persistence, fresh);
    }

    private void DispatchStartingLevels(IPersistenceService persistence, Guid baseStateGuid)
    {
        if (persistence.GetStateByGUID<IBaseState>(baseStateGuid) is not { } baseState
            || constantParametersServiceLocator?.Get().GetBuildStructureQuestEventType() is not { } questType
            || questEventFactoryServiceLocator is null || gameEventServiceLocator is null)
        {
            return;
        }
        IQuestEventFactoryService factory = questEventFactoryServiceLocator.Get();
        IGameEventService bus = gameEventServiceLocator.Get();
        foreach (Guid structureStateGuid in baseState.GetStructureStateGuids())
        {
            if (persistence.GetStateByGUID<IStructureState>(structureStateGuid) is not { } structureState
                || !TryFindStructure(structureState.GetStructureName(), out IStructure? structure))
            {
                continue;
            }
            bus.Dispatch(factory.CreateQuestEvent(new QuestEventSignature(questType, [structure.GetSceneObject()]), structureState.GetLevel()));
        }
    }

    // a saved name is the registry's key (the object name) or, for a definition with a display name, its GetName
    private bool TryFindStructure(string structureName, [NotNullWhen(true)] out IStructure? structure)
    {
        structure = null;
        if (parameterRegistryServiceLocator is null)
        {
            return false;
        }
        IParameterRegistryService parameters = parameterRegistryServiceLocator.Get();
        if (parameters.TryGetParameter(structureName, out structure))
        {
            return true;
        }
        IReadOnlyList<IStructure> all = parameters.GetAllParameters<IStructure>(null);
        for (int i = 0; i < all.Count; i++)
        {
            if (string.Equals(all[i].GetName(), structureName, StringComparison.Ordinal))
            {
                structure = all[i];
                return true;
            }
        }
        return false;
    }

    /// <summary>Points the main-world state at the base's state.</summary>
    public readonly struct SetBaseMutator(Guid baseStateGuid) : IPersistenceMutator<MainWorldState>
    {
        public bool TryExecute(MainWorldState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.baseStateGuid = baseStateGuid;
            didChangeState = true;
            return true;
        }
    }
}

/// <summary>The player's main-world record.</summary>
[SavedType("MainWorldState")]
public sealed class MainWorldState : PersistentState, IMainWorldState
{
    public Guid baseStateGuid;

    public Guid GetBaseStateGuid() => baseStateGuid;
}
