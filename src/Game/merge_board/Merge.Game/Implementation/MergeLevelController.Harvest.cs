using System;
using System.Collections.Generic;
using System.Numerics;
using Constants.Interface;
using Engine.Animation;
using Engine.Content;
using Engine.Scenes;
using Hero.Event.Interface;
using Hero.Parameter.Interface;
using Hero.Stable.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Object.Interface;
using Merge.Game.Interface;
using Merge.Objective.Implementation;

namespace Merge.Game.Implementation;

// The harvest queue, the tools and the hero avatars of the level controller, and the hero objectives.
public sealed partial class MergeLevelController : IGameEventListener<IHeroEvent>
{
    public const float AxeDistance = 0.8f;
    public const float PickaxeDistance = 1.45f;
    public const float HammerDistance = 1.0f;
    public const float DefaultDistance = 0.9f;
    public const float FailDistance = 0.8f;

    /// <summary>An avatar nearer than this takes the harvest; otherwise the avatars take turns.</summary>
    public const float NearbyAvatarDistance = 2.0f;

    /// <summary>Where the heroes of a level stand when the save has no pose for them, around the start location.</summary>
    public const int StartPositionCount = 5;

    /// <summary>The <see cref="MergeHeroAvatar"/> blueprint.</summary>
    public Blueprint? heroAvatarBlueprint;

    /// <summary>Played when the player cannot pay the tool; the refusal shows at its hit.</summary>
    public TimelineAsset? failInteractTimeline;
    public TimelineAsset? defaultInteractTimeline;
    public TimelineAsset? chopTimeline;
    public TimelineAsset? throwTimeline;
    public TimelineAsset? hammerTimeline;

    /// <summary>The three tools the avatars hold; shared, and back in <see cref="unusedToolContainer"/> before each dispatch.</summary>
    public SceneObject? equippableAxe;
    public SceneObject? equippableDynamite;
    public SceneObject? equippableHammer;
    public SceneObject[] allTools = [];
    public SceneObject? unusedToolContainer;

    public HeroStableServiceLocator? heroStableServiceLocator;

    /// <summary>Harvests waiting for an avatar, in tap order.</summary>
    private readonly List<ScheduledHarvest> scheduledHarvests = new();

    /// <summary>In creation order.</summary>
    private readonly List<MergeHeroAvatar> heroAvatars = new();

    /// <summary>The same avatars, taking turns for harvests no avatar stands near.</summary>
    private readonly Queue<MergeHeroAvatar> orderedHeroAvatarQueue = new();

    /// <summary>The harvest an avatar is performing; none while the queue is free.</summary>
    private ScheduledHarvest? currentHarvest;

    public void ToggleHarvest(IMergeChainElementInstance objectToHarvest, IHarvestInteraction harvestInteraction)
    {
        for (int i = 0; i < scheduledHarvests.Count; i++)
        {
            if (ReferenceEquals(scheduledHarvests[i].objectToHarvest, objectToHarvest))
            {
                scheduledHarvests.RemoveAt(i);
                return;
            }
        }
        scheduledHarvests.Add(new ScheduledHarvest(objectToHarvest, harvestInteraction));
    }

    public void FinishCurrentHarvest() => currentHarvest = null;

    /// <summary>Whether an avatar is performing a harvest, so that later taps only queue.</summary>
    public bool IsHarvesting() => currentHarvest is not null;

    /// <summary>Whether the object waits in the queue (the harvest being performed does not).</summary>
    public bool IsHarvestScheduled(IMergeChainElementInstance objectToHarvest)
    {
        foreach (ScheduledHarvest scheduled in scheduledHarvests)
        {
            if (ReferenceEquals(scheduled.objectToHarvest, objectToHarvest))
            {
                return true;
            }
        }
        return false;
    }

    public int GetScheduledHarvestCount() => scheduledHarvests.Count;

    /// <summary>The avatars of the level, in creation order.</summary>
    public IReadOnlyList<MergeHeroAvatar> GetHeroAvatars() => heroAvatars;

    public void ReclaimTools()
    {
        foreach (SceneObject tool in allTools)
        {
            if (!tool.IsDestroyed())
            {
                tool.SetParent(unusedToolContainer);
            }
        }
    }

