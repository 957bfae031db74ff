using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Campaign.Mission.Implementation;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Foundation;
using Hero.Event.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Implementation;
using Lodestar.World.Interface;
using Merge.Game.Implementation;
using Merge.Objective.Implementation;
using Xunit;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>
/// The level controller's harvest queue and hero avatars over the shipped avatar, Brannoc's model, the
/// interact timelines and the tools (see <see cref="HarvestRig"/>). Frames are 0.02 s: the default interact
/// timeline strikes at frame 20 of its 40, the chop at 25 of 45.
/// </summary>
public sealed class HarvestAndAvatarTests : IClassFixture<HarvestContent>
{
    private static readonly Vector3 DefaultForward = Vector3.Normalize(new Vector3(-1f, 0f, -1f));

    private readonly HarvestContent content;

    public HarvestAndAvatarTests(HarvestContent content) => this.content = content;

    /// <summary>
    /// A second tap before its turn takes an object out of the queue; a tap on the object being harvested
    /// queues it again; an object destroyed while it waits is skipped without a word; nothing is harvested at the tap.
    /// </summary>
    [Fact]
    public void TheQueueTogglesQueuesDuringAHarvestAndSkipsADestroyedObject()
    {
        using HarvestRig rig = new(content);
        rig.Load();
        TestInstance a = rig.Place(1, 1), b = rig.Place(5, 4), c = rig.Place(6, 1);
        TestHarvest harvest = rig.Harvest();

        rig.Tap(a, harvest);
        rig.Tap(b, harvest);
        rig.Tap(b, harvest);
        rig.Tap(c, harvest);
        Assert.True(rig.controller.IsHarvestScheduled(a));
        Assert.False(rig.controller.IsHarvestScheduled(b));
        Assert.Equal(2, rig.controller.GetScheduledHarvestCount());

        rig.Step();
        Assert.True(rig.controller.IsHarvesting());
        Assert.False(rig.controller.IsHarvestScheduled(a));
        rig.Tap(a, harvest);
        Assert.True(rig.controller.IsHarvestScheduled(a));
        c.DestroySelf();
        rig.Step(10);
        Assert.Empty(harvest.steps);

        rig.Step(200);
        Assert.Equal([a, a], harvest.steps.Select(s => s.target));
        Assert.False(rig.controller.IsHarvesting());
        Assert.Equal(0, rig.controller.GetScheduledHarvestCount());
        Assert.Empty(rig.game.errorMessages);
    }

    /// <summary>
    /// The avatar standing under 2.0 from the object takes it, whoever's turn it is; for objects no avatar
    /// stands near, the avatars take turns in the order they were made.
    /// </summary>
    [Fact]
    public void TheNearestAvatarUnderTwoTakesAHarvestElseTheyTakeTurns()
    {
        using HarvestRig rig = new(content);
        rig.SetParty("Brannoc", "Wren");
        rig.Load();
        TestHarvest harvest = rig.Harvest();
        List<string> takers = new();

        // Wren starts at (2, 0, 3); then the far corners, each at least 2.0 from both
        foreach (Vector2Int cell in new Vector2Int[] { new(2, 4), new(7, 0), new(7, 5), new(0, 0) })
        {
            rig.Tap(rig.Place(cell.x, cell.y), harvest);
            rig.Step();
            takers.Add(rig.avatars.Single(a => a.IsPerformingHarvest()).hero!.GetName());
            rig.Step(60);
        }

        Assert.Equal(["Wren", "Brannoc", "Wren", "Brannoc"], takers);
        Assert.Equal(4, harvest.steps.Count);
    }

