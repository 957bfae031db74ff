using System;
using System.Linq;
using System.Numerics;
using Campaign.Mission.Interface;
using Campaign.World.Interface;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.UI.HealthBar.Implementation;
using Lodestar.UI.HealthBar.Interface;
using Merge.Game.Implementation;
using Xunit;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>The shipped board objects' side of harvests and collects: health from the save, the bar, the collect decoration and the platform.</summary>
public sealed class BoardObjectHarvestTests : IDisposable
{
    private readonly InteractionRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>The floating health bars, which the stand-in canvas puts on its one layer.</summary>
    private UIFloatingHealthBar[] Bars() =>
        Enumerable.Range(0, rig.texts.sceneObject.childCount).Select(i => rig.texts.sceneObject.GetChild(i).GetComponent<UIFloatingHealthBar>()).OfType<UIFloatingHealthBar>().ToArray();

    private IMergeChainElementInstance Make(string name, int x, int y, IGridController? on = null)
    {
        IGridPlacementObject made = rig.Definition(name).CreateInstance(on ?? rig.objects, new GridPlacement(x, y, GridOrientation.Forward), null)!;
        rig.Step();
        return (IMergeChainElementInstance)made;
    }

    /// <summary>
    /// A harvestable object reports all its harvests before the first, the save's remaining count after each
    /// step, and carries a floating health bar bound to it; an object of another kind reports 0 of 0 and has no bar.
    /// </summary>
    [Fact]
    public void HealthIsTheRemainingHarvestsOfTheSave()
    {
        rig.Stock("Lamp Oil", 5);
        IMergeChainElementInstance thornwall = Make("Thornwall", 2, 2);
        IHealthBarData health = (IHealthBarData)thornwall;
        HarvestInteraction harvest = (HarvestInteraction)((IMergeChainElement)thornwall.GetData()!).GetTapInteraction()!;

        Assert.Equal((3, 3), (health.CurrentHealth(), health.MaxHealth()));
        UIFloatingHealthBar bar = Assert.Single(Bars());
        rig.Step(2);
        Assert.False(bar.healthBar!.isVisible);

        harvest.DoHarvest(thornwall);
        Assert.Equal((2, 3), (health.CurrentHealth(), health.MaxHealth()));
        rig.Step(2);
        Assert.True(bar.healthBar.isVisible);
        Assert.Equal(2f / 3f, bar.healthBar.ratio, 5);
        harvest.DoHarvest(thornwall);
        Assert.Equal(1, health.CurrentHealth());

        IHealthBarData twig = (IHealthBarData)Make("Twig", 0, 0);
        IHealthBarData seed = (IHealthBarData)Make("Glow Seed", 4, 3);
        Assert.Equal((0, 0, 0, 0), (twig.CurrentHealth(), twig.MaxHealth(), seed.CurrentHealth(), seed.MaxHealth()));
        Assert.Single(Bars());

        harvest.DoHarvest(thornwall);
        rig.Step(2);
        Assert.True(bar.IsDestroyed());
        Assert.Empty(rig.errors);
    }

    /// <summary>An object with no saved placement (a board that is not saved) has no health even when harvestable.</summary>
    [Fact]
    public void AnObjectOffTheSaveHasNoHealth()
    {
        GridController unsaved = rig.root.AddComponent<GridController>();
        unsaved.grid = rig.objects.grid;
        unsaved.persistenceServiceLocator = rig.objects.persistenceServiceLocator;

        IHealthBarData tangle = (IHealthBarData)Make("Bramble Tangle", 1, 1, unsaved);

        Assert.Equal((0, 2), (tangle.CurrentHealth(), tangle.MaxHealth()));
    }