    public void HandleEvent(IHeroEvent gameEvent)
    {
        IHeroEventType? type = gameEvent.GetEventType();
        IHero? eventHero = gameEvent.GetHero();
        Count(objective => objective is ExplorationHeroObjective heroObjective
            && type is not null && ReferenceEquals(heroObjective.GetHeroEventType(), type)
            && eventHero is not null && ReferenceEquals(heroObjective.GetHero(), eventHero));
    }

    private void SubscribeToHeroEvents(IGameEventService bus, IConstantParametersService constants)
    {
        foreach (IHeroEventType? type in new[] { constants.GetUnlockRewardHeroEventType(), constants.GetUnlockMonologueHeroEventType() })
        {
            if (type is not null)
            {
                bus.AddListener<IHeroEvent>(new HeroEventSignature(type), this);
            }
        }
    }

    /// <summary>Forgets the queue and the avatars of the level before; their models go with the avatar container's children.</summary>
    private void ResetHarvests()
    {
        foreach (MergeHeroAvatar avatar in heroAvatars)
        {
            if (!avatar.IsDestroyed())
            {
                avatar.AbandonHarvest();
            }
        }
        // a tool in an old avatar's hand would go with it at the end of the frame
        ReclaimTools();
        heroAvatars.Clear();
        orderedHeroAvatarQueue.Clear();
        scheduledHarvests.Clear();
        currentHarvest = null;
    }

    /// <summary>One avatar per hero of the campaign party: where the save last put it, else at its start position.</summary>
    private void CreateHeroAvatars(Vector3 startPosition)
    {
        if (heroAvatarBlueprint is null || heroStableServiceLocator is null || persistenceServiceLocator is null)
        {
            return;
        }
        IHeroStableService stable = heroStableServiceLocator.Get();
        IHeroPartyState? party = stable.GetCampaignParty();
        if (party is null)
        {
            return;
        }
        float x = startPosition.X, z = startPosition.Z;
        Vector3[] startPositions =
        [
            startPosition, new(x - 1f, 0f, z + 1f), new(x + 1f, 0f, z - 1f), new(x - 1f, 0f, z - 1f), new(x + 1f, 0f, z + 1f),
        ];
        IMergeLevelState? levelState = mergeLevelStateGuid == Guid.Empty ? null : persistenceServiceLocator.Get().GetStateByGUID<IMergeLevelState>(mergeLevelStateGuid);
        Vector3 defaultForward = Vector3.Normalize(new Vector3(-1f, 0f, -1f));
        int heroIndex = 0;
        party.ForEachHeroStateGuid(heroStateGuid =>
        {
            IHeroState? heroState = persistenceServiceLocator.Get().GetStateByGUID<IHeroState>(heroStateGuid);
            // a party member without a definition is reported by the stable and stays off the board
            if (heroState is null || stable.GetHero(heroState.GetName()) is not { } hero)
            {
                return;
            }
            SceneObject made = heroAvatarBlueprint.Instantiate(heroAvatarContainer ?? sceneObject);
            if (made.GetComponent<MergeHeroAvatar>() is not { } avatar)
            {
                host.log.Error("The hero avatar blueprint '" + heroAvatarBlueprint.path + "' has no hero avatar on its root.", this);
                made.DestroySelf();
                return;
            }
            avatar.Initialize(hero, this, objectGridController);
            if (levelState is not null && levelState.TryGetHeroPosition(hero.GetName(), out Vector3 saved) && levelState.TryGetHeroForward(hero.GetName(), out Vector3 forward))
            {
                avatar.transform.position = saved;
                avatar.SetForward(forward);
            }
            else
            {
                // only five spots around the start location: later heroes wait on the location itself
                avatar.transform.position = heroIndex < StartPositionCount ? startPositions[heroIndex] : startPosition;
                avatar.SetForward(defaultForward);
            }
            heroAvatars.Add(avatar);
            orderedHeroAvatarQueue.Enqueue(avatar);
            heroIndex++;
        });
    }

