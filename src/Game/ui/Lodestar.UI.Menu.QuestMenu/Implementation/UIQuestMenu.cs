/*
 * Builds and refreshes the quest screen. The root hands the daily and weekly panels their cycle
 * during creation, because each panel picks its quests by that cycle when it starts. On start a
 * panel makes one row per quest, runs its own StartPanel step and sorts; each fixed step then
 * refreshes the rows, and a cyclic panel also updates its points, bar and countdown. Sorting moves
 * only the rows' scene objects, and runs again when a panel is enabled or a row reports a claimed
 * reward.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.Registry.Interface;
using Lodestar.Quest.State.Interface;
using Lodestar.Time.Interface;
using Lodestar.UI.Badge.Foundation.Interface;
using Lodestar.UI.Doober.Interface;
using Lodestar.UI.Foundation.Implementation;

namespace Lodestar.UI.Menu.QuestMenu.Implementation;

/// <summary>The quest screen: the daily, weekly and campaign panels under their tabs.</summary>
[ContentType("uiQuestMenu")]
public sealed class UIQuestMenu : UIRootController
{
    public UICyclicQuestMenu? dailyQuestMenu;
    public UICyclicQuestMenu? weeklyQuestMenu;
    public UICampaignQuestMenu? campaignQuestMenu;

    protected override void OnCreate()
    {
        base.OnCreate();
        dailyQuestMenu?.Initialize(IQuestCycle.Daily);
        weeklyQuestMenu?.Initialize(IQuestCycle.Weekly);
    }
}

/// <summary>What both kinds of panel do with their rows: make them once, refresh them each fixed step, sort them.</summary>
public abstract class UIQuestPanel : UIRootController
{
    public QuestRegistryServiceLocator? questRegistryServiceLocator;
    public QuestStateServiceLocator? questStateServiceLocator;

    /// <summary>A badge type blueprint (its definition object carries the <c>uiBadgeType</c>).</summary>
    public Blueprint? questViewBadgeType;

    public Blueprint? questViewBlueprint;

    public RectTransform? questViewContainer;

    /// <summary>
    /// Stays in registry order, because a row's position here is the index it was initialized with;
    /// the sorted order exists only as sibling indexes.
    /// </summary>
    protected readonly List<UIQuestView> questViews = new();

    /// <summary>
    /// Working copy of the rows, refilled on each sort so that its storage is reused.
    /// </summary>
    private readonly List<UIQuestView> sorted = new();

    public IReadOnlyList<UIQuestView> GetQuestViews() => questViews;

    /// <summary>
    /// The order returned here numbers the rows. UIQuestBadgeUpdater numbers the same registry
    /// lists by position, so a filter or reordering here would pair rows with other quests' badges.
    /// </summary>
    protected abstract IReadOnlyList<IQuest> GetQuests(IQuestRegistryService registry);

    protected override void OnStart()
    {
        IQuestRegistryService registry = Require(questRegistryServiceLocator).Get();
        IUIBadgeType? badgeType = Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IUIBadgeType>(questViewBadgeType);
        IReadOnlyList<IQuest> quests = GetQuests(registry);
        // Without a container the rows go directly under the panel.
        SceneObject container = questViewContainer?.sceneObject ?? sceneObject;
        for (int i = 0; i < quests.Count; i++)
        {
            UIQuestView view = Require(questViewBlueprint).Instantiate(container).GetComponent<UIQuestView>()
                ?? throw new InvalidOperationException("Quest panel '" + name + "' has a row blueprint without a quest row.");
            view.Initialize(quests[i], badgeType, i);
            // A claim can complete a quest's rewards, which moves its row behind the unclaimed
            // ones.
            view.ClaimedReward += (_, _) => SortQuestViews();
            questViews.Add(view);
        }
        StartPanel();
        SortQuestViews();
    }

    protected virtual void StartPanel()
    {
    }

    /// <summary>
    /// If this runs before OnStart has made the rows, the empty-list check in SortQuestViews ends
    /// it at once.
    /// </summary>
    protected override void OnEnable() => SortQuestViews();

    protected override void OnFixedUpdate()
    {
        foreach (UIQuestView view in questViews)
        {
            view.Refresh();
        }
    }

    /// <summary>Rows not fully claimed first, then by progress ÷ required descending, then by the stored description; stable.</summary>
    public void SortQuestViews()
    {
        if (questViews.Count == 0 || questStateServiceLocator is null)
        {
            return;
        }
        IQuestStateService state = questStateServiceLocator.Get();
        sorted.Clear();
        sorted.AddRange(questViews);
        List<(UIQuestView view, bool claimed, float ratio, string description, int index)> keyed = new(sorted.Count);
        for (int i = 0; i < sorted.Count; i++)
        {
            // Rows join the list only after Initialize, so their quest is taken to be set.
            IQuest quest = sorted[i].quest!;
            // The cast keeps the fraction: 3 of 4 gives 0.75. Keys are read once per row, so the
            // comparison works on fixed values and asks the service nothing.
            keyed.Add((sorted[i], state.AreAllQuestRewardsClaimed(quest), (float)state.GetProgress(quest) / state.GetRequiredQuantity(quest), quest.GetDescription(), i));
        }
        // False compares before true, so unclaimed rows lead. Unclaimed rows at 0.5 and 0.75 and a
        // claimed one at 1 end as 0.75, 0.5, claimed. List.Sort is not stable by itself, so the
        // starting index settles the last tie.
        keyed.Sort((a, b) =>
        {
            int order = a.claimed.CompareTo(b.claimed);
            if (order == 0)
            {
                // The operands are swapped to put the higher ratio first.
                order = b.ratio.CompareTo(a.ratio);
            }
            if (order == 0)
            {
                order = string.CompareOrdinal(a.description, b.description);
            }
            return order != 0 ? order : a.index.CompareTo(b.index);
        });
        // Indexes start at 0, which puts the rows ahead of other children in the same container.
        for (int i = 0; i < keyed.Count; i++)
        {
            keyed[i].view.sceneObject.SetSiblingIndex(i);
        }
    }

    /// <summary>The rows in the order the layout shows them.</summary>
    public List<UIQuestView> GetShownOrder()
    {
        // Sorts a copy, since questViews must keep the order its indexes come from.
        List<UIQuestView> shown = new(questViews);
        shown.Sort((a, b) => a.sceneObject.siblingIndex.CompareTo(b.sceneObject.siblingIndex));
        return shown;
    }

    /// <summary>
    /// Turns an unassigned reference into an exception that names the panel and the missing type.
    /// </summary>
    protected T Require<T>(T? value)
        where T : class =>
        value ?? throw new InvalidOperationException("Quest panel '" + name + "' misses a " + typeof(T).Name + ".");
}

/// <summary>One cycle's panel: its rows, the points bar and count, the countdown to the refresh and the chests.</summary>
[ContentType("uiCyclicQuestMenu")]
public sealed class UICyclicQuestMenu : UIQuestPanel
{
    public const string RefreshesInPrefix = "Refreshes In: ";

    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public UIDooberServiceLocator? dooberServiceLocator;
    public TimeServiceLocator? timeServiceLocator;

    public UILabel? timeUntilRefreshLabel;
    public Image? rewardPointIcon;
    public UIBar? rewardProgressBar;
    public UILabel? rewardPointsLabel;

    public List<UIQuestMenuChest> chests = new();

    private IQuestCycle questCycle;
    /// <summary>
    /// Starts at -1 so that a first count of 0 is still written to the label.
    /// </summary>
    private int shownPoints = -1;
    /// <summary>
    /// Starts at a value no countdown can reach, so the first fixed step writes the text.
    /// </summary>
    private long shownSeconds = long.MinValue;

    public IQuestCycle GetCycle() => questCycle;

    /// <summary>
    /// Only stores the cycle. A call after the start would change the points and countdown but
    /// leave the rows and chests on the earlier cycle.
    /// </summary>
    public void Initialize(IQuestCycle questCycle) => this.questCycle = questCycle;

    /// <summary>
    /// Reads the state each chest stored at its own last update and does not ask the quest state
    /// service again.
    /// </summary>
    public bool CanCollectReward() => chests.Exists(chest => chest.GetCurrentState() == UIQuestMenuChest.State.Unlocked);

    protected override IReadOnlyList<IQuest> GetQuests(IQuestRegistryService registry) => registry.GetAllCyclicQuests(questCycle);

    protected override void StartPanel()
    {
        IItem? pointItem = Require(questRegistryServiceLocator).Get().GetQuestCycleRewardParameters(questCycle).GetRewardPointItem();
        if (pointItem is not null && rewardPointIcon is not null)
        {
            rewardPointIcon.sprite = pointItem.GetIconSprite();
            dooberServiceLocator?.Get().InjectMagnet(rewardPointIcon.sceneObject, pointItem.GetDooberCategory());
        }
        for (int i = 0; i < chests.Count; i++)
        {
            // A chest's position in this list is the index it claims by, so reordering the list
            // changes which reward each chest object stands for.
            chests[i].Initialize(i, questCycle);
        }
    }

    protected override void OnFixedUpdate()
    {
        // The base step refreshes the rows.
        base.OnFixedUpdate();
        IQuestStateService state = Require(questStateServiceLocator).Get();
        IItem? pointItem = Require(questRegistryServiceLocator).Get().GetQuestCycleRewardParameters(questCycle).GetRewardPointItem();
        int points = pointItem is null ? 0 : Require(playerInventoryServiceLocator).Get().GetInventory().GetVisibleQuantity(pointItem.GetName());
        // The full bar stands for all chests together: with 5 chests at 20 points each, 50 points
        // give 50 / 100 = 0.5.
        rewardProgressBar?.SetRatio((float)points / (state.GetNumCyclicQuestRewardChests() * state.GetRequiredRewardPointsPerChest()));
        if (points != shownPoints)
        {
            shownPoints = points;
            rewardPointsLabel?.SetText(points.ToString(CultureInfo.InvariantCulture));
        }
        // Duration minus the time since the last refresh: a 24-hour cycle refreshed 20 hours ago
        // has 4 hours left. Flooring then drops the fraction, so 59.9 seconds count as 59.
        TimeSpan left = state.GetQuestCycleDuration(questCycle) - (Require(timeServiceLocator).Get().Now() - state.GetLastCyclicQuestRefreshTime(questCycle));
        // the text shows whole seconds at most: it is made again only when they change
        long seconds = (long)Math.Floor(left.TotalSeconds);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            timeUntilRefreshLabel?.SetText(RefreshesInPrefix + TimeSpan.FromSeconds(seconds).ToDurationString(true));
        }
    }
}

/// <summary>The campaign panel: the singular and infinite quests.</summary>
[ContentType("uiCampaignQuestMenu")]
public sealed class UICampaignQuestMenu : UIQuestPanel
{
    protected override IReadOnlyList<IQuest> GetQuests(IQuestRegistryService registry) => registry.GetAllCampaignQuests();
}
