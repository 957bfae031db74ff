using System;
using Constants.Interface;
using Engine.Scenes;
using Lodestar.Input.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Interface;
using Xunit;

namespace Game.Tests.Presentation;

public sealed class TutorialBoatTests : IDisposable
{
    private readonly ShippedServices game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A tap on any part of the shipped raft reaches the boat through its relay and goes to the main world's vertex.</summary>
    [Fact]
    public void A_tap_on_the_raft_goes_to_the_main_world_vertex()
    {
        IUICanvasService canvases = game.Locate<UICanvasServiceLocator>().Get();
        IUICanvasController canvas = canvases.InstantiateCanvasController(game.Blueprint("blueprints/ui/Game Canvas"));
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
        // the vertex shows the main world, which the start-up registers
        IWorldService worlds = game.Locate<WorldServiceLocator>().Get();
        worlds.InstantiateAndRegisterWorld(game.Blueprint("blueprints/worlds/Main World"));
        SceneObject boat = game.Blueprint("blueprints/decorations/Tutorial Boat").Instantiate();
        game.Step(2);

        ITappable relay = boat.Find("Tap")!.GetComponent<ITappable>()!;
        relay.OnTap(0.1f);

        NavigationVertex home = game.Locate<ConstantParametersServiceLocator>().Get().GetMainWorldVertex()!;
        Assert.Same(home, game.Locate<NavigationServiceLocator>().Get().GetCurrentVertex());
        Assert.Equal("Main World", worlds.GetCurrentWorld()?.GetName());
        Assert.Empty(game.errors);
    }
}
