using System;
using System.Linq;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;
using Engine.Mathematics;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Startup.Implementation;
using Xunit;

namespace Game.Tests.GridWorld;

/// <summary>The shipped grid lab on the headless backend: its template loads through the shipped services, and again from the lab's own save after a restart.</summary>
public sealed class GridLabTests : IDisposable
{
    private static readonly Lazy<string> Content = new(ShippedServicesTests.RepositoryContent);

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheLabLoadsItsTemplateAndRestoresItAfterARestart()
    {
        string[] first = Run(moveCrate: true);
        string[] second = Run(moveCrate: false);

        Assert.Equal(
            ["Barrel (1, 4) Forward", "Barrel (4, 4) Forward", "Barrel (6, 1) Forward", "Crate (1, 1) Forward", "Crate (2, 1) Forward", "Crate (5, 3) Forward"],
            first);
        // the crate committed to another cell stands there after the restart; nothing else changed
        Assert.Equal(first.Select(d => d == "Crate (5, 3) Forward" ? "Crate (6, 4) Forward" : d).Order(StringComparer.Ordinal), second);
    }

    private string[] Run(bool moveCrate)
    {
        using GameHost host = new(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(3), new Log { output = null });
        System.Collections.Generic.List<string> errors = new();
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                errors.Add(entry.message);
            }
        };
        AppPlatform.Set(host, new FixedAppPlatform(folder.path));
        host.content = ContentLibrary.Open(Content.Value, typeof(Lodestar.GameAssembly).Assembly);
        host.scenes.LoadScene("Grid Lab");
        HeadlessBackend backend = new(0.02);
        backend.Step(80, host);

        GridController controller = host.scenes.GetSceneByName("Grid Lab")!.FindRoot("Board")!.GetComponent<GridController>()!;
        Assert.Empty(errors);
        string[] described = controller.GetObjects()
            .Select(o => o.GetData()!.GetName() + " " + o.GetPersistentPlacement())
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (moveCrate)
        {
            IGridPlacementObject crate = controller.GetObjects().Single(o => o.GetPersistentPlacement().coordinate == new Vector2Int(5, 3));
            crate.GetGridTenant().SetGridPlacement(new GridPlacement(6, 4, GridOrientation.Forward));
            crate.CommitPlacement();
            backend.Step(80, host);
            Assert.Equal(new GridPlacement(6, 4, GridOrientation.Forward), crate.GetPersistentPlacement());
            Assert.Contains("\"x\":6,\"y\":4", System.IO.File.ReadAllText(System.IO.Directory.GetFiles(System.IO.Path.Combine(folder.path, DeveloperSceneBoot.DeveloperScenesFolder, "Grid Lab"), "state_*.dat").Single()), StringComparison.Ordinal);
        }
        return described;
    }
}
