using System;
using System.Collections.Generic;
using System.IO;
using BenchmarkDotNet.Attributes;
using Constants.Interface;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.GameEvent.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Menu.QuestMenu.Implementation;

namespace Benchmarks;

/// <summary>
/// One quest event dispatched to the quest state of a content copy with 300 extra singular quests, 20 on each of
/// 15 "Collect Item" keys (the events made beforehand; meant to allocate nothing): one that reaches every quest
/// of its key, one that reaches none. The floor is the plainest same work: a dictionary look-up of the key and
/// a loop adding the delta to 20 integers.
/// </summary>
[MemoryDiagnoser]
public class QuestDispatchBenchmarks
{
    private const int QuestsPerKey = 20;
    private static readonly string[] Items =
        ["Amber", "Brick", "Dawn Token", "Gold", "Hatchet", "Lamp Oil", "Level", "Mallet", "Moon Token", "Oil Capacity", "Renown", "Silver", "Spark Jar", "Stone", "Timber"];

    private string content = string.Empty;
    private string data = string.Empty;
    private GameHost host = null!;
    private IGameEventService bus = null!;
    private IQuestEvent reachesTwenty = null!;
    private IQuestEvent reachesNone = null!;
    private readonly Dictionary<string, int[]> floor = new(StringComparer.Ordinal);
    private string floorKey = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        content = Path.Combine(Path.GetTempPath(), "lodestar-bench-quests-" + Guid.NewGuid().ToString("N"));
        data = content + "-data";
        string from = BenchContent.Root();
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        for (int i = 0; i < Items.Length * QuestsPerKey; i++)
        {
            string item = Items[i % Items.Length];
            File.WriteAllText(Path.Combine(content, "resources", "Singular Quests", "Bench " + i + ".blueprint.json"),
                "{ \"name\": \"Bench " + i + "\", \"components\": [ { \"type\": \"questReference\" }, { \"type\": \"singularQuest\", \"eventSignature\": { "
                + "\"questEventTypeReference\": { \"asset\": \"assets/quest-event-types/Collect Item\" }, \"argumentDefinitions\": [ { \"blueprint\": \"resources/Items/" + item + "\" } ] }, "
                + "\"description\": \"Collect ?.\", \"requiredQuantity\": 1000000 } ] }");
        }
        host = ShippedBenchHost.Create(data, content);
        host.MakeCurrent();
        Locate<PersistenceServiceLocator>().Get().Load();
        bus = Locate<GameEventServiceLocator>().Get();
        IConstantParametersService constants = Locate<ConstantParametersServiceLocator>().Get();
        IQuestEventFactoryService factory = Locate<QuestEventFactoryServiceLocator>().Get();
        // Amber: 20 bench quests and no shipped one; Craft Item:Mallet: no quest at all
        reachesTwenty = factory.CreateQuestEvent(new QuestEventSignature(constants.GetCollectItemQuestEventType()!, [new SceneObject("Amber")]), 1);
        reachesNone = factory.CreateQuestEvent(new QuestEventSignature(constants.GetCraftItemQuestEventType()!, [new SceneObject("Mallet")]), 1);
        foreach (string item in Items)
        {
            floor["Collect Item:" + item] = new int[QuestsPerKey];
        }
        floorKey = reachesTwenty.GetSignature().GetKey();
        bus.Dispatch(reachesTwenty);
        bus.Dispatch(reachesNone);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(content, recursive: true);
        Directory.Delete(data, recursive: true);
    }

    [Benchmark]
    public void DispatchReachingTwentyQuests() => bus.Dispatch(reachesTwenty);

    [Benchmark]
    public void DispatchReachingNoQuest() => bus.Dispatch(reachesNone);

    [Benchmark(Baseline = true)]
    public int FloorLookUpAndAddTwenty()
    {
        int[] progress = floor[floorKey];
        for (int i = 0; i < progress.Length; i++)
        {
            progress[i] += 1;
        }
        return progress[0];
    }

    private T Locate<T>()
        where T : Engine.Content.DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);
}

/// <summary>
/// A steady frame (1/60 s, its fixed steps included) with the quest screen open on its daily panel over the shipped
/// quests, drawn to a drawer that draws nothing; no text changes from frame to frame, so it is meant to allocate
/// nothing. The floor is the same widgets with every quest behaviour switched off once built, and the rows'
/// labels written by hand each frame with the texts they show.
/// </summary>
[MemoryDiagnoser]
public class QuestMenuFrameBenchmarks
{
    private readonly UIBenchmarks.NullDrawer drawer = new();
    private HudBench bench = null!;
    private readonly List<(UILabel label, string text)> labels = new();
    private bool byHand;

    [GlobalSetup(Target = nameof(FrameWithTheQuestMenu))]
    public void Setup() => Open(switchOff: false);

    [GlobalSetup(Target = nameof(FloorLabelsWrittenByHand))]
    public void SetupFloor() => Open(switchOff: true);

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void FrameWithTheQuestMenu() => Frame();

    [Benchmark(Baseline = true)]
    public void FloorLabelsWrittenByHand() => Frame();

    private void Open(bool switchOff)
    {
        bench = new HudBench();
        // the clock stands still, so the countdown keeps its text
        SceneObject menu = bench.host.content.LoadBlueprint("blueprints/ui/Quest Menu").Instantiate(bench.Layer("Menu"));
        bench.Settle(drawer);
        UIQuestMenu quests = menu.GetComponent<UIQuestMenu>()!;
        quests.campaignQuestMenu!.Hide();
        quests.dailyQuestMenu!.Show();
        bench.Settle(drawer);
        if (!switchOff)
        {
            return;
        }
        byHand = true;
        foreach (UIQuestPanel panel in menu.GetComponentsInChildren<UIQuestPanel>(true))
        {
            panel.enabled = false;
        }
        foreach (UIQuestMenuChest chest in menu.GetComponentsInChildren<UIQuestMenuChest>(true))
        {
            chest.enabled = false;
        }
        foreach (UIQuestView row in quests.dailyQuestMenu.GetQuestViews())
        {
            labels.Add((row.descriptionLabel!, row.descriptionLabel!.GetText()));
            labels.Add((row.progressLabel!, row.progressLabel!.GetText()));
        }
        labels.Add((quests.dailyQuestMenu.rewardPointsLabel!, quests.dailyQuestMenu.rewardPointsLabel!.GetText()));
        labels.Add((quests.dailyQuestMenu.timeUntilRefreshLabel!, quests.dailyQuestMenu.timeUntilRefreshLabel!.GetText()));
        bench.Settle(drawer);
    }

    private void Frame()
    {
        if (byHand)
        {
            foreach ((UILabel label, string text) in labels)
            {
                label.SetText(text);
            }
        }
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }
}
