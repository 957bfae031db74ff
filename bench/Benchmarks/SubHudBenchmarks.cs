/*
 * Compares the exploration and base sub-HUDs with plain replacements, and the Explore choice with
 * the same look-ups written out by hand. Make edits a private copy of the content, boots a host on
 * it, loads a campaign mission, saves progress for six test missions and only then opens the HUD.
 * Its two flags choose the world on show and whether that world's sub-HUD is replaced. The frame
 * benchmarks share one Frame method, so what each measures is decided by its setup. Make ends with
 * checks that throw if the wrong mission is loaded or chosen.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Campaign.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Input.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Merge.Level.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Interface;
using Merge.Objective.Interface;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using UI.HUD.Implementation;

namespace Benchmarks;

/// <summary>
/// The two sub-HUDs of the shipped HUD over a content copy whose base HUD lists six test missions (T1-T6, each of
/// two objectives on the first mission's level; T1-T5 saved complete, T6 short of its second objective), drawn to a
/// drawer that draws nothing:
/// a steady campaign-world frame over O1 with the exploration HUD, its objective widget and tool counters, beside
/// the same frame with that sub-HUD replaced by plain texts set by hand when what they show changes; a steady
/// main-world frame with the base HUD, beside the same frame with it replaced by two plain buttons; and one
/// Explore choice over the six missions (free exploration unlocked: it walks all six to T6), beside the same
/// look-ups done by hand. The frames are meant to allocate 0 B.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class SubHudBenchmarks
{
    private static readonly string[] Missions = ["T1", "T2", "T3", "T4", "T5", "T6"];

    /// <summary>
    /// Holds both the edited content copy and the saved data, so deleting this one folder in
    /// Cleanup removes everything the run wrote.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lodestar-bench-subhuds-" + Guid.NewGuid().ToString("N"));
    private readonly UIBenchmarks.NullDrawer drawer = new();
    /// <summary>
    /// Each entry keeps the last string written to its text, starting at null so that the first
    /// Frame fills it in. The list stays empty when the shipped sub-HUD is kept, and Frame's loop
    /// then does nothing.
    /// </summary>
    private readonly List<(Text text, Func<string?> read, string? shown)> plain = new();

    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private SceneObject hud = null!;
    private UIBaseHUD baseHUD = null!;
    private IPersistenceService persistence = null!;
    private IFeatureUnlockService features = null!;
    private Feature freeExploration = null!;
    private ICampaignMission[] missions = null!;
    private IInventory inventory = null!;
    private ICampaignWorldController campaign = null!;

    /// <summary>
    /// The two Explore benchmarks share this setup because they need the Base HUD object and the
    /// saved missions, not a particular world on show.
    /// </summary>
    [GlobalSetup(Targets = [nameof(CampaignFrameWithTheExplorationHUD), nameof(ExploreChoiceOverSixMissions), nameof(FloorLookUpsByHand)])]
    public void SetupCampaign() => Make(inMain: false, plainSubHUD: false);

    [GlobalSetup(Target = nameof(FloorCampaignFrameWithPlainTexts))]
    public void SetupCampaignFloor() => Make(inMain: false, plainSubHUD: true);

    [GlobalSetup(Target = nameof(MainFrameWithTheBaseHUD))]
    public void SetupMain() => Make(inMain: true, plainSubHUD: false);

    [GlobalSetup(Target = nameof(FloorMainFrameWithPlainButtons))]
    public void SetupMainFloor() => Make(inMain: true, plainSubHUD: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    [BenchmarkCategory("Campaign frame")]
    public void CampaignFrameWithTheExplorationHUD() => Frame();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Campaign frame")]
    public void FloorCampaignFrameWithPlainTexts() => Frame();

    [Benchmark]
    [BenchmarkCategory("Main frame")]
    public void MainFrameWithTheBaseHUD() => Frame();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Main frame")]
    public void FloorMainFrameWithPlainButtons() => Frame();

    [Benchmark]
    [BenchmarkCategory("Explore choice")]
    public ICampaignMission? ExploreChoiceOverSixMissions() => baseHUD.ChooseMission();

    /// <summary>
    /// Returns the first mission with no saved level or with an objective below its required
    /// quantity. T1 to T5 hold 1 and 2 against 1 and 2 and are passed over; T6 holds 1 and 1, so
    /// its second objective stops the walk there.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Explore choice")]
    public ICampaignMission? FloorLookUpsByHand()
    {
        if (!features.IsFeatureUnlocked(freeExploration))
        {
            return null;
        }
        CampaignWorldState state = (CampaignWorldState)persistence.GetSingletonState<ICampaignWorldState>()!;
        foreach (ICampaignMission mission in missions)
        {
            // A mission counts as open both when no level id is saved under its name and when the
            // saved id leads to no state.
            if (!state.stateGuidsByMissionName.TryGetValue(mission.GetName(), out Guid guid) || persistence.GetStateByGUID<IMergeLevelState>(guid) is not { } level)
            {
                return mission;
            }
            IReadOnlyList<ExplorationObjective> objectives = mission.GetObjectives();
            for (int i = 0; i < objectives.Count; i++)
            {
                if (level.GetObjectiveProgress(i) < objectives[i].GetRequiredQuantity())
                {
                    return mission;
                }
            }
        }
        // Reached only when all missions are complete; the choice then falls back to the first.
        return missions[0];
    }

    private void Frame()
    {
        // The host's frame runs first, so the texts below pick up what it changed before the
        // overlays are drawn.
        host.RunFrame(1.0 / 60.0, backend);
        for (int i = 0; i < plain.Count; i++)
        {
            (Text text, Func<string?> read, string? shown) = plain[i];
            string? now = read();
            // Compares references, not characters, which is cheap but needs readers that hand back
            // the same string object while nothing changes. A reader that built a new string on
            // each call would have its text rewritten every frame.
            if (!ReferenceEquals(now, shown))
            {
                text.text = now ?? string.Empty;
                // The entry is a value tuple, so the new string has to be stored back into the
                // list; the loop runs by index to allow that.
                plain[i] = (text, read, now);
            }
        }
        host.rendering.DrawOverlays(drawer);
    }

    /// <summary>
    /// The order of steps matters: the content files must be in place before the host opens them,
    /// the saved state loaded before it is used, and the missions saved before the HUD is
    /// instantiated.
    /// </summary>
    private void Make(bool inMain, bool plainSubHUD)
    {
        string content = Path.Combine(folder, "content");
        CopyContent(BenchContent.Root(), content);
        foreach (string name in Missions)
        {
            WriteMission(content, name);
        }
        string hudFile = Path.Combine(content, "blueprints", "ui", "HUD.blueprint.json");
        // Replaces one mission entry with six. The separator closes one JSON object and opens the
        // next, so the braces around the old entry wrap T1's start and T6's end. Replace leaves
        // the file unchanged if the exact text is not found; the T6 check at the end of Make is
        // there to catch a wrong list.
        File.WriteAllText(hudFile, File.ReadAllText(hudFile).Replace("\"blueprint\": \"blueprints/campaign/M1 Hollow Banks\"",
            string.Join(" }, { ", Missions.Select(m => "\"blueprint\": \"blueprints/campaign/" + m + "\"")), StringComparison.Ordinal));

        host = ShippedBenchHost.Create(Path.Combine(folder, "data"), content);
        backend = new HeadlessBackend(1.0 / 60.0);
        persistence = Locate<PersistenceServiceLocator>().Get();
        // Loaded before the worlds, the campaign mission and the inventory, which all come after
        // it and may read saved state.
        persistence.Load();
        IUICanvasService canvases = Locate<UICanvasServiceLocator>().Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(host.content.LoadBlueprint("blueprints/ui/Game Canvas"));
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
        IInputHandler handler = host.content.LoadBlueprint("blueprints/presentation/Input Handler").Instantiate().GetComponent<IInputHandler>()!;
        Locate<InputServiceLocator>().Get().SetCurrentInputHandler(canvas, handler);
        IWorldService worlds = Locate<WorldServiceLocator>().Get();
        worlds.InstantiateAndRegisterWorld(host.content.LoadBlueprint("blueprints/worlds/Main World"));
        IWorld world = worlds.InstantiateAndRegisterWorld(host.content.LoadBlueprint("blueprints/worlds/Campaign World"))!;
        IConstantParametersService constants = Locate<ConstantParametersServiceLocator>().Get();
        INavigationService navigation = Locate<NavigationServiceLocator>().Get();
        // The campaign world is entered in all variants, even those that measure the main world,
        // because O1 is loaded there first.
        navigation.GoTo(constants.GetCampaignWorldVertex()!);
        campaign = world.GetSceneObject().GetComponent<ICampaignWorldController>()!;
        campaign.Load(Mission("O1 Lantern Landing"));
        inventory = Locate<PlayerInventoryServiceLocator>().Get().GetInventory();

        missions = [.. Missions.Select(Mission)];
        for (int i = 0; i < missions.Length; i++)
        {
            MergeLevelState state = (MergeLevelState)persistence.CreateState<MergeLevelState, IMergeLevelState>();
            // The two numbers line up with the objectives from WriteMission, which require 1 and
            // 2. Indices 0 to 4 are therefore complete, while T6 at index 5 is one short on the
            // second.
            state.objectiveProgress.AddRange(i < 5 ? [1, 2] : [1, 1]);
            // Ties the mission's name to the new level state's id, the link that
            // FloorLookUpsByHand follows.
            persistence.MutateState(new CampaignWorldController.SetMergeLevelMutator(missions[i].GetName(), state.guid));
        }
        features = Locate<FeatureUnlockServiceLocator>().Get();
        freeExploration = host.content.LoadAsset<Feature>("assets/features/Free Exploration");
        // Without this unlock FloorLookUpsByHand would return null before looking at any mission.
        features.UnlockFeature(freeExploration);

        hud = host.content.LoadBlueprint("blueprints/ui/HUD").Instantiate(canvas.GetLayer((UICanvasLayerLocator)host.content.LoadAsset("assets/layer-locators/HUD"))!.GetRectTransform()!.sceneObject);
        baseHUD = hud.Find("Base HUD")!.GetComponent<UIBaseHUD>()!;
        if (inMain)
        {
            // Leaves the campaign world only after the HUD exists, so the HUD is carried through
            // the change of world.
            navigation.GoTo(constants.GetMainWorldVertex()!);
        }
        if (plainSubHUD)
        {
            if (inMain)
            {
                // Destroyed at once rather than at a later point in the frame, so that the sub-HUD
                // is gone before the replacements are added.
                EngineObject.DestroyImmediate(hud.Find("Base HUD")!);
                PlainButton("Explore", new Vector2(1, 0), new Vector2(-16f, 16f), new Vector2(160f, 64f), "#F2A541");
                PlainButton("Voyages", Vector2.Zero, new Vector2(16f, 16f), new Vector2(64f, 64f), "#5B8DB8");
            }
            else
            {
                EngineObject.DestroyImmediate(hud.Find("Exploration HUD")!);
                ExplorationObjective first = campaign.GetCurrentMission()!.GetObjectives()[0];
                // Falls back to an empty id when no level is loaded or none is saved for O1. The
                // progress reader below uses the state found here, so the mission must already be
                // loaded.
                IMergeLevelState level = persistence.GetStateByGUID<IMergeLevelState>(campaign.GetCurrentMergeLevel() is not null
                    && persistence.GetSingletonState<ICampaignWorldState>()!.TryGetMergeLevelStateGuid("O1 Lantern Landing", out Guid guid) ? guid : Guid.Empty)!;
                // All possible texts are built up front so that a steady frame reuses them. A
                // required quantity of 3 gives four strings, "0 / 3" to "3 / 3", and the reader
                // caps the progress at 3 to stay inside the array.
                string[] progressTexts = [.. Enumerable.Range(0, first.GetRequiredQuantity() + 1).Select(p => p.ToString(CultureInfo.InvariantCulture) + " / " + first.GetRequiredQuantity().ToString(CultureInfo.InvariantCulture))];
                PlainText(new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(420f, 72f), () => first.description);
                PlainText(new Vector2(0.5f, 1f), new Vector2(160f, -72f), new Vector2(96f, 40f), () => progressTexts[Math.Min(level.GetObjectiveProgress(0), first.GetRequiredQuantity())]);
                // Holds "0" to "99"; the reader clamps to that range, so a quantity of 150 shows
                // as 99.
                string[] counts = [.. Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture))];
                string[] tools = ["Hatchet", "Spark Jar", "Mallet"];
                for (int i = 0; i < tools.Length; i++)
                {
                    // Declared inside the loop so that each reader captures its own tool.
                    // Capturing i instead would leave all three reading its final value, 3, which
                    // is past the end of the array.
                    string tool = tools[i];
                    // The vertical offsets come out as 88, 0 and -88, one row per tool around the
                    // middle of the left edge.
                    PlainText(new Vector2(0f, 0.5f), new Vector2(16f, 88f - (88f * i)), new Vector2(72f, 72f), () => counts[Math.Clamp(inventory.GetVisibleQuantity(tool), 0, 99)]);
                }
            }
        }
        // Runs the host on and draws once before anything is measured, so that start-up work does
        // not count towards the steady frames.
        backend.Step(120, host);
        host.rendering.DrawOverlays(drawer);
        if (!inMain && campaign.GetCurrentMission()?.GetName() != "O1 Lantern Landing")
        {
            throw new InvalidOperationException("O1 is not loaded");
        }
        // Skipped where the plain main-world setup has destroyed the Base HUD: the field still
        // holds a reference then, so a null test alone would not be enough. Elsewhere it proves
        // both the edited mission list and the saved progress.
        if (baseHUD is not null && !baseHUD.IsDestroyedOrPending() && baseHUD.ChooseMission()?.GetName() != "T6")
        {
            throw new InvalidOperationException("Explore should choose T6");
        }
    }

    private void PlainText(Vector2 anchor, Vector2 position, Vector2 size, Func<string?> read)
    {
        SceneObject holder = new("Plain Text");
        holder.SetParent(hud, worldPositionStays: false);
        RectTransform rect = holder.AddComponent<RectTransform>();
        // One point serves as both anchors and as the pivot, so position is the offset between
        // matching points of box and parent. Anchor (1, 0) with (-16, 16) puts the box's own
        // corner 16 units in from the parent's corner on both axes.
        rect.anchorMin = rect.anchorMax = rect.pivot = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        holder.AddComponent<Image>().color = Color.FromHex("#2F3B55");
        SceneObject label = new("Label");
        label.SetParent(holder, worldPositionStays: false);
        label.AddComponent<RectTransform>().Stretch();
        Text text = label.AddComponent<Text>();
        text.fontSize = 18;
        plain.Add((text, read, null));
    }

    /// <summary>
    /// Builds on PlainText with a reader that returns the same string each time, so the label is
    /// written once and then left alone.
    /// </summary>
    private void PlainButton(string label, Vector2 anchor, Vector2 position, Vector2 size, string colour)
    {
        string fixedText = label;
        PlainText(anchor, position, size, () => fixedText);
        // PlainText returns nothing, so the new holder is picked up as the last child of the HUD.
        // This holds only while PlainText adds exactly one child there and nothing is added in
        // between.
        SceneObject made = hud.transform.GetChild(hud.transform.childCount - 1).sceneObject;
        made.GetComponent<Image>()!.color = Color.FromHex(colour);
        made.AddComponent<Button>();
    }

    /// <summary>
    /// Resolves the mission through its reference component, which is why WriteMission gives each
    /// test mission a campaignMissionReference.
    /// </summary>
    private ICampaignMission Mission(string name) =>
        BlueprintDefinitions.Get<CampaignMissionReference>(host.content.LoadBlueprint("blueprints/campaign/" + name))!.Get()!;

    private T Locate<T>()
        where T : DataAsset => (T)host.content.LoadAsset("assets/locators/" + typeof(T).Name);

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON, and only {{name}} is filled in. The
    /// objectives point at the children by the names "Merge" and "Clear", so those must stay in
    /// step, and their quantities of 1 and 2 are what the progress saved in Make is measured
    /// against.
    /// </summary>
    private static void WriteMission(string content, string name) =>
        File.WriteAllText(Path.Combine(content, "blueprints", "campaign", name + ".blueprint.json"), $$"""
            { "name": "{{name}}",
              "components": [
                { "type": "campaignMission", "title": "{{name}}", "mergeLevelName": "O1 Lantern Landing",
                  "objectives": [ { "ref": "Merge", "component": "explorationMergeObjective" }, { "ref": "Clear", "component": "explorationMergeObjective" } ] },
                { "type": "campaignMissionReference" } ],
              "children": [
                { "name": "Merge", "components": [ { "type": "explorationMergeObjective", "description": "Merge three Glow Seeds", "mergeEventType": { "asset": "assets/merge-event-types/Combine" }, "quantity": 1, "target": { "blueprint": "resources/Merge Objects/Glow Seed" } } ] },
                { "name": "Clear", "components": [ { "type": "explorationMergeObjective", "description": "Clear two Bramble Tangles", "mergeEventType": { "asset": "assets/merge-event-types/Clear" }, "quantity": 2, "target": { "blueprint": "resources/Merge Objects/Bramble Tangle" } } ] } ] }
            """);

    /// <summary>
    /// Expects a fresh target: File.Copy without an overwrite flag throws if the file exists, which
    /// the unique folder name avoids. Folders are made as files need them, so empty ones are not
    /// carried over.
    /// </summary>
    private static void CopyContent(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
