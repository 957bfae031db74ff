using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Foundation;
using Lodestar.Camera.Interface;
using Lodestar.Foundation.Interface;
using Engine.Mathematics;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Input.Interface;
using Lodestar.Startup.Implementation;
using Lodestar.UI.Canvases.Interface;
using Xunit;

namespace Game.Tests.GridWorld;

/// <summary>The shipped grid lab on the headless backend: its template loads through the shipped services, and again from the lab's own save after a restart.</summary>
public sealed class GridLabTests : IDisposable
{
    private static readonly Lazy<string> Content = new(ShippedServicesTests.RepositoryContent);

    private static readonly string[] Fresh =
        ["Barrel (1, 4) Forward", "Barrel (4, 4) Forward", "Barrel (6, 1) Forward", "Crate (1, 1) Forward", "Crate (2, 1) Forward", "Crate (5, 3) Forward"];

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void TheLabLoadsItsTemplateAndRestoresItAfterARestart()
    {
        string[] first;
        using (Lab lab = new(folder.path))
        {
            first = lab.Described();
            IGridPlacementObject crate = lab.At(5, 3);
            crate.GetGridTenant().SetGridPlacement(new GridPlacement(6, 4, GridOrientation.Forward));
            crate.CommitPlacement();
            lab.Step(80);
            Assert.Equal(new GridPlacement(6, 4, GridOrientation.Forward), crate.GetPersistentPlacement());
            Assert.Contains("\"x\":6,\"y\":4", System.IO.File.ReadAllText(System.IO.Directory.GetFiles(System.IO.Path.Combine(folder.path, DeveloperSceneBoot.DeveloperScenesFolder, "Grid Lab"), "state_*.dat").Single()), StringComparison.Ordinal);
        }
        string[] second;
        using (Lab lab = new(folder.path))
        {
            second = lab.Described();
        }

        Assert.Equal(Fresh, first);
        // the crate committed to another cell stands there after the restart; nothing else changed
        Assert.Equal(first.Select(d => d == "Crate (5, 3) Forward" ? "Crate (6, 4) Forward" : d).Order(StringComparer.Ordinal), second);
    }

    /// <summary>
    /// Pointer presses reach the placed objects through the input service: a drag snaps cell by cell and
    /// stays on a free cell, a drop on a taken cell goes back with the cells untouched, a press without
    /// travel taps through the tap box's relay, and the push key moves the object under the pointer to the
    /// nearest free cell with the interaction lock free again afterwards. What the pointer did survives a restart.
    /// </summary>
    [Fact]
    public void ThePointerDragsTapsAndPushesTheLabsObjectsAndTheMovesSurviveARestart()
    {
        using (Lab lab = new(folder.path))
        {
            lab.Drag((2, 1), (2.4f, 1), (3, 1), (3, 1.6f), (3, 2));
            Assert.Equal(["Crate picked up from (2, 1)", "Crate over (3, 1)", "Crate over (3, 2)", "Crate dropped on (3, 2), committed"], lab.TakeSaid());
            Assert.Same(lab.At(3, 2), Assert.Single(lab.Occupants(3, 2)));
            Assert.Empty(lab.Occupants(2, 1));

            IGridPlacementObject barrel = lab.At(4, 4);
            lab.Drag((3, 2), (3.5f, 3), (4, 4));
            Assert.Equal(["Crate picked up from (3, 2)", "Crate over (4, 3)", "Crate over (4, 4)", "Crate dropped on (4, 4), taken, back to (3, 2)"], lab.TakeSaid());
            Assert.Equal(new Vector3(3, 0, 2), lab.At(3, 2).GetSceneObject().transform.position);
            Assert.Same(barrel, Assert.Single(lab.Occupants(4, 4)));
            Assert.False(lab.placement.TryGetObjectBeingPlaced(out _));

            lab.Drag((1, 4));
            Assert.Equal(["Barrel tapped at (1, 4)"], lab.TakeSaid());

            lab.PushAt(1, 1);
            Assert.Equal(["pushed Crate from (1, 1) to (0, 2)"], lab.TakeSaid());
            Assert.Equal(new Vector3(0, 0, 2), lab.At(0, 2).GetSceneObject().Find("View Root")!.transform.position);
            Assert.False(lab.interactionLock.IsLocked());
            lab.PushAt(7, 0);
            Assert.Equal(["nothing to push at (7, 0)"], lab.TakeSaid());
            lab.Step(80);
        }
        using (Lab lab = new(folder.path))
        {
            Assert.Equal(
                ["Barrel (1, 4) Forward", "Barrel (4, 4) Forward", "Barrel (6, 1) Forward", "Crate (0, 2) Forward", "Crate (3, 2) Forward", "Crate (5, 3) Forward"],
                lab.Described());
        }
    }

