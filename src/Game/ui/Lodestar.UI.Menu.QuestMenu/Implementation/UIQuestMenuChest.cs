/*
 * Runs the reward chests of a quest cycle and lights the quest badges, both by polling the quest
 * state service. A chest works out its state each fixed step and switches on the matching view; a
 * tap on an unlocked one claims it through the service and shows the resulting transaction in a
 * new reward menu. The badge updater asks the same service what can be claimed and passes the
 * answers to the badge service. Neither class records claims itself, so a chest turns open only
 * when the service reports it claimed.
 */
using System;
using System.Collections.Generic;
using Engine.Audio;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.Registry.Interface;
using Lodestar.Quest.State.Interface;
using Lodestar.UI.Badge.Foundation.Interface;
using Lodestar.UI.Badge.Foundation.Implementation;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Menu.RewardMenu.Interface;

namespace Lodestar.UI.Menu.QuestMenu.Implementation;

/// <summary>One reward chest of a cycle: locked until the shown points reach its threshold, then glowing, open once claimed.</summary>
[ContentType("uiQuestMenuChest")]
public sealed class UIQuestMenuChest : UIView
{
    public const string NotReadyMessage = "That chest is not ready to be claimed yet.";

    /// <summary>
    /// The numbers are positions in the states array that OnStart builds, so both must keep the
    /// same order.
    /// </summary>
    public enum State
    {
        Locked = 0,
        Unlocked = 1,
        Open = 2,
    }

    public AudioServiceLocator? audioServiceLocator;
    public QuestRegistryServiceLocator? questRegistryServiceLocator;
    public QuestStateServiceLocator? questStateServiceLocator;
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    public UICanvasLayerLocator? menuLayerLocator;

    public Blueprint? rewardMenuBlueprint;

    public AudioClip? openChestAudioClip;

    public SceneObject? lockedState;
    public SceneObject? unlockedState;
    public SceneObject? openState;

    private int index;
    private IQuestCycle questCycle;
    /// <summary>
    /// Empty until OnStart, so an earlier UpdateState sets currentState but switches no view.
    /// </summary>
    private SceneObject?[] states = [];
    private State currentState = State.Locked;
    private bool started;

    /// <summary>
    /// Works before or after the chest's own start: before it, the values are only stored and
    /// OnStart applies them; after it, the views are updated at once for the new index and cycle.
    /// </summary>
    public void Initialize(int index, IQuestCycle questCycle)
    {
        this.index = index;
        this.questCycle = questCycle;
        if (started)
        {
            UpdateState();
        }
    }

    public State GetCurrentState() => currentState;

    public int GetIndex() => index;

    protected override void OnCreate()
    {
        base.OnCreate();
        GetComponent<Button>()?.onClick.AddListener(OnTap);
    }

    protected override void OnStart()
    {
        states = [lockedState, unlockedState, openState];
        started = true;
        // Shows the right view immediately, without waiting for the first fixed step.
        UpdateState();
    }

    protected override void OnFixedUpdate() => UpdateState();

    [UICallable]
    public void OnTap()
    {
        // Taps on a locked or open chest are ignored without a message.
        if (currentState != State.Unlocked || questStateServiceLocator is null)
        {
            return;
        }
        // currentState dates from the last update, so the service decides whether the claim still
        // holds. A refusal shows the message and opens no menu.
        if (!questStateServiceLocator.Get().TryClaimCyclicQuestRewardChest(questCycle, index, out IItemTransaction? pending))
        {
            failureServiceLocator?.Get().Fail(NotReadyMessage, sceneObject, false, true, false);
            return;
        }
        SceneObject layer = menuLayerLocator?.Get()?.GetRectTransform()?.sceneObject
            ?? throw new InvalidOperationException("Chest '" + name + "' finds no menu layer for its reward menu.");
        IUIRewardMenu menu = rewardMenuBlueprint?.Instantiate(layer).GetComponent<IUIRewardMenu>()
            ?? throw new InvalidOperationException("Chest '" + name + "' has no reward menu blueprint.");
        // The menu shows the transaction the claim returned, so the claim has to come first.
        // currentState is not touched here; a later fixed step reads the claim from the service
        // and switches to the open view.
        menu.ShowTransaction(pending);
        if (openChestAudioClip is not null)
        {
            audioServiceLocator?.Get().GetAudioSourceForUI()?.PlayOneShot(openChestAudioClip, 1f);
        }
    }