    /// <summary>
    /// By the tool the step needs the avatar stands 0.8, 1.45, 1.0 or 0.9 from the cell, on its nearest free
    /// traversable side, faces it, holds the tool (the others stay put away) and plays the tool's timeline; a
    /// tool the player cannot pay sends it with the fail timeline, empty-handed, at 0.8. The pose is saved at once.
    /// </summary>
    [Theory]
    [InlineData("Hatchet", true, 0.8f, "Chop", "Hatchet")]
    [InlineData("Spark Jar", true, 1.45f, "Throw", "Spark Jar")]
    [InlineData("Mallet", true, 1.0f, "Hammer", "Mallet")]
    [InlineData(null, true, 0.9f, "Default Interact", null)]
    [InlineData("Silver", true, 0.9f, "Default Interact", null)]
    [InlineData("Hatchet", false, 0.8f, "Fail Interact", null)]
    public void TheToolChoosesStandOffTimelineAndHandAndThePoseIsSaved(string? tool, bool canHarvest, float distance, string timeline, string? held)
    {
        using HarvestRig rig = new(content);
        rig.Load();
        MergeHeroAvatar brannoc = rig.Avatar("Brannoc");
        TestInstance target = rig.Place(5, 2);
        // the nearest side, (4, 2), is taken; (5, 1) and (5, 3) are as near as each other and the first wins
        rig.Place(4, 2);

        rig.Tap(target, rig.Harvest(tool, canHarvest));
        rig.Step();

        AssertNear(new Vector3(5f, 0f, 2f - distance), brannoc.transform.position);
        AssertNear(Vector3.UnitZ, brannoc.GetForward());
        Assert.Equal(timeline, HarvestRig.Player(brannoc).timeline!.name);
        Assert.True(HarvestRig.Player(brannoc).isPlaying);
        Assert.Equal(held, HarvestRig.InHand(brannoc)?.name);
        Assert.All(rig.controller.allTools.Where(t => t.name != held), t => Assert.Same(rig.controller.unusedToolContainer, t.parent));
        Assert.True(rig.levelState.TryGetHeroPosition("Brannoc", out Vector3 saved));
        AssertNear(new Vector3(5f, 0f, 2f - distance), saved);
        Assert.True(rig.levelState.TryGetHeroForward("Brannoc", out Vector3 forward));
        AssertNear(Vector3.UnitZ, forward);
        Assert.True(rig.levelState.TryGetLastUpdatedHeroPosition(out Vector3 last));
        AssertNear(saved, last);
    }

    /// <summary>
    /// A free side beats a nearer one that holds an object, although the walk of the sides meets it first;
    /// the avatar faces the centre of a larger footprint, not its first cell.
    /// </summary>
    [Fact]
    public void AFreeSideBeatsANearerTakenOneAndTheAvatarFacesTheFootprintsCentre()
    {
        using HarvestRig rig = new(content);
        rig.Load();
        MergeHeroAvatar brannoc = rig.Avatar("Brannoc");
        TestHarvest harvest = rig.Harvest();
        TestInstance target = rig.Place(4, 3);
        rig.Place(3, 3);
        rig.light.dim.UnionWith([new Vector2Int(4, 2), new Vector2Int(4, 4)]);

        rig.Tap(target, harvest);
        rig.Step();

        AssertNear(new Vector3(4.9f, 0f, 3f), brannoc.transform.position);
        AssertNear(-Vector3.UnitX, brannoc.GetForward());
        rig.Step(60);
        rig.light.dim.Clear();

        // a 2 x 2 object on (1, 1) to (2, 2): its own cells are taken, (1, 0) is the nearest free side
        TestInstance large = rig.Place(1, 1, 2, 2);
        rig.Tap(large, harvest);
        rig.Step();

        AssertNear(new Vector3(1f, 0f, 0.1f), brannoc.transform.position);
        AssertNear(Vector3.Normalize(new Vector3(0.5f, 0f, 1.4f)), brannoc.GetForward());
        rig.Step(60);
        Assert.Equal([target, large], harvest.steps.Select(s => s.target));
    }