    /// <summary>The shipped grid lab booted headless on a data folder, its board loaded, with the pointer and keys scripted.</summary>
    private sealed class Lab : IDisposable
    {
        private readonly GameHost host;
        private readonly HeadlessBackend backend = new(0.02);
        private readonly List<string> errors = new();
        private readonly List<string> said = new();
        private readonly GridController controller;
        private readonly Engine.Rendering.Camera camera;

        public Lab(string data)
        {
            host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), new SharedRandom(3), new Log { output = null });
            host.log.messageReceived += entry =>
            {
                if (entry.level >= LogLevel.Error)
                {
                    errors.Add(entry.message);
                }
                else if (entry.message.StartsWith("Grid Lab: ", StringComparison.Ordinal) && !entry.message.StartsWith("Grid Lab: board loaded", StringComparison.Ordinal))
                {
                    said.Add(entry.message["Grid Lab: ".Length..]);
                }
            };
            AppPlatform.Set(host, new FixedAppPlatform(data));
            host.content = ContentLibrary.Open(Content.Value, typeof(Lodestar.GameAssembly).Assembly);
            host.scenes.LoadScene("Grid Lab");
            Step(10);
            controller = host.scenes.GetSceneByName("Grid Lab")!.FindRoot("Board")!.GetComponent<GridController>()!;
            camera = Locate<CameraServiceLocator>().Get().GetCurrentCameraController()!.GetCamera();
            Assert.Empty(errors);
        }

        public IGridPlacementService placement => Locate<GridPlacementServiceLocator>().Get();

        public Utility.MultiLock.Interface.IMultiLock interactionLock =>
            Locate<InputServiceLocator>().Get().TryGetInputController(Locate<UICanvasServiceLocator>().Get().GetCurrentCanvasController(), out IInputController? input)
                ? input.GetInteractionLock()
                : throw new InvalidOperationException("the lab's canvas has no input controller");

        public string[] Described() => controller.GetObjects()
            .Select(o => o.GetData()!.GetName() + " " + o.GetPersistentPlacement())
            .Order(StringComparer.Ordinal)
            .ToArray();

        public IGridPlacementObject At(int x, int y) => controller.GetObjects().Single(o => o.GetPersistentPlacement().coordinate == new Vector2Int(x, y));

        public IGridPlacementObject[] Occupants(int x, int y) => GridRig.Occupants(controller.GetGrid(), x, y);

        /// <summary>A press on the first ground point, a move through the others a few frames apart, and the release on the last.</summary>
        public void Drag(params (float x, float z)[] path)
        {
            backend.Press(Screen(path[0]));
            Step(2);
            foreach ((float x, float z) point in path.Skip(1))
            {
                backend.MovePointer(Screen(point));
                Step(2);
            }
            backend.Release(Screen(path[^1]));
            Step(2);
        }

        /// <summary>The push key with the pointer over the cell, then time for the slide.</summary>
        public void PushAt(int x, int y)
        {
            backend.MovePointer(Screen((x, y)));
            backend.KeyDown(Key.P);
            Step(1);
            backend.KeyUp(Key.P);
            Step(20);
        }

        public string[] TakeSaid()
        {
            Assert.Empty(errors);
            string[] taken = said.ToArray();
            said.Clear();
            return taken;
        }

        public void Step(int frames) => backend.Step(frames, host);

        public void Dispose()
        {
            Assert.Empty(errors);
            host.Dispose();
        }

        private Vector2 Screen((float x, float z) ground)
        {
            Vector3 screen = camera.WorldToScreenPoint(new Vector3(ground.x, 0f, ground.z));
            return new Vector2(screen.X, screen.Y);
        }

        private T Locate<T>()
            where T : DataAsset => host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);
    }
}
