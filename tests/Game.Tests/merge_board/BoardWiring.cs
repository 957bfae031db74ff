using System.Collections.Generic;
using Constants.Interface;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.Analytics.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Input.Interface;
using Lodestar.Grids.Placement.Implementation;
using Merge.Game.Implementation;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.UI.Canvases.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>What the board rigs built in code all give their level controller and object grid: the shipped services of the host's content.</summary>
internal static class BoardWiring
{
    /// <summary>The services every level controller uses: events, constants, the save, records, quest events and failures.</summary>
    internal static void WireServices(this MergeLevelController controller, GameHost host)
    {
        controller.gameEventServiceLocator = Locate<GameEventServiceLocator>(host);
        controller.constantParametersServiceLocator = Locate<ConstantParametersServiceLocator>(host);
        controller.persistenceServiceLocator = Locate<PersistenceServiceLocator>(host);
        controller.analyticsServiceLocator = Locate<AnalyticsServiceLocator>(host);
        controller.questEventFactoryServiceLocator = Locate<QuestEventFactoryServiceLocator>(host);
        controller.failureServiceLocator = Locate<FailureServiceLocator>(host);
    }

    /// <summary>The services a grid controller that places and saves shipped objects uses.</summary>
    internal static void WireServices(this GridController grid, GameHost host)
    {
        grid.persistenceServiceLocator = Locate<PersistenceServiceLocator>(host);
        grid.parameterRegistryServiceLocator = Locate<ParameterRegistryServiceLocator>(host);
        grid.failureServiceLocator = Locate<FailureServiceLocator>(host);
        grid.canvasServiceLocator = Locate<UICanvasServiceLocator>(host);
        grid.inputServiceLocator = Locate<InputServiceLocator>(host);
    }

    private static T Locate<T>(GameHost host)
        where T : DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);
}

/// <summary>Every cell fully lit but those listed as dim; with <see cref="size"/> set, cells outside it are unlit.</summary>
internal sealed class DimCellsLight : Behaviour, IFloodfillLightMap
{
    internal const int DimIntensity = 5;

    internal Vector2Int? size;

    internal HashSet<Vector2Int> dim { get; } = new();

    public void Initialize(IGrid terrainGrid, IGrid lightGrid, IGrid objectGrid)
    {
    }

    public void CalculateLight()
    {
    }

    public int GetLight(int x, int z)
    {
        Vector2Int cell = new(x, z);
        if (size is { } bounds && (x < 0 || z < 0 || x >= bounds.x || z >= bounds.y))
        {
            return 0;
        }
        return dim.Contains(cell) ? DimIntensity : FloodfillLightConstants.fullyLitIntensity;
    }

    public bool IsFullyLit(Vector2Int coordinate) => GetLight(coordinate.x, coordinate.y) >= FloodfillLightConstants.fullyLitIntensity;
}