    private void UpdateState()
    {
        if (questStateServiceLocator is null)
        {
            return;
        }
        IQuestStateService state = questStateServiceLocator.Get();
        // Claimed is tested first, so a claimed chest is Open whatever the second check would
        // answer.
        currentState = state.IsCyclicQuestRewardChestClaimed(questCycle, index) ? State.Open
            : state.CanClaimCyclicQuestRewardChest(questCycle, index) ? State.Unlocked
            : State.Locked;
        for (int i = 0; i < states.Length; i++)
        {
            // Compares before switching, so SetActive is called only on a change. For Unlocked,
            // view 1 goes on and views 0 and 2 go off; a view that is not assigned is skipped.
            if (states[i] is { } view && view.activeSelf != (i == (int)currentState))
            {
                view.SetActive(i == (int)currentState);
            }
        }
    }
}

/// <summary>
/// Lights the quest badges every frame: each daily, weekly and campaign row's (type, index) while its quest can
/// be claimed, and each cycle's chest type while one of its chests can be opened; then its base lights the proxies.
/// </summary>
[ContentType("uiQuestBadgeUpdater")]
public sealed class UIQuestBadgeUpdater : UIBadgeUpdater
{
    public QuestStateServiceLocator? questStateServiceLocator;
    public QuestRegistryServiceLocator? questRegistryServiceLocator;

    /// <summary>Badge type blueprints, shared with the rows, tabs and HUD button that show them.</summary>
    public Blueprint? dailyQuestBadgeType;
    public Blueprint? dailyQuestRewardChestBadgeType;
    public Blueprint? weeklyQuestBadgeType;
    public Blueprint? weeklyQuestRewardChestBadgeType;
    public Blueprint? campaignQuestBadgeType;

    /// <summary>
    /// A quest's position in these lists is its badge index and must match the index the quest
    /// panel gives the row.
    /// </summary>
    private IReadOnlyList<IQuest>? daily;
    private IReadOnlyList<IQuest>? weekly;
    private IReadOnlyList<IQuest>? campaignQuests;

    public override void UpdateBadges()
    {
        // With one of the three services missing nothing is written, and the badges keep the state
        // they had.
        if (questStateServiceLocator is null || questRegistryServiceLocator is null || badgeServiceLocator is null)
        {
            return;
        }
        IQuestStateService state = questStateServiceLocator.Get();
        IQuestRegistryService registry = questRegistryServiceLocator.Get();
        IUIBadgeStateService badges = badgeServiceLocator.Get();
        // the registry's lists are fixed once the folders are loaded: taken once, not made every frame
        daily ??= registry.GetAllCyclicQuests(IQuestCycle.Daily);
        weekly ??= registry.GetAllCyclicQuests(IQuestCycle.Weekly);
        campaignQuests ??= registry.GetAllCampaignQuests();
        UpdateCycle(IQuestCycle.Daily, daily, dailyQuestBadgeType, dailyQuestRewardChestBadgeType, state, badges);
        UpdateCycle(IQuestCycle.Weekly, weekly, weeklyQuestBadgeType, weeklyQuestRewardChestBadgeType, state, badges);
        // When the blueprint yields no badge type, the campaign badges are left alone and the
        // other kinds are still updated.
        if (Type(campaignQuestBadgeType) is { } campaign)
        {
            IReadOnlyList<IQuest> quests = campaignQuests;
            for (int i = 0; i < quests.Count; i++)
            {
                // False is written too, which puts the badge out once the rewards are claimed.
                badges.SetBadgeState(campaign, i, state.CanClaimQuestRewards(quests[i]));
            }
        }
    }

    /// <summary>
    /// Quest badges get one state per row index, while the chests of a cycle share a single badge
    /// without an index. Each type is optional and skipped on its own.
    /// </summary>
    private static void UpdateCycle(IQuestCycle cycle, IReadOnlyList<IQuest> quests, Blueprint? questType, Blueprint? chestType, IQuestStateService state, IUIBadgeStateService badges)
    {
        if (Type(questType) is { } quest)
        {
            for (int i = 0; i < quests.Count; i++)
            {
                badges.SetBadgeState(quest, i, state.CanClaimQuestRewards(quests[i]));
            }
        }
        if (Type(chestType) is { } chest)
        {
            bool any = false;
            // Stops at the first chest that can be claimed: if chest 0 cannot and chest 1 can,
            // chest 2 is not asked. With no chests the result stays false and the badge goes out.
            for (int i = 0; i < state.GetNumCyclicQuestRewardChests() && !any; i++)
            {
                any = state.CanClaimCyclicQuestRewardChest(cycle, i);
            }
            badges.SetBadgeState(chest, any);
        }
    }

    private static IUIBadgeType? Type(Blueprint? blueprint) => Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IUIBadgeType>(blueprint);
}