    /// <summary>
    /// Brannoc is sent to the object at (5, 2) from the start location and stands on its near side, (4, 2),
    /// 0.9 from it. When the step drops something onto his cell he steps to the nearest free traversable side
    /// left (the first of equals in the walk of the sides), or with none left to the free traversable cell
    /// nearest the object (the object's own cell once it is cleared), facing the object, and that pose is
    /// saved; a drop beside him moves him nowhere. Nothing stands on his cell afterwards.
    /// </summary>
    [Theory]
    [InlineData("6,2", "", false, 4.1f, 2f)]
    [InlineData("4,2", "", false, 5f, 1.1f)]
    [InlineData("4,2", "5,1", false, 5f, 2.9f)]
    [InlineData("4,2 5,1", "", false, 5f, 2.9f)]
    [InlineData("4,2 5,1 5,3", "", false, 5.9f, 2f)]
    [InlineData("4,2 5,1 5,3 6,2", "", false, 4f, 1f)]
    [InlineData("4,2 5,1 5,3 6,2", "", true, 5f, 2f)]
    [InlineData("4,2 5,1 5,3 6,2", "4,1", false, 4f, 3f)]
    public void AfterAHarvestBrannocStepsOffTheDropsOnHisCell(string dropCells, string dimCells, bool clears, float x, float z)
    {
        using HarvestRig rig = new(content);
        rig.Load();
        MergeHeroAvatar brannoc = rig.Avatar("Brannoc");
        TestInstance target = rig.Place(5, 2);
        rig.light.dim.UnionWith(Cells(dimCells));
        TestHarvest harvest = rig.Harvest();
        harvest.clearsObject = clears;
        harvest.drops = () =>
        {
            foreach (Vector2Int cell in Cells(dropCells))
            {
                rig.Place(cell.x, cell.y);
            }
        };

        rig.Tap(target, harvest);
        rig.Step();
        AssertNear(new Vector3(4.1f, 0f, 2f), brannoc.transform.position);
        rig.Step(60);

        Assert.Single(harvest.steps);
        Vector3 position = brannoc.transform.position;
        AssertNear(new Vector3(x, 0f, z), position);
        Vector3 towards = new Vector3(5f, 0f, 2f) - position;
        // on the cleared cell itself he keeps the facing he struck with
        AssertNear(towards.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(towards), brannoc.GetForward());
        rig.grid.GetOccupants(new Vector2Int((int)MathF.Round(position.X), (int)MathF.Round(position.Z)), occupants);
        Assert.Empty(occupants);
        Assert.True(rig.levelState.TryGetHeroPosition("Brannoc", out Vector3 saved));
        AssertNear(position, saved);
        Assert.True(rig.levelState.TryGetHeroForward("Brannoc", out Vector3 forward));
        AssertNear(brannoc.GetForward(), forward);
        Assert.Empty(rig.game.errorMessages);
    }

    private readonly List<Lodestar.Grids.Foundation.Interface.IGridTenant> occupants = new();

