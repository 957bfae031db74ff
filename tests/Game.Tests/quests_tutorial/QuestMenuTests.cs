using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.State.Interface;
using Lodestar.Tutorials.Interface;
using Lodestar.UI.Badge.Foundation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Lodestar.UI.Menu.QuestMenu.Implementation;
using Lodestar.UI.Menu.RewardMenu.Implementation;
using Lodestar.ParameterRegistry.Interface;
using Xunit;

namespace Game.Tests.QuestsTutorial;

/// <summary>
/// The shipped quest screen on the game's canvas over the content of <see cref="QuestRig"/> (its test quests
/// beside the shipped ones), opened through its navigation vertex by a new player whose agreements are
/// accepted. The tutorial service is a recording stand-in, so no tutorial runs and Go's arrows are seen.
/// </summary>
public sealed class QuestMenuTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly QuestRig content = new();
    private readonly HeadlessGame game;

    public QuestMenuTests()
    {
        File.WriteAllText(Path.Combine(content.content.path, "blueprints/services/TutorialService.blueprint.json"),
            "{ \"name\": \"TutorialService\", \"components\": [ { \"type\": \"recordingTutorialService\" } ] }");
        // its preview reports the missing bottom tier on every row start; the state tests cover it
        File.Delete(Path.Combine(content.content.path, "resources/Infinite Quests/Test Late Ladder.blueprint.json"));
        game = new HeadlessGame(data.path, contentFolder: content.content.path, extraTypes: typeof(QuestMenuTests).Assembly).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        game.Step(2);
    }

    public void Dispose()
    {
        game.Dispose();
        content.Dispose();
        data.Dispose();
    }

    private IQuestStateService quests => Locate<QuestStateServiceLocator>().Get();

    private UIQuestMenu menu => Layer("Menu").Find("Quest Menu")!.GetComponent<UIQuestMenu>()!;

    private UIQuestView Row(UIQuestPanel panel, string quest) => panel.GetQuestViews().Single(v => v.quest!.GetName() == quest);

    /// <summary>
    /// "?" becomes the required quantity; counting shows "n / m", the incomplete colour, Go only with a
    /// destination and no Claim; a claimable quest "Completed", the complete colour, Claim and no Go; a
    /// claimed one "Completed" with neither. Rows: not fully claimed first, then closest to done, then by text.
    /// </summary>
    [Fact]
    public void RowsShowTheirProgressAndSortByClaimStateRatioAndText()
    {
        Open();
        UICampaignQuestMenu campaign = menu.campaignQuestMenu!;
        Send("Collect Item", "Timber", 4);
        game.Step(2);

        Assert.Equal(("Do it 10 times.", "4 / 10", false, false), Shown(Row(campaign, "Test Chores")));
        Assert.Equal(("Do it 4 times.", "Completed", false, true), Shown(Row(campaign, "Test Chores Twin")));
        Assert.Equal(("Finish your first islet.", "0 / 1", true, false), Shown(Row(campaign, "First Light")));
        Assert.Equal(Row(campaign, "Test Chores").incompleteColor, Row(campaign, "Test Chores").progressBarFill!.color);
        Assert.Equal(Row(campaign, "Test Chores Twin").completeColor, Row(campaign, "Test Chores Twin").progressBarFill!.color);
        Assert.Equal(0.4f, Row(campaign, "Test Chores").progressBar!.ratio, 3);

        campaign.SortQuestViews();
        game.Step();
        Assert.Equal("Test Chores Twin", campaign.GetShownOrder()[0].quest!.GetName());
        Assert.Equal("Test Chores", campaign.GetShownOrder()[1].quest!.GetName());
        AssertTiesByDescription(campaign);

        game.Click(Row(campaign, "Test Chores Twin").claimButton!.GetComponent<RectTransform>()!);
        game.Step(2);

        Assert.Equal(("Do it 4 times.", "Completed", false, false), Shown(Row(campaign, "Test Chores Twin")));
        Assert.Equal("Test Chores Twin", campaign.GetShownOrder()[^1].quest!.GetName());
        Assert.Equal("Test Chores", campaign.GetShownOrder()[0].quest!.GetName());
        Assert.Empty(game.errors);
    }

    /// <summary>A claim flies the reward to its counter (credited on arrival) and an infinite row then asks for more and previews the next tier.</summary>
    [Fact]
    public void ClaimingPaysOnArrivalAndAnInfiniteRowMovesToItsNextRequirementAndTier()
    {
        Open();
        UICampaignQuestView ladder = (UICampaignQuestView)Row(menu.campaignQuestMenu!, "Test Ladder");
        Send("Clear Merge Object", "Dead Shrub", 25);
        game.Step(2);
        Assert.Equal("Do it 10 times.", ladder.descriptionLabel!.GetText());
        Assert.Equal([("Silver", 1)], ladder.shownRewards);
        int silver = Shown("Silver");

        // the row stands below the scroll view's window: its handler is what the button calls
        ladder.OnTapClaimButton();
        game.Step(2);
        ladder.OnTapClaimButton();
        game.Step(2);

        Assert.Equal("Do it 20 times.", ladder.descriptionLabel!.GetText());
        Assert.Equal([("Amber", 3)], ladder.shownRewards);
        Assert.Equal("Completed", ladder.progressLabel!.GetText());
        Assert.True(game.StepUntil(() => Shown("Silver") == silver + 2));
        Assert.Empty(game.errors);
    }

    /// <summary>Go leads to the quest's vertex, shows its arrow tags through the tutorial service and pans the camera to its target.</summary>
    [Fact]
    public void GoNavigatesAndShowsTheQuestsArrowSequence()
    {
        // from the base, where the HUD's Quests button is
        Locate<NavigationServiceLocator>().Get().GoTo(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home"));
        game.Step(60);
        Open();
        UIQuestView row = Row(menu.campaignQuestMenu!, "A Brighter House");

        Assert.True(row.goButton!.activeSelf);
        row.OnTapGoButton();
        game.Step();

        Assert.Equal([["Lamp House structure"]], RecordingTutorialService.sequences(game.host));
        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Home"), Locate<NavigationServiceLocator>().Get().GetCurrentVertex());
        // the camera pans to the Lamp House within its 0.3 s
        game.Step(20);
        System.Numerics.Vector3 lampHouse = Lodestar.Tutorials.Implementation.TutorialTarget.WithTag("Lamp House structure").First().transform.position;
        System.Numerics.Vector3 looking = Locate<Lodestar.Camera.Interface.CameraServiceLocator>().Get().GetCurrentCameraController()!.GetLookAtPosition();
        Assert.True(new System.Numerics.Vector2(lampHouse.X - looking.X, lampHouse.Z - looking.Z).Length() < 0.1f, $"the camera looks at {looking}, not at the Lamp House at {lampHouse}");
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The daily panel: the points bar and count follow the shown Dawn Tokens, a chest glows at its threshold,
    /// a tap opens the reward menu with the chest's gains and the chest turns open; closing the menu sends
    /// the gains once and removes it; the countdown at 18:00 reads six hours.
    /// </summary>
    [Fact]
    public void ADailyChestOpensIntoTheRewardMenuWhichDispensesOnce()
    {
        game.clock.utcNow = new DateTime(2026, 3, 1, 18, 0, 0, DateTimeKind.Utc);
        Open();
        game.Click(menu.sceneObject.Find("Panel/Tabs/Daily")!.GetComponent<RectTransform>()!);
        UICyclicQuestMenu daily = menu.dailyQuestMenu!;
        Give("Dawn Token", 30);
        game.Step(2);

        Assert.Equal("Refreshes In: 6h 0m", daily.timeUntilRefreshLabel!.GetText());
        Assert.Equal("30", daily.rewardPointsLabel!.GetText());
        Assert.Equal(0.4f, daily.rewardProgressBar!.ratio, 3);
        Assert.Equal([UIQuestMenuChest.State.Unlocked, UIQuestMenuChest.State.Locked, UIQuestMenuChest.State.Locked], daily.chests.Select(c => c.GetCurrentState()));
        Assert.True(daily.CanCollectReward());

        game.Click(daily.chests[1].GetComponent<RectTransform>()!);
        Assert.Null(Layer("Menu").Find("Reward Menu"));
        int silver = Stored("Silver");
        game.Click(daily.chests[0].GetComponent<RectTransform>()!);
        game.Step();

        UIRewardMenu reward = Layer("Menu").Find("Reward Menu")!.GetComponent<UIRewardMenu>()!;
        Assert.Equal(silver + 30, Stored("Silver"));
        Assert.Equal(["Lamp Oil 15", "Silver 30", "Spark Jar 1"], reward.rewardContainer!.sceneObject.GetComponentsInChildren<Lodestar.UI.ItemIcon.Implementation.UIItemStackIcon>(false)
            .Select(i => i.GetItem()!.GetName() + " " + i.GetQuantity()));
        Assert.Equal(UIQuestMenuChest.State.Open, daily.chests[0].GetCurrentState());
        int shownSilver = Shown("Silver");

        game.Click(reward.sceneObject.Find("Panel/Close Button")!.GetComponent<RectTransform>()!);
        Assert.Null(reward.GetPendingTransaction());
        Assert.True(game.StepUntil(() => Shown("Silver") == silver + 30));
        reward.Hide();
        game.Step(30);
        Assert.Equal(shownSilver + 30, Shown("Silver"));
        Assert.True(reward.sceneObject.IsDestroyed());
        Assert.Empty(game.errors);
    }

    /// <summary>Badges: a claimable row lights its (type, index), its tab and the HUD Quests button; a claimable chest its cycle's tab; a claim puts them out.</summary>
    [Fact]
    public void BadgesLightRowsTabsAndTheQuestsButtonWhileSomethingCanBeClaimed()
    {
        IUIBadgeStateService badges = Locate<UIBadgeStateServiceLocator>().Get();
        IQuest twin = Quest("Test Chores Twin");
        int index = Locate<Lodestar.Quest.Registry.Interface.QuestRegistryServiceLocator>().Get().GetAllCampaignQuests().ToList().IndexOf(twin);
        game.Step(2);
        Assert.False(badges.IsBadgeActive(Badge("Quests Button")));

        Send("Collect Item", "Timber", 4);
        game.Step(2);
        Assert.True(badges.IsBadgeActive(Badge("Campaign Quest"), index));
        Assert.False(badges.IsBadgeActive(Badge("Campaign Quest"), index == 0 ? 1 : 0));
        Assert.True(badges.IsBadgeActive(Badge("Campaign Tab")));
        Assert.True(badges.IsBadgeActive(Badge("Quests Button")));
        Assert.False(badges.IsBadgeActive(Badge("Daily Tab")));

        Open();
        UIQuestView row = Row(menu.campaignQuestMenu!, "Test Chores Twin");
        game.Step(2);
        Assert.True(row.badgeReference!.GetBadge() is { } badge && badge.GetBadgeIndex() == index && ReferenceEquals(badge.GetBadgeType(), Badge("Campaign Quest")));
        Assert.True(row.sceneObject.Find("Badge/Dot")!.activeSelf);
        row.OnTapClaimButton();
        game.Step(2);
        Assert.False(badges.IsBadgeActive(Badge("Quests Button")));
        Assert.False(row.sceneObject.Find("Badge/Dot")!.activeSelf);

        Give("Dawn Token", 25);
        game.Step(2);
        Assert.True(badges.IsBadgeActive(Badge("Daily Quest Chest")));
        Assert.True(badges.IsBadgeActive(Badge("Daily Tab")));
        Assert.True(badges.IsBadgeActive(Badge("Quests Button")));
        Assert.Empty(game.errors);
    }

    private void Open()
    {
        Locate<NavigationServiceLocator>().Get().GoTo(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Quest Menu"));
        game.Step(3);
    }

    private static (string description, string progress, bool go, bool claim) Shown(UIQuestView row) =>
        (row.descriptionLabel!.GetText(), row.progressLabel!.GetText(), row.goButton!.activeSelf, row.claimButton!.activeSelf);

    private void AssertTiesByDescription(UIQuestPanel panel)
    {
        List<UIQuestView> order = panel.GetShownOrder();
        List<UIQuestView> untouched = order.Where(v => quests.GetProgress(v.quest!) == 0 && !quests.AreAllQuestRewardsClaimed(v.quest!)).ToList();
        Assert.Equal(untouched.Select(v => v.quest!.GetDescription()).Order(StringComparer.Ordinal), untouched.Select(v => v.quest!.GetDescription()));
    }

    private IUIBadgeType Badge(string name) => BlueprintDefinitions.Get<IUIBadgeType>(game.host.content.LoadBlueprint("blueprints/ui/badges/" + name))!;

    private IQuest Quest(string name)
    {
        Assert.True(Locate<Lodestar.Quest.Registry.Interface.QuestRegistryServiceLocator>().Get().TryGetQuest(name, out IQuest? quest));
        return quest!;
    }

    private SceneObject Layer(string name) =>
        game.host.content.LoadAsset<UICanvasLayerLocator>("assets/layer-locators/" + name).Get()!.GetRectTransform()!.sceneObject;

    private T Locate<T>()
        where T : DataAsset => game.host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

    private int Shown(string item) => Locate<PlayerInventoryServiceLocator>().Get().GetInventory().GetVisibleQuantity(item);

    private int Stored(string item) => Locate<PlayerInventoryServiceLocator>().Get().GetInventory().GetQuantity(item);

    private void Give(string itemName, int quantity)
    {
        Locate<ItemRegistryServiceLocator>().Get().TryGetItem(itemName, out var item);
        IItemTransaction give = Locate<ItemTransactionServiceLocator>().Get().CreateTransaction(
            Locate<PlayerInventoryServiceLocator>().Get().GetInventory(), ItemTransactionCapacityExceedBehavior.ExceedLimit, true, null, [(item!, quantity)]);
        Assert.True(give.TryExecute(out _));
    }

    private void Send(string eventType, string argument, int delta)
    {
        IConstantParametersService constants = Locate<ConstantParametersServiceLocator>().Get();
        IQuestEventType type = eventType == "Collect Item" ? constants.GetCollectItemQuestEventType()! : constants.GetClearMergeObjectQuestEventType()!;
        Locate<GameEventServiceLocator>().Get().Dispatch(
            Locate<QuestEventFactoryServiceLocator>().Get().CreateQuestEvent(new QuestEventSignature(type, [new SceneObject(argument)]), delta));
    }
}

/// <summary>Stands for the tutorial service: runs no tutorial and records each arrow sequence asked for.</summary>
[ContentType("recordingTutorialService")]
public sealed class RecordingTutorialService : Service, ITutorialService
{
    private readonly List<string[]> shown = new();

    public static List<string[]> sequences(Engine.Hosting.GameHost host) =>
        ((RecordingTutorialService)host.content.LoadAsset<TutorialServiceLocator>("assets/locators/TutorialServiceLocator").Get()).shown;

    public void RunTutorials()
    {
    }

    public void PopulateTutorialCanvasLayer()
    {
    }

    public TutorialStatus GetStatus(string tutorialName) => TutorialStatus.Available;

    public void ShowArrowSequence(IReadOnlyList<string> targetTags) => shown.Add(targetTags.ToArray());
}
