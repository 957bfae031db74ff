/*
 * Loads a merge level built from the grid lab's template against a real save folder, and checks
 * the level's state and event types on their own. Level puts the environment, its marker mappings
 * and the level component on the template's root; a test then calls Load with a grid controller
 * and the GUID of an earlier level state, or null. The GridRigs of a test share one temporary
 * folder, so disposing a rig and opening another on the same path plays a restart. The tests of
 * the state and the events need no rig, as they build those objects directly.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.GridWorld;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Merge.Level.Interface;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>A merge level made from the grid lab's template, its markers converted by an environment.</summary>
public sealed class MergeLevelTests : IDisposable
{
    /// <summary>
    /// Data splits these two paths at the slashes and uses the second and third parts, so each
    /// needs all three segments; the marker paths below go to Blueprint whole.
    /// </summary>
    private const string Crate = "resources/Grid Lab Objects/Crate";
    private const string Barrel = "resources/Grid Lab Objects/Barrel";
    private const string CrateMarker = "blueprints/grid-lab/Crate Marker";
    private const string BarrelMarker = "blueprints/grid-lab/Barrel Marker";

    private readonly TempFolder folder = new();

    /// <summary>
    /// The rigs are disposed inside the tests, before xUnit calls this, so the folder goes only
    /// after the games using it have ended.
    /// </summary>
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The first load makes one level state and one grid state that it names; after a restart the same GUID
    /// rebuilds the board from the save (a crate moved in play stays moved), returns that GUID and makes no state.
    /// </summary>
    [Fact]
    public void TheFirstLoadMakesTheStatesAndTheSecondRebuildsTheBoardFromTheSave()
    {
        // Declared outside both blocks because the GUID is all that the second game is handed from
        // the first; the rest must come from the folder.
        Guid levelGuid;
        using (GridRig game = new(folder.path))
        {
            GridController controller = game.Controller(persistent: true, new(0, 0), new(7, 5));
            // Null stands for a level without a saved state, so Load makes one and returns its
            // GUID.
            levelGuid = Level(game, (CrateMarker, Crate), (BarrelMarker, Barrel)).Load(controller, null);

            Assert.Equal(1, game.StatesOf<MergeLevelState>());
            Assert.Equal(1, game.StatesOf<GridState>());
            IMergeLevelState state = game.persistence.GetStateByGUID<IMergeLevelState>(levelGuid)!;
            // The cache holds a sequence of entries under each key, hence the flattening; Single
            // also throws if there is not exactly one grid state.
            Assert.Equal(game.persistence.cacheEntries.Values.SelectMany(e => e).Single(e => e.state is GridState).state!.GetGuid(), state.GetGridStateGuid());
            Assert.Equal(6, controller.GetObjects().Count);
            IGridPlacementObject crate = controller.GetObjects().First(o => o.GetGridTenant().GetGridPlacement().coordinate == new Engine.Mathematics.Vector2Int(5, 3));
            // Setting the placement moves only the tenant; CommitPlacement carries it into the
            // persisted placement, so it must come before Save or the restart would find the crate
            // at (5, 3).
            crate.GetGridTenant().SetGridPlacement(new GridPlacement(6, 4, GridOrientation.Forward));
            crate.CommitPlacement();
            game.Save();
            // Ties the save format down to the field name and the hyphenated "D" form of the GUID,
            // so renaming the field fails here.
            Assert.Contains("\"gridStateGuid\":\"" + state.GetGridStateGuid().ToString("D") + "\"", game.StateFileText(), StringComparison.Ordinal);
            Assert.Empty(game.errors);
        }
        using (GridRig again = new(folder.path))
        {
            // Counted before Load, so that the equal count afterwards shows that the rebuild added
            // no state.
            int states = again.persistence.cacheEntries.Count;
            GridController controller = again.Controller(persistent: true, new(0, 0), new(7, 5));

            Assert.Equal(levelGuid, Level(again, (CrateMarker, Crate), (BarrelMarker, Barrel)).Load(controller, levelGuid));

            Assert.Equal(states, again.persistence.cacheEntries.Count);
            // Rebuilding from the save must leave no state marked as changed.
            Assert.Empty(again.persistence.dirtyGuids);
            // Both cells are checked: the template's marker converted again would put a crate back
            // on (5, 3), beside or instead of the saved one on (6, 4).
            Assert.True(controller.GetGrid().HasTenants(new Engine.Mathematics.Vector2Int(6, 4)));
            Assert.False(controller.GetGrid().HasTenants(new Engine.Mathematics.Vector2Int(5, 3)));
            Assert.Empty(again.errors);
        }
    }

    /// <summary>A GUID that names no level state is reported; the level is built fresh under a new state.</summary>
    [Fact]
    public void AnUnknownLevelStateIsReportedAndTheLevelIsBuiltFresh()
    {
        using GridRig game = new(folder.path);
        GridController controller = game.Controller(persistent: true, new(0, 0), new(7, 5));
        Guid unknown = Guid.NewGuid();

        Guid made = Level(game, (CrateMarker, Crate), (BarrelMarker, Barrel)).Load(controller, unknown);

        Assert.NotEqual(unknown, made);
        // Compares the whole list, so a second report would fail as well.
        Assert.Equal([MergeLevel.MissingLevelStateMessage(unknown)], game.reports);
        Assert.Equal(6, controller.GetObjects().Count);
        // Follows the new level state to its grid state and checks that it lists as many GUIDs as
        // there are objects on the board.
        Assert.Equal(controller.GetObjects().Count, game.persistence.GetStateByGUID<IGridState>(game.persistence.GetStateByGUID<IMergeLevelState>(made)!.GetGridStateGuid())!.GetObjectGuids().Count);
    }

    /// <summary>Of two mappings of one marker the first wins; an unmapped marker converts to nothing.</summary>
    [Fact]
    public void TheFirstMatchingMappingWins()
    {
        using GridRig game = new(folder.path);
        // The crate marker is mapped to the barrel first, so the name "Barrel" below can only come
        // from the earlier mapping; the barrel marker has no mapping at all.
        MergeLevel level = Level(game, (CrateMarker, Barrel), (CrateMarker, Crate));
        IGridPlacementObjectMarker crateMarker = level.sceneObject.GetComponentsInChildren<IGridPlacementObjectMarker>().First(m => ((Behaviour)m).name.StartsWith("Crate", StringComparison.Ordinal));
        IGridPlacementObjectMarker barrelMarker = level.sceneObject.GetComponentsInChildren<IGridPlacementObjectMarker>().First(m => ((Behaviour)m).name.StartsWith("Barrel", StringComparison.Ordinal));

        Assert.True(level.TryConvert(crateMarker, out IGridPlacementObjectData? data));
        Assert.Equal("Barrel", data.GetName());
        Assert.False(level.TryConvert(barrelMarker, out data));
        Assert.Null(data);
    }

    /// <summary>A new state reads 0 progress and no hero; saved progress, positions and directions read back at height 0.</summary>
    [Fact]
    public void TheStateReadsProgressAndHeroPositions()
    {
        MergeLevelState fresh = new();
        Assert.Equal(0, fresh.GetObjectiveProgress(0));
        Assert.False(fresh.TryGetHeroPosition("Brannoc", out Vector3 position));
        // A failed lookup still sets its out value, to zero here and to null in TryConvert.
        Assert.Equal(Vector3.Zero, position);
        Assert.False(fresh.TryGetLastUpdatedHeroPosition(out position));
        Assert.Equal(Vector3.Zero, position);

        MergeLevelState played = new() { objectiveProgress = [2, 0, 1], lastUpdatedHeroPosition = new PlanePoint(3f, 4f) };
        played.heroPositions["Brannoc"] = new PlanePoint(3f, 4f);
        played.heroForwards["Brannoc"] = new PlanePoint(0f, -1f);

        // Index 3 lies past the three saved entries and reads 0 instead of throwing.
        Assert.Equal([2, 0, 1, 0], Enumerable.Range(0, 4).Select(played.GetObjectiveProgress));
        Assert.True(played.TryGetHeroPosition("Brannoc", out position));
        // The second number of a plane point becomes Z and the height is 0: (3, 4) reads as (3, 0,
        // 4).
        Assert.Equal(new Vector3(3f, 0f, 4f), position);
        Assert.True(played.TryGetHeroForward("Brannoc", out Vector3 forward));
        Assert.Equal(new Vector3(0f, 0f, -1f), forward);
        Assert.False(played.TryGetHeroForward("Lirra", out _));
        Assert.True(played.TryGetLastUpdatedHeroPosition(out position));
        Assert.Equal(new Vector3(3f, 0f, 4f), position);
    }

    /// <summary>The Enter and Exit events carry the mission's name and key on their type's name.</summary>
    [Theory]
    [InlineData("Level Enter")]
    [InlineData("Level Exit")]
    public void LevelEventsCarryTheMissionAndKeyOnTheirType(string typeName)
    {
        MergeLevelEventType type = new() { name = typeName };

        IMergeLevelEvent made = new MergeLevelEventFactoryService().CreateEvent(new MergeLevelEventSignature { eventTypeReference = type }, "O1 Lantern Landing");

        Assert.Same(type, made.GetEventType());
        Assert.Equal("O1 Lantern Landing", made.GetMissionName());
        // The key is the type's name, whether the signature was filled by its initializer, as
        // above, or by its constructor, as below.
        Assert.Equal(typeName, made.GetSignature().GetKey());
        Assert.Equal(typeName, new MergeLevelEventSignature(type).GetKey());
    }

    /// <summary>The lab template made live with a merge level and an environment of the given mappings on its root.</summary>
    private static MergeLevel Level(GridRig game, params (string marker, string data)[] mappings)
    {
        GridLabTemplate template = game.LabTemplate();
        SceneObject root = template.sceneObject;
        MergeEnvironment environment = root.AddComponent<MergeEnvironment>();
        // Keeps the order of the arguments, on which the first-match rule depends.
        environment.templateMappings = mappings
            .Select(m => new MergeEnvironment.TemplateMapping { marker = game.Blueprint(m.marker), data = Data(game, m.data) })
            .ToArray();
        MergeLevel level = root.AddComponent<MergeLevel>();
        level.mergeEnvironment = root.AddComponent<MergeEnvironmentReference>();
        level.objectGrid = template.objectGrid;
        // Both locators come from the rig, so the states and failure reports land where the tests
        // read them.
        level.persistenceServiceLocator = game.persistenceLocator;
        level.failureServiceLocator = game.failureLocator;
        return level;
    }

    /// <summary>
    /// "resources/Grid Lab Objects/Crate" looks up "Crate" in "Grid Lab Objects"; the first segment
    /// is ignored, and a missing resource throws with its path, so a wrong constant fails during
    /// setup.
    /// </summary>
    private static Blueprint Data(GridRig game, string path) =>
        game.host.content.TryGetResource(path.Split('/')[1], path.Split('/')[2], out Blueprint blueprint) ? blueprint : throw new InvalidOperationException(path);
}
