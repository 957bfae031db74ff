/*
 * Checks how the quest registry resolves names, how it orders and filters its lists, and what the
 * shipped quest definitions must satisfy. Two tests run on QuestRig, whose constructor writes
 * extra quest files into a content copy; the registry can be read there after Boot has started a
 * game. The well-formedness test runs ShippedServices directly, so the rig's test quests do not
 * take part in its counts or its data checks.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Game.Tests.Presentation;
using Lodestar.Quest.Event.Interface;
using Lodestar.Quest.Foundation.Implementation;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.Registry.Interface;
using Xunit;

namespace Game.Tests.QuestsTutorial;

/// <summary>The quest registry's look-ups and lists, and the shipped quest data.</summary>
public sealed class QuestRegistryTests
{
    /// <summary>A name in the campaign and the daily folder is the campaign quest; lists hold each quest once, by cycle.</summary>
    [Fact]
    public void LookUpsPreferTheCampaignAndListsHoldEachQuestOnce()
    {
        using QuestRig rig = new();
        rig.Boot();
        IQuestRegistryService registry = rig.registry;

        // The rig writes "Test Twice" as a singular quest and as a daily cyclic one, so the type
        // that comes back shows which of the two the look-up chose.
        Assert.IsAssignableFrom<ISingularQuest>(rig.Quest("Test Twice"));
        Assert.IsAssignableFrom<ICyclicQuest>(rig.Quest("Test Daily"));
        Assert.IsAssignableFrom<ICyclicQuest>(rig.Quest("Test Weekly"));
        Assert.False(registry.TryGetQuest("Nobody", out IQuest? none));
        Assert.Null(none);

        IReadOnlyList<IQuest> daily = registry.GetAllCyclicQuests(IQuestCycle.Daily);
        IReadOnlyList<IQuest> weekly = registry.GetAllCyclicQuests(IQuestCycle.Weekly);
        Assert.All(daily, q => Assert.Equal(IQuestCycle.Daily, ((ICyclicQuest)q).GetCycle()));
        Assert.All(weekly, q => Assert.Equal(IQuestCycle.Weekly, ((ICyclicQuest)q).GetCycle()));
        // Sequence equality also fixes the order: daily, then weekly, and in the full list
        // campaign quests last.
        Assert.Equal(daily.Concat(weekly), registry.GetAllCyclicQuests());
        Assert.Equal(daily.Concat(weekly).Concat(registry.GetAllCampaignQuests()), registry.GetAllQuests());
        Assert.Equal(registry.GetAllQuests().Count, registry.GetAllQuests().Distinct().Count());
        // The daily namesake loses the look-up by name but must still be listed under its cycle.
        Assert.Contains(daily, q => q.GetName() == "Test Twice");
        Assert.All(registry.GetAllCampaignQuests(), q => Assert.True(q is ISingularQuest or IInfiniteQuest));
        // One name shared by a campaign and a daily quest must raise no error, unlike the clash
        // inside the campaign folders tested below.
        Assert.Empty(rig.game!.errorMessages);
    }

    /// <summary>
    /// Every shipped quest names an event type of the constants and definitions that exist; its quantities are
    /// above 0; an infinite quest has a tier at 0; campaign names are distinct across both folders; the two
    /// cycles pay in different point items.
    /// </summary>
    [Fact]
    public void EveryShippedQuestIsWellFormed()
    {
        using ShippedServices game = new();
        game.Locate<Lodestar.Persistence.Interface.PersistenceServiceLocator>().Get().Load();
        IQuestRegistryService registry = game.Locate<QuestRegistryServiceLocator>().Get();
        Constants.Interface.IConstantParametersService constants = game.Locate<Constants.Interface.ConstantParametersServiceLocator>().Get();
        HashSet<IQuestEventType?> types = [constants.GetCollectItemQuestEventType(), constants.GetBuildStructureQuestEventType(), constants.GetCraftItemQuestEventType(),
            constants.GetClearMergeObjectQuestEventType(), constants.GetFinishExplorationLevelQuestEventType(), constants.GetUnlockHeroQuestEventType()];
        // Faults are gathered rather than asserted one by one, so a failing run names every bad
        // quest at once.
        List<string> faults = new();

        foreach (IQuest quest in registry.GetAllQuests())
        {
            QuestEventSignature signature = ((Quest)quest).eventSignature;
            if (!types.Contains(signature.GetQuestEventType()))
            {
                faults.Add(quest.GetName() + ": event type");
            }
            // No argument is accepted, for events that concern no particular object; more than one
            // is not.
            if (signature.GetArguments().Count > 1 || signature.GetArguments().Any(a => a is null))
            {
                faults.Add(quest.GetName() + ": arguments");
            }
            // The reward count joins the singular list so that an empty reward list yields a 0 and
            // fails the check below. A quest of an unknown kind yields 0 for the same reason.
            int[] quantities = quest switch
            {
                ISingularQuest s => [s.GetRequiredQuantity(), .. s.GetRewards().Select(r => r.quantity), s.GetRewards().Count],
                ICyclicQuest c => [c.GetRequiredQuantity(), c.GetRewardPoints()],
                IInfiniteQuest i => [i.GetStartingRequiredQuantity(), i.GetRequiredQuantityIncreasePerRewardClaim(), .. i.GetRewardTiers().SelectMany(t => t.GetRewards()).Select(r => r.quantity)],
                _ => [0],
            };
            if (quantities.Any(q => q <= 0))
            {
                faults.Add(quest.GetName() + ": quantities");
            }
            // A tier starting at 0 claims gives the very first claim something to pay; tiers at 2
            // and 5 alone would be a fault.
            if (quest is IInfiniteQuest infinite && !infinite.GetRewardTiers().Any(t => t.GetMinRewardClaims() == 0))
            {
                faults.Add(quest.GetName() + ": no tier at 0");
            }
            if (quest.GetGoButtonDestination() is null)
            {
                faults.Add(quest.GetName() + ": no Go destination");
            }
        }
        string[] singular = DefinitionNames(game, "Singular Quests");
        string[] infiniteNames = DefinitionNames(game, "Infinite Quests");

        Assert.Empty(faults);
        // Both folders feed one set of campaign names, so a name may appear in just one of them.
        Assert.Empty(singular.Intersect(infiniteNames));
        // Equal counts mean that no definition file was dropped on the way into the registry.
        Assert.Equal(singular.Length + infiniteNames.Length, registry.GetAllCampaignQuests().Count);
        // Exact numbers of shipped daily and weekly quests: adding or removing one means changing
        // this pair.
        Assert.Equal((5, 4), (registry.GetAllCyclicQuests(IQuestCycle.Daily).Count, registry.GetAllCyclicQuests(IQuestCycle.Weekly).Count));
        Assert.Equal(("Dawn Token", "Moon Token"), (registry.GetQuestCycleRewardParameters(IQuestCycle.Daily).GetRewardPointItem()!.GetName(),
            registry.GetQuestCycleRewardParameters(IQuestCycle.Weekly).GetRewardPointItem()!.GetName()));
        // The daily chests at index 0 and 2 must give the same items in the same quantities.
        Assert.Equal(
            registry.GetQuestCycleRewardParameters(IQuestCycle.Daily).CreateTransactionForChest(0).GetAllDeltasByItemName(),
            registry.GetQuestCycleRewardParameters(IQuestCycle.Daily).CreateTransactionForChest(2).GetAllDeltasByItemName());
        Assert.Empty(game.errorMessages);
    }

    /// <summary>Two campaign quests of one name in the two campaign folders: the parameter registry's report names the shared key.</summary>
    [Fact]
    public void ADuplicateCampaignNameIsReportedWithItsKey()
    {
        using QuestRig rig = new();
        // The copy is made before Boot so that the new game finds both files. It keeps the name
        // and the singular component inside, so the clash comes from the name and not from the
        // quest's kind.
        System.IO.File.Copy(System.IO.Path.Combine(rig.content.path, "resources/Singular Quests/Test Chores.blueprint.json"),
            System.IO.Path.Combine(rig.content.path, "resources/Infinite Quests/Test Chores.blueprint.json"));
        rig.Boot();

        Assert.Contains("Discovered multiple parameters with identical cache and parameter keys: cache = Campaign Quests, parameter = Test Chores", rig.game!.errorMessages);
    }

    private static string[] DefinitionNames(ShippedServices game, string folder) =>
        game.host.content.ListResources(folder).ToArray();
}