    /// <summary>A collectable's view carries the glint and breathes in width and height; other views do neither.</summary>
    [Fact]
    public void CollectablesGlintAndBreathe()
    {
        IMergeChainElementInstance twig = Make("Twig", 1, 0);
        IMergeChainElementInstance seed = Make("Glow Seed", 3, 0);
        SceneObject twigView = twig.GetView()!.GetChild(0);
        SceneObject seedView = seed.GetView()!.GetChild(0);

        Assert.NotNull(twigView.Find("Collect Glint"));
        Assert.Null(seedView.Find("Collect Glint"));
        float least = 2f, most = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            rig.Step();
            Vector3 scale = twigView.transform.localScale;
            Assert.Equal(scale.X, scale.Y);
            Assert.Equal(1f, scale.Z);
            least = MathF.Min(least, scale.X);
            most = MathF.Max(most, scale.X);
        }
        Assert.InRange(least, 0.91f, 0.95f);
        Assert.InRange(most, 1.05f, 1.09f);
        Assert.Equal(Vector3.One, seedView.transform.localScale);
    }

    /// <summary>
    /// On a campaign board a harvestable prop stands raised on the platform of the tile under it, the platform
    /// tinted with it; a prop of another kind, or one with no tile under it, stays as it is.
    /// </summary>
    [Fact]
    public void HarvestablePropsStandOnTheirTilesPlatform()
    {
        SceneObject terrainObject = new("Terrain");
        terrainObject.SetParent(rig.root);
        SceneObject terrainGrid = new("Terrain Grid");
        terrainGrid.SetParent(terrainObject);
        GridController terrain = terrainObject.AddComponent<GridController>();
        terrain.grid = terrainGrid.AddComponent<Lodestar.Grids.Foundation.Implementation.Grid>();
        terrain.grid.min = Vector2Int.zero;
        terrain.grid.max = new Vector2Int(4, 3);
        terrain.grid.worldGridSize = 1f;
        terrain.persistenceServiceLocator = rig.objects.persistenceServiceLocator;
        rig.root.AddComponent<TerrainOnly>().terrain = terrain;
        IGridPlacementObjectData meadow = BlueprintDefinitions.Get<IGridPlacementObjectData>(rig.game.host.content.LoadBlueprint("blueprints/board/tiles/Meadow A"))!;
        meadow.CreateInstance(terrain, new GridPlacement(1, 1, GridOrientation.Forward), null);
        meadow.CreateInstance(terrain, new GridPlacement(2, 1, GridOrientation.Forward), null);
        IPropObjectInstance tangle = (IPropObjectInstance)Make("Bramble Tangle", 1, 1);
        IPropObjectInstance mites = (IPropObjectInstance)Make("Mite Swarm", 2, 1);
        IPropObjectInstance bare = (IPropObjectInstance)Make("Loose Rock", 3, 1);

        foreach (IPropObjectInstance prop in new[] { tangle, mites, bare })
        {
            prop.CreateStaticObjectPlatform();
        }
        rig.Step();

        SceneObject view = tangle.GetView()!.GetChild(0);
        Assert.Equal(new Vector3(0f, 0.15f, 0f), view.transform.localPosition);
        IFloodfillRenderController tint = view.GetComponent<IFloodfillRenderController>()!;
        Assert.NotNull(tint.GetSceneObject().Find("Turf Slab"));
        Assert.Equal(Vector3.Zero, mites.GetView()!.GetChild(0).transform.localPosition);
        Assert.Null(mites.GetView()!.GetChild(0).Find("Turf Slab"));
        Assert.Equal(Vector3.Zero, bare.GetView()!.GetChild(0).transform.localPosition);
        Assert.Empty(rig.errors);
    }

    /// <summary>A campaign world that only gives its terrain grid controller, which is all a prop asks of it.</summary>
    private sealed class TerrainOnly : Behaviour, ICampaignWorldController
    {
        internal IGridController? terrain;

        public void Load(ICampaignMission mission) => throw new NotSupportedException();

        public IMergeLevel? GetCurrentMergeLevel() => null;

        public ICampaignMission? GetCurrentMission() => null;

        public IGridController? GetTerrainGridController() => terrain;

        public void ExitLevel() => throw new NotSupportedException();
    }
}