    /// <summary>Hands the first queued harvest to an avatar when none is current.</summary>
    private void DispatchHarvest()
    {
        if (currentHarvest is not null || scheduledHarvests.Count == 0)
        {
            return;
        }
        ScheduledHarvest harvest = scheduledHarvests[0];
        scheduledHarvests.RemoveAt(0);
        currentHarvest = harvest;
        IMergeChainElementInstance target = harvest.objectToHarvest;
        if (target.IsDestroyed())
        {
            currentHarvest = null;
            return;
        }
        ReclaimTools();
        ChooseTool(harvest.harvestInteraction, target, out SceneObject? tool, out TimelineAsset? timeline, out float distance);
        MergeHeroAvatar? avatar = ChooseAvatar(target.GetSceneObject().transform.position);
        if (avatar is null)
        {
            // nobody to send: the step runs at once and the queue stays free
            harvest.harvestInteraction.DoHarvest(target);
            FinishCurrentHarvest();
            return;
        }
        avatar.ShowHarvest(target.GetGridTenant().GetGridPlacement().coordinate, harvest.harvestInteraction, target, timeline, tool, distance);
        SaveHeroPose(avatar);
    }

    /// <summary>Saves where the avatar stands and faces as its hero's pose in the level, and as the last updated hero position.</summary>
    public void SaveHeroPose(MergeHeroAvatar avatar)
    {
        if (mergeLevelStateGuid != Guid.Empty && avatar.hero is { } hero)
        {
            Vector3 position = avatar.transform.position;
            Vector3 forward = avatar.GetForward();
            persistenceServiceLocator?.Get().MutateState(new SetHeroStateMutator(mergeLevelStateGuid, hero.GetName(), position.X, position.Z, forward.X, forward.Z));
        }
    }

    private void ChooseTool(IHarvestInteraction interaction, IMergeChainElementInstance target, out SceneObject? tool, out TimelineAsset? timeline, out float distance)
    {
        if (!interaction.CanHarvest(target))
        {
            tool = null;
            timeline = failInteractTimeline;
            distance = FailDistance;
            return;
        }
        IItem? required = interaction.GetRequiredItem();
        IConstantParametersService? constants = constantParametersServiceLocator?.Get();
        if (required is not null && ReferenceEquals(required, constants?.GetAxeItem()))
        {
            (tool, timeline, distance) = (equippableAxe, chopTimeline, AxeDistance);
        }
        else if (required is not null && ReferenceEquals(required, constants?.GetPickaxeItem()))
        {
            (tool, timeline, distance) = (equippableDynamite, throwTimeline, PickaxeDistance);
        }
        else if (required is not null && ReferenceEquals(required, constants?.GetHammerItem()))
        {
            (tool, timeline, distance) = (equippableHammer, hammerTimeline, HammerDistance);
        }
        else
        {
            (tool, timeline, distance) = (null, defaultInteractTimeline, DefaultDistance);
        }
    }

    /// <summary>The avatar nearest the object when one stands under 2.0 from it (ties: the earlier made); otherwise the next in turn.</summary>
    private MergeHeroAvatar? ChooseAvatar(Vector3 objectPosition)
    {
        MergeHeroAvatar? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (MergeHeroAvatar avatar in heroAvatars)
        {
            float distance = Vector3.Distance(avatar.transform.position, objectPosition);
            if (distance < nearestDistance)
            {
                nearest = avatar;
                nearestDistance = distance;
            }
        }
        if (nearest is null || nearestDistance < NearbyAvatarDistance)
        {
            return nearest;
        }
        MergeHeroAvatar next = orderedHeroAvatarQueue.Dequeue();
        orderedHeroAvatarQueue.Enqueue(next);
        return next;
    }

    /// <summary>One tapped object waiting for its harvest, with the interaction that harvests it.</summary>
    public sealed class ScheduledHarvest
    {
        public readonly IMergeChainElementInstance objectToHarvest;
        public readonly IHarvestInteraction harvestInteraction;

        public ScheduledHarvest(IMergeChainElementInstance objectToHarvest, IHarvestInteraction harvestInteraction)
        {
            this.objectToHarvest = objectToHarvest;
            this.harvestInteraction = harvestInteraction;
        }
    }
}
