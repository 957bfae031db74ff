using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Base.Selection.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Lodestar.UI.StructureMenus.Implementation;
using Xunit;

namespace Game.Tests.HomeBase;

/// <summary>The shipped game, headless, from a new player's start to the main world: the upgrade and craft menus as a player reaches them.</summary>
public sealed class StructureMenuTests : IDisposable
{
    private const string Canvas = "UICanvasService/Game Canvas";

    private readonly TempFolder data = new();
    private readonly HeadlessGame game;

    public StructureMenuTests()
    {
        game = new HeadlessGame(data.path).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        game.Step(2);
        game.Click(UI("HUD Layer/HUD/Exploration HUD/Return Button")!.GetComponent<RectTransform>()!);
        Assert.True(game.StepUntil(() => UI("HUD Layer/HUD/Base HUD/Explore Button")?.activeInHierarchy == true));
        game.Step(5);
    }

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    private SceneObject? UI(string path) => game.FindRoot("Main", "ServiceRegistry")!.Find(Canvas + "/" + path);

    private StructureInstance Structure(string name)
    {
        List<StructureInstance> all = new();
        game.host.scenes.GetSceneByName("Main")!.FindComponents(true, all);
        return all.Single(s => s.GetName() == name);
    }

    private T Locate<T>(string locator)
        where T : class, Lodestar.Foundation.Interface.IService => game.host.content.LoadAsset<Lodestar.Foundation.Interface.ServiceLocator<T>>("assets/locators/" + locator).Get();

    [Fact]
    public void CraftOpensTheCraftMenuOnTheFirstRecipe()
    {
        StructureInstance workshop = Structure("Workshop");
        Locate<IBaseSelectionService>("BaseSelectionServiceLocator").SetSelectedStructure(workshop);
        game.Step();
        game.Step(30);
        game.Click(UI("Floater Layer/Workshop Context Menu/Content/Columns/Craft/Button")!.GetComponent<RectTransform>()!);
        game.Step(3);

        Assert.Equal("Craft Menu", Locate<INavigationService>("NavigationServiceLocator").GetCurrentVertex()!.name);
        UICraftMenu menu = UI("Menu Layer/Craft Menu")!.GetComponent<UICraftMenu>()!;
        Assert.True(menu.sceneObject.activeInHierarchy);
        Assert.Equal("Spark Jar", menu.recipe!.GetName());
        Assert.Empty(game.errors);
    }
}
