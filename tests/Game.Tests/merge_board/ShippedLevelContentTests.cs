/*
 * Loads the shipped levels and missions and checks that the two agree: board sizes, start rooms,
 * walls, light levels, objectives and heroes. A board test instantiates the level blueprint, loads
 * its objects, terrain and lights onto three grid controllers from Board, hands their grids to the
 * light map, calculates the light and runs one frame before it asserts. That order matters, since
 * the light is worked out from what the grids hold at that moment. Some tests then remove an
 * object and calculate again to show that it was holding the light back. Missions are tied to
 * boards by level name and by the cells of their light objectives.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Linq;
using Campaign.Mission.Interface;
using Campaign.Registry.Implementation;
using Campaign.Registry.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using FloodfillLighting.Interface;
using Game.Tests.Foundation;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Implementation;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Tutorials.Implementation;
using Merge.Objective.Implementation;
using Merge.TerrainTile.Interface;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>The first mission and its board, loaded through the shipped services onto three grid controllers and lit.</summary>
public sealed class ShippedLevelContentTests : IDisposable
{
    /// <summary>
    /// The cell shared by the first board's tutorial target and the first mission's light
    /// objective; both are checked against it, so the board and the mission must move together.
    /// </summary>
    private static readonly Vector2Int Jetty = new(7, 4);

    private readonly ShippedGame game = new();

    private GameHost host => game.host;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The 8 x 6 board: every marker converts; the lantern lights the whole start room (x 0-4), which holds
    /// at least three Glow Seeds, Twigs and Oil Drops; Bramble Tangles wall the landing, so the jetty
    /// starts below full light; the start location, the "jetty" target, the music and ambience are there.
    /// </summary>
    [Fact]
    public void TheFirstBoardLightsItsStartRoomAndLeavesTheJettyDim()
    {
        // Keeps only validation messages about levels and the campaign, so unrelated content does
        // not fail this test.
        Assert.DoesNotContain(host.content.ValidateAll(), e => e.Message.Contains("Merge Levels", StringComparison.Ordinal) || e.Message.Contains("campaign/", StringComparison.Ordinal));
        Assert.True(host.content.TryGetResource("Merge Levels", "O1 Lantern Landing", out Blueprint levelBlueprint));
        IMergeLevel level = levelBlueprint.Instantiate().GetComponent<IMergeLevel>()!;
        (FloodfillLightMap light, GridController objects, GridController terrain, GridController lights) = Board();

        // The level loads its own object grid and returns the guid of its saved state, which is
        // looked up in the persistence service further down.
        Guid stateGuid = level.Load(objects, null);
        // A controller loads whatever a template gives as its object grid, so LevelGrid presents
        // the terrain here, and the lights on the next line, in that role.
        terrain.Load(new LevelGrid(level.GetTerrainGrid(), level), null);
        lights.Load(new LevelGrid(level.GetLightGrid(), level), null);
        // The arguments are the terrain, light and object grids in that order. All three are
        // loaded by now, so the calculation below sees the finished board.
        light.Initialize(terrain.GetGrid(), lights.GetGrid(), objects.GetGrid());
        light.CalculateLight();
        game.backend.Step(1, host);

        Assert.Equal("O1 Lantern Landing", level.GetName());
        Assert.NotEqual(Guid.Empty, level.GetGuid());
        // The bounds are inclusive, so 8 x 6 cells run from (0, 0) to (7, 5).
        Assert.Equal((new Vector2Int(0, 0), new Vector2Int(7, 5)), (level.GetObjectGrid().GetMin(), level.GetObjectGrid().GetMax()));
        Assert.NotNull(Asset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get().GetStateByGUID<IMergeLevelState>(stateGuid));
        // Walks all 30 cells of the start room, 5 columns by 6 rows, and names the failing cell
        // with its light.
        for (int x = 0; x <= 4; x++)
        {
            for (int z = 0; z <= 5; z++)
            {
                Assert.True(light.IsFullyLit(new Vector2Int(x, z)), "start room cell (" + x + ", " + z + ") is lit " + light.GetLight(x, z));
            }
        }
        // The jetty must get some light but less than full: the lower bound of 1 rules out
        // darkness, and the upper bound is one below fully lit, so the objective is not met at the
        // start.
        Assert.InRange(light.GetLight(Jetty.x, Jetty.y), 1, FloodfillLightConstants.fullyLitIntensity - 1);
        // Range(2, 3) starts at 2 and gives three values, so rows 2, 3 and 4 of column 5 are
        // checked. Single also fails when a cell is empty or holds a second object.
        Assert.All(Enumerable.Range(2, 3), z => Assert.Equal("Bramble Tangle", Names(objects, 5, z).Single()));
        // The start room is taken by column alone, x up to 4, the same columns as the light check
        // above.
        string[] startRoom = objects.GetObjects().Where(o => o.GetGridTenant().GetGridPlacement().coordinate.x <= 4).Select(o => o.GetData()!.GetName()).ToArray();
        Assert.True(startRoom.Count(n => n == "Glow Seed") >= 3);
        Assert.Contains("Twig", startRoom);
        Assert.Contains("Oil Drop", startRoom);
        // open water beside the landing: no terrain, no light
        Assert.Equal(0, light.GetLight(7, 0));

        // The start location comes with the light grid and the tutorial target with the terrain
        // grid, so each is searched for under its own controller.
        Assert.Single(lights.sceneObject.GetComponentsInChildren<IMergeLevelStartLocationInstance>());
        IMergeLevelTutorialTargetInstance target = terrain.sceneObject.GetComponentsInChildren<IMergeLevelTutorialTargetInstance>().Single();
        Assert.Equal(Jetty, target.GetGridTenant().GetGridPlacement().coordinate);
        // Exactly one tag is expected; an extra one fails the test as well.
        Assert.Equal(["jetty"], target.GetSceneObject().GetComponent<TutorialTarget>()!.tags);
        Assert.Equal("Voyage Theme", level.GetAudioMusic()!.name);
        Assert.Equal("Marsh Ambience", level.GetAudioAmbience()!.name);
        Assert.NotNull(level.GetDecorations());
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// M1 Hollow Banks: 10 x 8 at combat level 1; the start room (x 0-3) fully lit with at least three Glow Seeds and the
    /// Supply Crate; one Thornwall, no Hush creature; two Gnarled Trees to clear; the shrine of its light objective
    /// starts below full light; the mission's three objectives in the order of the design.
    /// </summary>
    [Fact]
    public void TheFirstVoyagesBoardHasItsStartRoomThornwallAndDimShrine()
    {
        Assert.True(host.content.TryGetResource("Merge Levels", "M1 Hollow Banks", out Blueprint levelBlueprint));
        IMergeLevel level = levelBlueprint.Instantiate().GetComponent<IMergeLevel>()!;
        (FloodfillLightMap light, GridController objects, GridController terrain, GridController lights) = Board();
        // The returned guid is not needed here, unlike in the first board's test.
        level.Load(objects, null);
        terrain.Load(new LevelGrid(level.GetTerrainGrid(), level), null);
        lights.Load(new LevelGrid(level.GetLightGrid(), level), null);
        light.Initialize(terrain.GetGrid(), lights.GetGrid(), objects.GetGrid());
        light.CalculateLight();
        game.backend.Step(1, host);

        // Inclusive bounds again: 10 x 8 cells end at (9, 7). The combat level is compared in the
        // same tuple.
        Assert.Equal((new Vector2Int(0, 0), new Vector2Int(9, 7), 1), (level.GetObjectGrid().GetMin(), level.GetObjectGrid().GetMax(), level.GetCombatLevel()));
        Assert.NotEqual(Guid.Empty, level.GetGuid());
        string[] names = objects.GetObjects().Select(o => o.GetData()!.GetName()).ToArray();
        Assert.Single(names, n => n == "Thornwall");
        Assert.Equal(2, names.Count(n => n == "Gnarled Tree"));
        // Names the four creatures that must be missing from this board.
        Assert.DoesNotContain(names, n => n is "Mite Swarm" or "Moth Cloud" or "Toad Pack" or "Bramble Knight");
        string[] startRoom = objects.GetObjects().Where(o => o.GetGridTenant().GetGridPlacement().coordinate.x <= 3).Select(o => o.GetData()!.GetName()).ToArray();
        Assert.True(startRoom.Count(n => n == "Glow Seed") >= 3);
        Assert.Contains("Supply Crate", startRoom);
        for (int x = 0; x <= 3; x++)
        {
            for (int z = 0; z <= 6; z++)
            {
                // The message carries the cell and its light value, since a loop of asserts would
                // not otherwise tell which cell failed.
                Assert.True(light.IsFullyLit(new Vector2Int(x, z)), "start room cell (" + x + ", " + z + ") is lit " + light.GetLight(x, z));
            }
        }

        ICampaignMission mission = host.content.LoadBlueprint("blueprints/campaign/M1 Hollow Banks").Instantiate().GetComponent<ICampaignMission>()!;
        Assert.Equal("M1 Hollow Banks", mission.GetMergeLevelName());
        IReadOnlyList<Merge.Objective.Interface.ExplorationObjective> objectives = mission.GetObjectives();
        // The order is part of the check, because the lines below pick the objectives by index and
        // cast each to its expected kind.
        Assert.Equal(["Grow a Lantern Bloom (it shines after your next clear)", "Clear two Gnarled Trees", "Light the old shrine"], objectives.Select(o => o.description));
        // A merge objective targets the element that is merged and not what comes out of it, so
        // growing a Lantern Bloom is counted on Glowcap Cluster.
        Assert.Equal("Glowcap Cluster", ((ExplorationMergeObjective)objectives[0]).GetTarget()!.GetName());
        Assert.Equal(("Gnarled Tree", 2), (((ExplorationMergeObjective)objectives[1]).GetTarget()!.GetName(), objectives[1].GetRequiredQuantity()));
        // The cell is taken from the mission and looked up in the board's light, so moving the
        // shrine in one of them alone can fail here.
        Vector2Int shrine = ((ExplorationFloodfillLightObjective)objectives[2]).coordinate;
        // Zero is allowed, so the shrine may start in complete darkness, unlike the first board's
        // jetty.
        Assert.InRange(light.GetLight(shrine.x, shrine.y), 0, FloodfillLightConstants.fullyLitIntensity - 1);
        // Single requires exactly one tutorial target on the terrain.
        Assert.Equal(["shrine"], terrain.sceneObject.GetComponentsInChildren<IMergeLevelTutorialTargetInstance>().Single().GetSceneObject().GetComponent<TutorialTarget>()!.tags);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// O2 Reedmarsh: a 9 x 7 board whose start room (x 0-3) is fully lit with three Glow Seeds and five Twigs; Lirra's
    /// cocoon beyond the tangles stays dim until the tangle at (4, 3) goes, which takes Lamp Oil and no tool, and is fully lit
    /// after; its mission asks for two Dead Shrubs, a Driftwood Log and Lirra, counted from the unlock reward.
    /// </summary>
    [Fact]
    public void TheReedmarshBoardKeepsLirrasCocoonDimUntilATangleGoes()
    {
        Assert.True(host.content.TryGetResource("Merge Levels", "O2 Reedmarsh", out Blueprint levelBlueprint));
        IMergeLevel level = levelBlueprint.Instantiate().GetComponent<IMergeLevel>()!;
        (FloodfillLightMap light, GridController objects, GridController terrain, GridController lights) = Board();
        level.Load(objects, null);
        terrain.Load(new LevelGrid(level.GetTerrainGrid(), level), null);
        lights.Load(new LevelGrid(level.GetLightGrid(), level), null);
        light.Initialize(terrain.GetGrid(), lights.GetGrid(), objects.GetGrid());
        light.CalculateLight();
        game.backend.Step(1, host);

        // 9 x 7 cells end at (8, 6), both bounds inclusive.
        Assert.Equal((new Vector2Int(0, 0), new Vector2Int(8, 6)), (level.GetObjectGrid().GetMin(), level.GetObjectGrid().GetMax()));
        Assert.NotEqual(Guid.Empty, level.GetGuid());
        string[] startRoom = objects.GetObjects().Where(o => o.GetGridTenant().GetGridPlacement().coordinate.x <= 3).Select(o => o.GetData()!.GetName()).ToArray();
        // Exact counts, so an added seed or Twig fails here, where the first board only asks for a
        // minimum of seeds.
        Assert.Equal((3, 5), (startRoom.Count(n => n == "Glow Seed"), startRoom.Count(n => n == "Twig")));
        Vector2Int cocoon = new(6, 3);
        // Looked up by cell and then checked by name, so the cocoon has to stand exactly at (6,
        // 3), alone in its cell.
        Assert.Equal("Lirra Cocoon", objects.GetObjects().Single(o => o.GetGridTenant().GetGridPlacement().coordinate == cocoon).GetData()!.GetName());
        // The starting half of the comparison: without it, the check after the tangle's removal
        // could pass on a board where the cocoon was lit all along.
        Assert.False(light.IsFullyLit(cocoon), "the cocoon is lit " + light.GetLight(cocoon.x, cocoon.y) + " before any clear");
        // This tangle stands in the cocoon's own row, two cells before it.
        IGridPlacementObject tangle = objects.GetObjects().Single(o => o.GetGridTenant().GetGridPlacement().coordinate == new Vector2Int(4, 3));
        // Goes from the placed object to its definition, then to the tap interaction and the item
        // it asks for. Lamp Oil as the price means that no tool is needed to open the way to the
        // cocoon.
        Assert.Equal("Lamp Oil", ((Merge.Game.Implementation.HarvestInteraction)((Lodestar.Merge.Foundation.Interface.IMergeChainElement)tangle.GetData()!).GetTapInteraction()!).GetRequiredItem()!.GetName());
        // Removes the tangle directly, without a harvest, so no drops are involved and no Lamp Oil
        // is spent.
        tangle.DestroySelf();
        game.backend.Step(1, host);
        // Calculates again now that the tangle has left the grid; the check below reads this new
        // result.
        light.CalculateLight();
        Assert.True(light.IsFullyLit(cocoon), "the cocoon is lit " + light.GetLight(cocoon.x, cocoon.y) + " once the tangle has gone");

        ICampaignMission mission = host.content.LoadBlueprint("blueprints/campaign/O2 Reedmarsh").Instantiate().GetComponent<ICampaignMission>()!;
        Assert.Equal("O2 Reedmarsh", mission.GetMergeLevelName());
        IReadOnlyList<Merge.Objective.Interface.ExplorationObjective> objectives = mission.GetObjectives();
        Assert.Equal(["Clear two Dead Shrubs", "Build a Driftwood Log", "Free Lirra from the amber"], objectives.Select(o => o.description));
        var rescue = (Merge.Objective.Implementation.ExplorationHeroObjective)objectives[2];
        // The rescue is counted through the event type with this identifier, so the hero and the
        // event type must both match for freeing Lirra to count.
        Assert.Equal(("Lirra", "Hero Unlock Reward"), (rescue.GetHero()!.GetName(), rescue.GetHeroEventType()!.GetIdentifier()));
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// M2 to M5: each board's start room is fully lit with three Glow Seeds, its villager's or fighter's cocoon and
    /// every light objective's cell lie dim beyond the tangles, and its mission frees that hero.
    /// </summary>
    [Theory]
    [InlineData("M2 Kilnstone Rise", 11, 9, 1, "Ottilo")]
    [InlineData("M3 Moth Hollow", 12, 9, 3, "Tamsk")]
    [InlineData("M4 Wreckers Cove", 12, 10, 3, "Mabbin")]
    [InlineData("M5 Toadmire", 13, 10, 4, "Sabeth")]
    public void EachFreeVoyageHoldsItsHerosCocoonBeyondTheTangles(string name, int width, int height, int combatLevel, string hero)
    {
        // The case's name serves as the level's resource name, as the mission's blueprint name and
        // as the level name the mission gives.
        Assert.True(host.content.TryGetResource("Merge Levels", name, out Blueprint levelBlueprint));
        IMergeLevel level = levelBlueprint.Instantiate().GetComponent<IMergeLevel>()!;
        (FloodfillLightMap light, GridController objects, GridController terrain, GridController lights) = Board();
        level.Load(objects, null);
        terrain.Load(new LevelGrid(level.GetTerrainGrid(), level), null);
        lights.Load(new LevelGrid(level.GetLightGrid(), level), null);
        light.Initialize(terrain.GetGrid(), lights.GetGrid(), objects.GetGrid());
        light.CalculateLight();
        game.backend.Step(1, host);

        // The table holds sizes while the grid gives its last cell, so 11 x 9 becomes (10, 8).
        Assert.Equal((new Vector2Int(width - 1, height - 1), combatLevel), (level.GetObjectGrid().GetMax(), level.GetCombatLevel()));
        // Exactly three seeds in columns 0 to 3, enough for one merge of three.
        Assert.Equal(3, objects.GetObjects().Count(o => o.GetGridTenant().GetGridPlacement().coordinate.x <= 3 && o.GetData()!.GetName() == "Glow Seed"));
        // Column 1 is checked over the full height of the board as the sample of the start room.
        for (int z = 0; z < height; z++)
        {
            Assert.True(light.IsFullyLit(new Vector2Int(1, z)), "start room cell (1, " + z + ") is lit " + light.GetLight(1, z));
        }
        // The cocoon is found by the hero's name, "Ottilo" giving "Ottilo Cocoon", and there must
        // be exactly one on the board.
        IGridPlacementObject cocoon = objects.GetObjects().Single(o => o.GetData()!.GetName() == hero + " Cocoon");
        Assert.False(light.IsFullyLit(cocoon.GetGridTenant().GetGridPlacement().coordinate));

        ICampaignMission mission = host.content.LoadBlueprint("blueprints/campaign/" + name).Instantiate().GetComponent<ICampaignMission>()!;
        Assert.Equal(name, mission.GetMergeLevelName());
        // Single also requires that the mission has one hero objective and no more.
        Assert.Equal(hero, Assert.Single(mission.GetObjectives().OfType<Merge.Objective.Implementation.ExplorationHeroObjective>()).GetHero()!.GetName());
        // The number of light objectives is left open: each one found must start below full light,
        // and a mission with none passes.
        foreach (ExplorationFloodfillLightObjective reveal in mission.GetObjectives().OfType<ExplorationFloodfillLightObjective>())
        {
            Assert.InRange(light.GetLight(reveal.coordinate.x, reveal.coordinate.y), 0, FloodfillLightConstants.fullyLitIntensity - 1);
        }
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The battle boards: O3's Mite Swarm stands in the start room's wall, lit from the start so it can be tapped,
    /// beside the two Supply Crates whose Spark Jars blast the Boulder; M6's Bramble Knight guards a keep of
    /// Thornwalls. Each enemy is the only gap of its wall, and the light objective's cell starts below full light.
    /// </summary>
    [Theory]
    [InlineData("O3 Mothwater Ford", 10, 8, 1, "Mite Swarm", 4, 3, "Boulder", "Beat the Mite Swarm|Blast the Boulder|Light the far bank")]
    [InlineData("M6 The Thornkeep", 14, 11, 5, "Bramble Knight", 10, 5, "Beacon Lily", "Beat the Bramble Knight|Raise a Starwick|Light the keep's heart")]
    public void TheBattleBoardsWallTheLightWithTheirEnemy(string name, int width, int height, int combatLevel, string enemy, int x, int z, string secondTarget, string descriptions)
    {
        Assert.True(host.content.TryGetResource("Merge Levels", name, out Blueprint levelBlueprint));
        IMergeLevel level = levelBlueprint.Instantiate().GetComponent<IMergeLevel>()!;
        (FloodfillLightMap light, GridController objects, GridController terrain, GridController lights) = Board();
        level.Load(objects, null);
        terrain.Load(new LevelGrid(level.GetTerrainGrid(), level), null);
        lights.Load(new LevelGrid(level.GetLightGrid(), level), null);
        light.Initialize(terrain.GetGrid(), lights.GetGrid(), objects.GetGrid());
        light.CalculateLight();
        game.backend.Step(1, host);

        // As with the other boards, the last cell is one less than the size: 14 x 11 ends at (13,
        // 10).
        Assert.Equal((new Vector2Int(width - 1, height - 1), combatLevel), (level.GetObjectGrid().GetMax(), level.GetCombatLevel()));
        // Compares the whole content of the cell, so the enemy must be there and nothing else with
        // it.
        Assert.Equal([enemy], Names(objects, x, z));
        // The enemy's own cell has to be fully lit even though it holds the light back from the
        // cells behind it.
        Assert.True(light.IsFullyLit(new Vector2Int(x, z)), enemy + " is lit " + light.GetLight(x, z));
        string[] all = objects.GetObjects().Select(o => o.GetData()!.GetName()).ToArray();
        // A second enemy of this kind anywhere on the board fails, which keeps the objective tied
        // to this one.
        Assert.Single(all, n => n == enemy);
        // Only the O3 board has this rule: both Supply Crates must lie at a smaller x than the
        // enemy, so on the near side of its wall.
        if (name.StartsWith("O3", StringComparison.Ordinal))
        {
            Assert.Equal(2, objects.GetObjects().Count(o => o.GetData()!.GetName() == "Supply Crate" && o.GetGridTenant().GetGridPlacement().coordinate.x < x));
        }

        ICampaignMission mission = host.content.LoadBlueprint("blueprints/campaign/" + name).Instantiate().GetComponent<ICampaignMission>()!;
        IReadOnlyList<Merge.Objective.Interface.ExplorationObjective> objectives = mission.GetObjectives();
        // The three descriptions are packed into one argument of the case and split at the bars;
        // their order must match the mission's.
        Assert.Equal(descriptions.Split('|'), objectives.Select(o => o.description));
        Assert.Equal(enemy, ((ExplorationMergeObjective)objectives[0]).GetTarget()!.GetName());
        // The target is again what gets merged or cleared: Raise a Starwick counts merges of
        // Beacon Lily, the element just below Starwick in its chain, while Blast the Boulder
        // counts the Boulder itself.
        Assert.Equal(secondTarget, ((ExplorationMergeObjective)objectives[1]).GetTarget()!.GetName());
        Vector2Int goal = ((ExplorationFloodfillLightObjective)objectives[2]).coordinate;
        // The goal cell comes from the mission and must start below full light, or the objective
        // would already be met on arrival.
        Assert.InRange(light.GetLight(goal.x, goal.y), 0, FloodfillLightConstants.fullyLitIntensity - 1);

        // with the enemy gone, the light floods past its wall
        objects.GetGrid().TryGetOccupants(new Vector2Int(x, z), out List<IGridPlacementObject>? standing);
        // The cell was shown above to hold the enemy alone, so the list is not null and Single
        // finds it.
        standing!.Single().DestroySelf();
        // The light is calculated again before it is read, so the result reflects the open gap.
        light.CalculateLight();
        // Looks one cell further along x: (5, 3) behind the Mite Swarm and (11, 5) behind the
        // Bramble Knight.
        Assert.True(light.IsFullyLit(new Vector2Int(x + 1, z)), "past " + enemy + " the light is " + light.GetLight(x + 1, z));
        Assert.Empty(game.errors);
    }

    /// <summary>The mission names its level and lists its three objectives with the constants' event types.</summary>
    [Fact]
    public void TheFirstMissionListsItsThreeObjectives()
    {
        // The event types come from the same constants service that the game reads, so the
        // objectives are compared with what is really used and not with names copied into the
        // test.
        IConstantParametersService constants = Asset<ConstantParametersServiceLocator>("assets/locators/ConstantParametersServiceLocator").Get();
        ICampaignMission mission = host.content.LoadBlueprint("blueprints/campaign/O1 Lantern Landing").Instantiate().GetComponent<ICampaignMission>()!;

        Assert.Equal("O1 Lantern Landing", mission.GetName());
        Assert.Equal("O1 Lantern Landing", mission.GetMergeLevelName());
        Assert.Equal(["Merge three Glow Seeds", "Clear two Bramble Tangles", "Light the old jetty"], mission.GetObjectives().Select(o => o.description));
        var merge = (ExplorationMergeObjective)mission.GetObjectives()[0];
        var clear = (ExplorationMergeObjective)mission.GetObjectives()[1];
        var jetty = (ExplorationFloodfillLightObjective)mission.GetObjectives()[2];
        // The required quantity is 1 because one merge event is counted; the three in the
        // description is the number of seeds that go into that merge.
        Assert.Equal((constants.GetCombineMergeEventType(), "Glow Seed", 1), (merge.GetMergeEventType(), merge.GetTarget()!.GetName(), merge.GetRequiredQuantity()));
        // Clearing is counted per tangle, so here the quantity does equal the number in the
        // description.
        Assert.Equal((constants.GetClearMergeEventType(), "Bramble Tangle", 2), (clear.GetMergeEventType(), clear.GetTarget()!.GetName(), clear.GetRequiredQuantity()));
        Assert.Equal((constants.GetRevealEventType(), Jetty, 1), (jetty.GetFloodfillLightEventType(), jetty.coordinate, jetty.GetRequiredQuantity()));
        // Indices start at 0, so the third objective is 2.
        Assert.Equal(2, mission.GetObjectiveIndex(jetty));
        // An objective that does not belong to the mission gives -1 and no exception.
        Assert.Equal(-1, mission.GetObjectiveIndex(new SceneObject("Other").AddComponent<ExplorationFloodfillLightObjective>()));
    }

    /// <summary>The shipped registry lists O1, O2 and M1 to M5, in order; one given a mission's blueprint lists that mission.</summary>
    [Fact]
    public void TheRegistryListsTheMissionsItIsGiven()
    {
        // The order is compared too, so inserting or moving a mission in the shipped registry
        // means updating this list.
        Assert.Equal(["O1 Lantern Landing", "O2 Reedmarsh", "O3 Mothwater Ford", "M1 Hollow Banks", "M2 Kilnstone Rise", "M3 Moth Hollow", "M4 Wreckers Cove", "M5 Toadmire", "M6 The Thornkeep"], Asset<CampaignRegistryServiceLocator>("assets/locators/CampaignRegistryServiceLocator").Get().GetMissions().Select(m => m.GetName()));

        // A registry built by hand, apart from the shipped one, to show that the list follows the
        // blueprints it is given.
        var registry = new SceneObject("Registry").AddComponent<CampaignRegistryService>();
        registry.missions = [host.content.LoadBlueprint("blueprints/campaign/O1 Lantern Landing")];

        Assert.Equal(["O1 Lantern Landing"], registry.GetMissions().Select(m => m.GetName()));
    }

    /// <summary>
    /// Builds an empty board: a light map and three controllers under one root. Nothing is loaded
    /// and the map is not initialized, so the caller must load the controllers, pass their grids to
    /// Initialize and then call CalculateLight before reading any light.
    /// </summary>
    private (FloodfillLightMap light, GridController objects, GridController terrain, GridController lights) Board()
    {
        SceneObject root = new("Board");
        FloodfillLightMap light = root.AddComponent<FloodfillLightMap>();
        // The map gets the shipped event bus, constants and event factory before any calculation
        // runs.
        light.gameEventServiceLocator = Asset<GameEventServiceLocator>("assets/locators/GameEventServiceLocator");
        light.constantParametersServiceLocator = Asset<ConstantParametersServiceLocator>("assets/locators/ConstantParametersServiceLocator");
        light.floodfillLightEventFactoryServiceLocator = Asset<FloodfillLightEventFactoryServiceLocator>("assets/locators/FloodfillLightEventFactoryServiceLocator");
        // Only the objects are persistent; terrain and lights are loaded from the level without
        // that flag.
        return (light, Controller(root, "Objects", persistent: true), Controller(root, "Terrain", persistent: false), Controller(root, "Light", persistent: false));
    }

    /// <summary>
    /// Makes a controller on its own holder under the board's root. Keeping the holders apart lets
    /// the tests search for instances of the terrain or the lights alone.
    /// </summary>
    private GridController Controller(SceneObject root, string name, bool persistent)
    {
        SceneObject holder = new(name);
        holder.SetParent(root);
        SceneObject gridObject = new("Grid");
        gridObject.SetParent(holder);
        GridController controller = holder.AddComponent<GridController>();
        // The Grid sits on a child of the holder, and the controller is pointed to it here.
        controller.grid = gridObject.AddComponent<Grid>();
        controller.isPersistent = persistent;
        // The locators are set on all three controllers alike, whether persistent or not.
        controller.persistenceServiceLocator = Asset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator");
        controller.failureServiceLocator = Asset<FailureServiceLocator>("assets/locators/FailureServiceLocator");
        controller.parameterRegistryServiceLocator = Asset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator");
        return controller;
    }

    /// <summary>
    /// An empty or unknown cell gives an empty array instead of null, so callers can compare or
    /// call Single and get a plain failure.
    /// </summary>
    private static string[] Names(GridController controller, int x, int z) =>
        controller.GetGrid().TryGetOccupants(new Vector2Int(x, z), out List<IGridPlacementObject>? found) ? found.Select(o => o.GetData()!.GetName()).ToArray() : [];

    private T Asset<T>(string path)
        where T : DataAsset => game.Asset<T>(path);

    /// <summary>One of the level's grids read as a template whose markers the level converts.</summary>
    private sealed class LevelGrid(IGrid grid, IMergeLevel level) : IPlacementGridTemplate
    {
        /// <summary>
        /// Returns the grid it was built with, which in these tests is the terrain or the light
        /// grid and not the level's real object grid.
        /// </summary>
        public IGrid GetObjectGrid() => grid;

        /// <summary>
        /// Conversion is left to the level, so terrain and light markers go through the same
        /// conversion as the level's own.
        /// </summary>
        public bool TryConvert(IGridPlacementObjectMarker input, [NotNullWhen(true)] out IGridPlacementObjectData? output) => level.TryConvert(input, out output);
    }
}