    private static IEnumerable<Vector2Int> Cells(string cells) =>
        cells.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split(',')).Select(c => new Vector2Int(int.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(c[1], System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// After a restart each hero stands and faces where its last harvest put it; the others stand at the start
    /// position of their place in the party (a hero placed from the save keeps its place) facing the camera,
    /// also a hero whose saved position has no saved facing.
    /// </summary>
    [Fact]
    public void AfterARestartHeroesStandWhereTheyLastWorkedElseAtTheirStartPositions()
    {
        using TempFolder data = new();
        Guid levelGuid;
        Vector3 wrenPosition, wrenForward;
        using (HarvestRig first = new(content, data.path))
        {
            first.SetParty("Brannoc", "Wren", "Odo");
            first.Load();
            Assert.Equal(
                [HarvestRig.StartLocation, new Vector3(2f, 0f, 3f), new Vector3(4f, 0f, 1f)],
                first.avatars.Select(a => a.transform.position));
            Assert.All(first.avatars, a => AssertNear(DefaultForward, a.GetForward()));

            first.Tap(first.Place(1, 3), first.Harvest());
            first.Step(60);
            wrenPosition = first.Avatar("Wren").transform.position;
            wrenForward = first.Avatar("Wren").GetForward();
            Assert.NotEqual(new Vector3(2f, 0f, 3f), wrenPosition);
            first.persistence.MutateState(new SavePositionOnlyMutator(first.levelStateGuid, "Odo"));
            levelGuid = first.levelStateGuid;
            first.Step(60);
        }

        using HarvestRig again = new(content, data.path, levelGuid);
        Assert.False(again.isNewPlayer);
        again.Load();

        Assert.Equal(["Brannoc", "Wren", "Odo"], again.avatars.Select(a => a.hero!.GetName()));
        AssertNear(HarvestRig.StartLocation, again.Avatar("Brannoc").transform.position);
        AssertNear(wrenPosition, again.Avatar("Wren").transform.position);
        AssertNear(wrenForward, again.Avatar("Wren").GetForward());
        AssertNear(new Vector3(4f, 0f, 1f), again.Avatar("Odo").transform.position);
        AssertNear(DefaultForward, again.Avatar("Odo").GetForward());
        Assert.Empty(again.game.errorMessages);
    }

    /// <summary>
    /// Five spots surround the start location; a sixth and later hero waits on the location itself, and a
    /// party member no definition bears gets no avatar (and takes no spot), which the stable reports.
    /// </summary>
    [Fact]
    public void HeroesBeyondTheFifthStartAtTheStartLocationAndOneWithoutADefinitionGetsNoAvatar()
    {
        using HarvestRig rig = new(content);
        rig.SetParty("Brannoc", "Wren", "Ghost", "Odo", "Brannoc", "Wren", "Odo");
        Vector3 s = new(4f, 0.5f, 3f);

        rig.Load(s);

        Assert.Equal(["Brannoc", "Wren", "Odo", "Brannoc", "Wren", "Odo"], rig.avatars.Select(a => a.hero!.GetName()));
        Assert.Equal([s, new(3f, 0f, 4f), new(5f, 0f, 2f), new(3f, 0f, 2f), new(5f, 0f, 4f), s], rig.avatars.Select(a => a.transform.position));
        Assert.Equal(["Failed to get hero with name 'Ghost'."], rig.game.errorMessages);
        Assert.Equal(6, rig.controller.heroAvatarContainer!.childCount);
    }

    /// <summary>With nobody in the party the step runs at once at the dispatch and the queue is free for the next frame.</summary>
    [Fact]
    public void WithAnEmptyPartyTheHarvestStepRunsAtTheDispatch()
    {
        using HarvestRig rig = new(content);
        rig.SetParty();
        rig.Load();
        Assert.Empty(rig.avatars);
        TestInstance a = rig.Place(1, 1), b = rig.Place(2, 2);
        TestHarvest harvest = rig.Harvest();
        rig.Tap(a, harvest);
        rig.Tap(b, harvest);

        rig.Step();
        Assert.Equal([a], harvest.steps.Select(s => s.target));
        Assert.False(rig.controller.IsHarvesting());
        rig.Step();
        Assert.Equal([a, b], harvest.steps.Select(s => s.target));
        Assert.Equal(harvest.steps[0].frame + 1, harvest.steps[1].frame);
    }

    /// <summary>An object without a free traversable side is not harvested: no tool, no timeline, no word, and the queue goes on.</summary>
    [Fact]
    public void AnObjectWithNoTraversableSideIsDroppedAndTheQueueGoesOn()
    {
        using HarvestRig rig = new(content);
        rig.Load();
        MergeHeroAvatar brannoc = rig.Avatar("Brannoc");
        TestInstance corner = rig.Place(0, 0), other = rig.Place(5, 2);
        rig.light.dim.UnionWith([new Vector2Int(1, 0), new Vector2Int(0, 1)]);
        TestHarvest harvest = rig.Harvest("Hatchet");
        rig.Tap(corner, harvest);
        rig.Tap(other, harvest);

        rig.Step();
        Assert.False(HarvestRig.Player(brannoc).isPlaying);
        Assert.Null(HarvestRig.InHand(brannoc));
        Assert.False(rig.controller.IsHarvesting());
        rig.Step(80);

        Assert.Equal([other], harvest.steps.Select(s => s.target));
        Assert.Empty(rig.game.errorMessages);
    }

    /// <summary>
    /// The hit strikes once per timeline, at its hit signal, with the effect under the avatar half a cell
    /// towards it and 0.6 up when the tool can be paid; without the tool the step still runs (and refuses there), with no effect.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHitRunsOneStepAtTheSignalWithTheEffectOnlyWhenTheToolCanBePaid(bool canHarvest)
    {
        using HarvestRig rig = new(content);
        rig.Load();
        MergeHeroAvatar brannoc = rig.Avatar("Brannoc");
        TestInstance target = rig.Place(5, 2);
        TestHarvest harvest = rig.Harvest("Hatchet", canHarvest);
        harvest.effect = rig.game.Blueprint("blueprints/presentation/Ping");
        rig.Tap(target, harvest);

        rig.Step();
        long dispatched = rig.game.host.time.frameCount;
        rig.Step(80);

        (TestInstance, long) step = ((TestInstance)Assert.Single(harvest.steps).target, Assert.Single(harvest.steps).frame);
        Assert.Same(target, step.Item1);
        // the chop strikes at 0.5 s, the fail timeline at 0.5 s too; the avatar stands on the near side, (4, 2)
        Assert.InRange(step.Item2 - dispatched, 24, 26);
        SceneObject? effect = Enumerable.Range(0, brannoc.sceneObject.childCount).Select(brannoc.sceneObject.GetChild).FirstOrDefault(c => c.name == "Ping");
        Assert.Equal(canHarvest, effect is not null);
        if (effect is not null)
        {
            AssertNear(new Vector3(4.5f, 0.6f, 2f), effect.transform.position);
        }
        Assert.False(rig.controller.IsHarvesting());
    }

    /// <summary>A target cleared or switched off after the dispatch is not struck; the end signal still frees the queue for the next.</summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("disabled")]
    public void TheHitDoesNothingOnATargetGoneSinceTheDispatch(string how)
    {
        using HarvestRig rig = new(content);
        rig.Load();
        TestInstance gone = rig.Place(5, 2), next = rig.Place(1, 4);
        TestHarvest harvest = rig.Harvest();
        rig.Tap(gone, harvest);
        rig.Tap(next, harvest);
        rig.Step(5);
        if (how == "destroyed")
        {
            gone.DestroySelf();
        }
        else
        {
            gone.enabled = false;
        }

        rig.Step(40);
        Assert.Empty(harvest.steps);
        rig.Step(60);
        Assert.Equal([next], harvest.steps.Select(s => s.target));
        Assert.Empty(rig.game.errorMessages);
    }

    /// <summary>
    /// Leaving the campaign world mid-timeline stops the timeline, puts the tool away and frees the queue: the
    /// interrupted harvest never strikes, not even after coming back, and the one queued behind it is performed.
    /// </summary>
    [Fact]
    public void AWorldSwitchDuringAHarvestTimelineStopsItAndFreesTheQueue()
    {
        ShippedWorlds worlds = new(content);
        using HarvestRig rig = worlds.rig;
        rig.Load();
        MergeHeroAvatar brannoc = rig.Avatar("Brannoc");
        TestInstance first = rig.Place(5, 2), second = rig.Place(1, 4);
        TestHarvest chop = rig.Harvest("Hatchet");
        rig.Tap(first, chop);
        rig.Tap(second, chop);
        rig.Step(10);
        Assert.Equal("Hatchet", HarvestRig.InHand(brannoc)?.name);

        worlds.Switch("Main World");
        Assert.False(rig.controller.IsHarvesting());
        Assert.False(HarvestRig.Player(brannoc).isPlaying);
        Assert.Same(rig.controller.unusedToolContainer, rig.controller.equippableAxe!.parent);
        rig.Step(100);
        Assert.Empty(chop.steps);

        worlds.Switch("Campaign World");
        rig.Step(100);
        Assert.Equal([second], chop.steps.Select(s => s.target));
        Assert.Empty(rig.game.errorMessages);
    }

    /// <summary>
    /// Hero objectives count unlock events of their own type and hero only: an unlock through the stable counts
    /// once (a second unlock of an owned hero sends nothing), another hero's does not, a monologue event counts for its type.
    /// </summary>
    [Fact]
    public void HeroObjectivesAreCountedFromTheHeroEventsOfTheirTypeAndHero()
    {
        using HarvestRig rig = new(content);
        IHeroEventType reward = rig.constants.GetUnlockRewardHeroEventType()!, monologue = rig.constants.GetUnlockMonologueHeroEventType()!;
        CampaignMission mission = new SceneObject("Mission").AddComponent<CampaignMission>();
        mission.objectives = [Objective(rig, reward, "Wren", 1), Objective(rig, reward, "Odo", 2), Objective(rig, monologue, "Wren", 1)];
        rig.controller.mission = mission;
        rig.Load();

        rig.stable.UnlockHero(rig.stable.GetHero("Wren")!, null);
        rig.stable.UnlockHero(rig.stable.GetHero("Wren")!, null);
        Assert.Equal([1, 0, 0], Progress(rig, 3));

        rig.bus.Dispatch<IHeroEvent>(rig.game.Locate<HeroEventFactoryServiceLocator>().Get().CreateEvent(new HeroEventSignature(monologue), rig.stable.GetHero("Wren")));
        rig.stable.UnlockHero(rig.stable.GetHero("Odo")!, null);
        Assert.Equal([1, 1, 1], Progress(rig, 3));
        Assert.False(mission.objectives[1].GetRequiredQuantity() <= Progress(rig, 3)[1]);

        // an objective pictures its hero by the portrait stage of the hero's model
        Assert.True(mission.objectives[0].TryGetRenderTextureStageObjectReference(out var stage));
        Assert.Equal("Brannoc", stage!.sceneObject.name);
    }

    private static ExplorationHeroObjective Objective(HarvestRig rig, IHeroEventType type, string hero, int quantity)
    {
        ExplorationHeroObjective objective = new SceneObject("Objective " + hero).AddComponent<ExplorationHeroObjective>();
        objective.heroEventType = type;
        objective.hero = rig.game.host.content.TryGetResource("Heroes", hero, out Blueprint blueprint) ? blueprint : null;
        objective.quantity = quantity;
        return objective;
    }

    private static int[] Progress(HarvestRig rig, int count) => Enumerable.Range(0, count).Select(rig.levelState.GetObjectiveProgress).ToArray();

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>A saved position without a saved facing, as a save of an older build might hold.</summary>
    private readonly struct SavePositionOnlyMutator(Guid levelGuid, string heroName) : IGuidIndexedPersistenceMutator<MergeLevelState>
    {
        public Guid GetPersistenceStateGuid() => levelGuid;

        public bool TryExecute(MergeLevelState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.heroPositions[heroName] = new PlanePoint(7f, 5f);
            didChangeState = true;
            return true;
        }
    }

    /// <summary>The shipped campaign and main worlds registered and the rig's board inside the campaign world, which is entered.</summary>
    private sealed class ShippedWorlds
    {
        public ShippedWorlds(HarvestContent content)
        {
            rig = new HarvestRig(content);
            IUICanvasService canvases = rig.game.Locate<UICanvasServiceLocator>().Get();
            IUICanvasController canvas = canvases.InstantiateCanvasController(rig.game.Blueprint("blueprints/ui/Game Canvas"));
            canvases.SetDefaultCanvasController(canvas);
            canvases.SetCurrentCanvasController(canvas);
            worlds = (WorldService)rig.game.Locate<WorldServiceLocator>().Get();
            IWorld campaign = worlds.InstantiateAndRegisterWorld(rig.game.Blueprint("blueprints/worlds/Campaign World"))!;
            worlds.InstantiateAndRegisterWorld(rig.game.Blueprint("blueprints/worlds/Main World"));
            rig.root.SetParent(campaign.GetSceneObject());
            Switch("Campaign World");
        }

        public HarvestRig rig { get; }

        private WorldService worlds { get; }

        public void Switch(string world)
        {
            worlds.SwitchToWorld(world);
            rig.Step();
        }
    }
}
