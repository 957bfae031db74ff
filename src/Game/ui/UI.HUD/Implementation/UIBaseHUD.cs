using System;
using System.Collections.Generic;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Campaign.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Failure.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.World.Interface;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;

namespace UI.HUD.Implementation;

/// <summary>
/// The main world's HUD: Explore chooses the mission to play and loads it in the campaign world; Voyages opens
/// the campaign menu. Explore takes, once free exploration is unlocked, the first exploration mission not yet
/// complete; before that, the onboarding mission of the last entry whose feature is unlocked. With none taken,
/// every exploration mission is reset and the first one loads fresh.
/// </summary>
[ContentType("uiBaseHUD")]
public sealed class UIBaseHUD : Behaviour
{
    public const string NoExplorationMissionsProblem = "lists no mission; Explore does nothing";

    public PersistenceServiceLocator? persistenceServiceLocator;
    public NavigationServiceLocator? navigationServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public WorldServiceLocator? worldServiceLocator;
    public FeatureUnlockServiceLocator? featureUnlockServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    public OnboardingMission[] onboardingMissions = [];

    /// <summary>The missions' blueprints (content/blueprints/campaign), in order; at least one.</summary>
    public Blueprint[] explorationMissions = [];

    public Feature? normalExplorationFeature;

    /// <summary>Where Voyages goes: the campaign menu's vertex.</summary>
    public NavigationVertex? voyagesVertex;

    /// <summary>Where Inventory goes: the inventory menu's vertex.</summary>
    public NavigationVertex? inventoryVertex;

    /// <summary>Where Heroes goes: the hero menu's vertex.</summary>
    public NavigationVertex? heroesVertex;

    /// <summary>Where Quests goes: the quest menu's vertex.</summary>
    public NavigationVertex? questsVertex;

    /// <summary>An onboarding mission and the feature whose unlock makes it Explore's choice.</summary>
    public sealed class OnboardingMission
    {
        public Feature? feature;

        public Blueprint? mission;
    }

    /// <summary>Forgets the mission's saved level, so that its next load is fresh; always a change.</summary>
    public readonly struct ResetMergeLevelMutator(string missionName) : IPersistenceMutator<CampaignWorldState>
    {
        public readonly string missionName = missionName;

        public bool TryExecute(CampaignWorldState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.stateGuidsByMissionName.Remove(missionName);
            didChangeState = true;
            return true;
        }
    }

    protected override void OnStart()
    {
        if (explorationMissions.Length == 0)
        {
            string message = contentOrigin is { } origin
                ? origin.Fault(nameof(explorationMissions), NoExplorationMissionsProblem).Message
                : "Base HUD '" + name + "': " + nameof(explorationMissions) + " " + NoExplorationMissionsProblem + ".";
            failureServiceLocator?.Get().Fail(message, sceneObject, false, false, false);
        }
    }

    [Engine.UI.UICallable]
    public void OnTapInventoryButton()
    {
        if (inventoryVertex is not null)
        {
            Require(navigationServiceLocator, "navigation").Get().GoTo(inventoryVertex);
        }
    }

    [Engine.UI.UICallable]
    public void OnTapHeroesButton()
    {
        if (heroesVertex is not null)
        {
            Require(navigationServiceLocator, "navigation").Get().GoTo(heroesVertex);
        }
    }

    [Engine.UI.UICallable]
    public void OnTapQuestsButton()
    {
        if (questsVertex is not null)
        {
            Require(navigationServiceLocator, "navigation").Get().GoTo(questsVertex);
        }
    }

    [Engine.UI.UICallable]
    public void OnTapVoyagesButton()
    {
        if (voyagesVertex is not null)
        {
            Require(navigationServiceLocator, "navigation").Get().GoTo(voyagesVertex);
        }
    }

    [Engine.UI.UICallable]
    public void OnTapExploreButton()
    {
        if (ChooseMission() is not { } mission)
        {
            return;
        }
        IConstantParametersService constants = Require(constantParametersServiceLocator, "constant parameters").Get();
        // a level that is not there is reported as the campaign world reports it, and the player stays here
        string levelName = mission.GetMergeLevelName();
        if (!host.content.TryGetResource(CampaignWorldController.MergeLevelsFolder, levelName, out Blueprint _))
        {
            string? refused = host.content.RefusedLinkProblem("resources/" + CampaignWorldController.MergeLevelsFolder + "/" + levelName + ContentLibrary.BlueprintExtension);
            failureServiceLocator?.Get().Fail(CampaignWorldController.MissingLevelMessage(levelName, refused), sceneObject, false, false, false);
            return;
        }
        NavigationVertex vertex = constants.GetCampaignWorldVertex()
            ?? throw new InvalidOperationException("The constant parameters name no campaign world vertex.");
        string worldName = constants.GetCampaignWorld()?.GetName()
            ?? throw new InvalidOperationException("The constant parameters name no campaign world.");
        Require(navigationServiceLocator, "navigation").Get().GoTo(vertex);
        ICampaignWorldController campaign = Require(worldServiceLocator, "world").Get().GetWorld(worldName)?.GetSceneObject().GetComponent<ICampaignWorldController>()
            ?? throw new InvalidOperationException("The campaign world '" + worldName + "' carries no campaign world controller.");
        campaign.Load(mission);
    }

    /// <summary>
    /// The mission Explore loads, resetting every exploration mission first when none is taken; none when no
    /// exploration mission is listed.
    /// </summary>
    public ICampaignMission? ChooseMission()
    {
        if (explorationMissions.Length == 0)
        {
            return null;
        }
        IFeatureUnlockService features = Require(featureUnlockServiceLocator, "feature unlock").Get();
        IPersistenceService persistence = Require(persistenceServiceLocator, "persistence").Get();
        ICampaignWorldState? state = persistence.GetSingletonState<ICampaignWorldState>();
        if (normalExplorationFeature is not null && features.IsFeatureUnlocked(normalExplorationFeature))
        {
            foreach (Blueprint blueprint in explorationMissions)
            {
                if (Mission(blueprint) is { } mission && !IsComplete(mission, state, persistence))
                {
                    return mission;
                }
            }
        }
        else
        {
            for (int i = onboardingMissions.Length - 1; i >= 0; i--)
            {
                OnboardingMission entry = onboardingMissions[i];
                if (entry.feature is not null && features.IsFeatureUnlocked(entry.feature) && Mission(entry.mission) is { } mission)
                {
                    return mission;
                }
            }
        }
        ResetExplorationMissions(state, persistence);
        return Mission(explorationMissions[0]);
    }

    /// <summary>Complete only with a saved level that meets every objective of the mission.</summary>
    public static bool IsComplete(ICampaignMission mission, ICampaignWorldState? state, IPersistenceService persistence)
    {
        if (state is null || !state.TryGetMergeLevelStateGuid(mission.GetName(), out Guid guid)
            || persistence.GetStateByGUID<IMergeLevelState>(guid) is not { } levelState)
        {
            return false;
        }
        IReadOnlyList<Merge.Objective.Interface.ExplorationObjective> objectives = mission.GetObjectives();
        for (int i = 0; i < objectives.Count; i++)
        {
            if (levelState.GetObjectiveProgress(mission.GetObjectiveIndex(objectives[i])) < objectives[i].GetRequiredQuantity())
            {
                return false;
            }
        }
        return true;
    }

    // without the campaign's state no mission has a saved level to forget
    private void ResetExplorationMissions(ICampaignWorldState? state, IPersistenceService persistence)
    {
        if (state is null)
        {
            return;
        }
        foreach (Blueprint blueprint in explorationMissions)
        {
            if (Mission(blueprint) is not { } mission)
            {
                continue;
            }
            string missionName = mission.GetName();
            if (state.TryGetMergeLevelStateGuid(missionName, out Guid guid))
            {
                persistence.DestroyState(guid);
            }
            persistence.MutateState(new ResetMergeLevelMutator(missionName));
        }
    }

    private static ICampaignMission? Mission(Blueprint? blueprint) => BlueprintDefinitions.Get<CampaignMissionReference>(blueprint)?.Get();

    private T Require<T>(T? locator, string what)
        where T : class =>
        locator ?? throw new InvalidOperationException("Base HUD '" + name + "' has no " + what + " service locator.");
}
