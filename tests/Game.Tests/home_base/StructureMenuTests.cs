/*
 * Boots the whole game without a screen and works the structure upgrade and craft menus in it. The
 * constructor plays a new player's first steps until the home base shows, so each test begins
 * there with an empty error list. Tests then select a structure, open a menu through its context
 * function or by navigation, and call the menu's tap handlers directly. Labels, colours, camera
 * and navigation follow over later frames, so a Step separates most actions from their checks.
 * Refused actions are read back from the game's error list, while inventory and appointments show
 * whether anything was charged or started.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Base.StructureFunctions.Implementation;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Base.Selection.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Lodestar.UI.StructureMenus.Implementation;
using Xunit;

namespace Game.Tests.HomeBase;

/// <summary>
/// The shipped game, headless, from a new player's start to the main world (Timber and Stone 0, Silver 50): the
/// upgrade and craft menus opened from the structures' context-menu functions, as a player opens them.
/// </summary>
public sealed class StructureMenuTests : IDisposable
{
    /// <summary>
    /// Relative to the ServiceRegistry root of the Main scene; UI puts it in front of each path it
    /// is given.
    /// </summary>
    private const string Canvas = "UICanvasService/Game Canvas";

    private readonly TempFolder data = new();
    private readonly HeadlessGame game;

    /// <summary>
    /// The order matters: the agreements have to be accepted before the HUD can be reached, and
    /// Return leads from exploration to the base. Any failure here fails every test of the class.
    /// </summary>
    public StructureMenuTests()
    {
        game = new HeadlessGame(data.path).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        game.Step(2);
        game.Click(UI("HUD Layer/HUD/Exploration HUD/Return Button")!.GetComponent<RectTransform>()!);
        // The button may not exist yet, and a missing one counts as not active, so the wait goes
        // on instead of throwing.
        Assert.True(game.StepUntil(() => UI("HUD Layer/HUD/Base HUD/Explore Button")?.activeInHierarchy == true));
        game.Step(5);
        // Start-up messages are dropped so that refusals reflects only what the test does.
        game.errors.Clear();
    }

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    private IInventory inventory => Locate<IPlayerInventoryService>("PlayerInventoryServiceLocator").GetInventory();

    private IPersistenceService persistence => Locate<IPersistenceService>("PersistenceServiceLocator");

    /// <summary>
    /// Looked up by path at each use and throws when no such menu is on the layer. Tests keep the
    /// result in a local so they can still inspect the menu after it has closed.
    /// </summary>
    private UIStructureUpgradeMenu upgradeMenu => UI("Menu Layer/Structure Upgrade Menu")!.GetComponent<UIStructureUpgradeMenu>()!;

    private UICraftMenu craftMenu => UI("Menu Layer/Craft Menu")!.GetComponent<UICraftMenu>()!;

    private string? vertex => Locate<INavigationService>("NavigationServiceLocator").GetCurrentVertex()?.name;

    /// <summary>
    /// Picks refusals out of the general error list by the words they end with, then keeps the
    /// first line without its prefix: "Error: Not enough building materials." becomes "Not enough
    /// building materials.". A refusal with another ending would go unseen, so new wording needs
    /// its fragment added here.
    /// </summary>
    private List<string> refusals => game.errors.Where(e => e.Contains("materials.", StringComparison.Ordinal) || e.Contains("met.", StringComparison.Ordinal) || e.Contains("resources.", StringComparison.Ordinal))
        .Select(e => e.Split('\n')[0].Replace("Error: ", string.Empty, StringComparison.Ordinal).Trim()).ToList();

    [Fact]
    public void TheUpgradeMenuShowsTheNextLevelFramesAndDimsAndBuildPaysAndStartsIt()
    {
        StructureInstance lampHouse = Open("Lamp House", "Upgrade");
        ICameraController rig = Locate<ICameraService>("CameraServiceLocator").GetCurrentCameraController()!;

        Assert.Equal("Upgrade Menu", vertex);
        UIStructureUpgradeMenu menu = upgradeMenu;
        Assert.Same(lampHouse, menu.shownStructure);
        // The first label names the current level and the second only the next one, so together
        // they read as 1 to 2.
        Assert.Equal("Lamp House Level 1", menu.headerLabel1!.GetText());
        Assert.Equal("2", menu.headerLabel2!.GetText());
        Assert.True(menu.upgradeArrow!.activeSelf);
        Assert.False(menu.maxLevelIndicator!.activeSelf);
        Assert.False(menu.freeLabel!.sceneObject.activeSelf);
        // Timber and Stone are rows owned/needed; no currency is asked at level 2
        Assert.Equal(["<color=#FF0000>0</color>/20", "<color=#FF0000>0</color>/10"],
            menu.itemRequirementListView!.GetElementViews().Select(v => v.quantityLabel!.GetText()));
        // Level 2 asks for no other structure, so the views stay hidden although they exist.
        Assert.All(menu.requiredStructureViews, v => Assert.False(v.sceneObject.activeSelf));
        Assert.True(menu.buildButton!.sceneObject.activeSelf);
        // Opening the menu zooms the camera fully in; the frames stepped in Open give it time to
        // arrive.
        Assert.Equal(rig.GetMaxZoomIn(), rig.GetZoom(), 3);
        Assert.Equal(UIStructureUpgradeMenu.DimAlpha, menu.screenDim!.color.a, 3);

        // short of both: refused, nothing charged, the menu stays
        menu.OnTapUpgradeButton();
        Assert.Equal([UIStructureUpgradeMenu.NotEnoughMaterialsMessage], refusals);
        Assert.Equal("Upgrade Menu", vertex);

        Give("Timber", 31);
        Give("Stone", 31);
        // The rows pick up the new quantities on the next frame, not inside Give.
        game.Step();
        Assert.Equal(["<color=#AAAAAA>31</color>/20", "<color=#AAAAAA>31</color>/10"],
            menu.itemRequirementListView!.GetElementViews().Select(v => v.quantityLabel!.GetText()));
        menu.OnTapUpgradeButton();
        game.Step(3);

        Assert.Equal("Home", vertex);
        // Exactly one payment: 31 - 20 = 11 Timber and 31 - 10 = 21 Stone.
        Assert.Equal((11, 21), (inventory.GetQuantity("Timber"), inventory.GetQuantity("Stone")));
        Assert.Equal(Base.Appointment.Interface.StructureAppointmentType.Build, lampHouse.GetAppointmentType());
        // Leaving the menu has to undo the dimming and let go of the structure, or both would
        // carry over to the base view.
        Assert.Equal(0f, menu.screenDim.color.a);
        Assert.Null(menu.shownStructure);
        // Still just the refusal from the first tap; the paid one added none.
        Assert.Single(refusals);
    }

    /// <summary>
    /// Lamp House level 3 needs the Sawpit and the Quarry at level 2: both portraits with Go, no Build. Build is
    /// refused "Requirements have not been met." when the costs are paid, "Not enough building materials." when not,
    /// and never charges; Go leaves the menu and pans to the Sawpit. A build running on the structure is refused too.
    /// </summary>
    [Fact]
    public void AnUnmetRequiredStructureShowsItsPortraitWithGoAndBuildIsRefusedWithoutCharging()
    {
        StructureInstance lampHouse = Structure("Lamp House");
        // Raises the Lamp House from level 1 to 2 without time or cost, so the menu now shows the
        // requirements of level 3.
        persistence.MutateState(new StructureInstance.FinishBuildMutator(lampHouse.GetPersistentStateGuid()));
        Open("Lamp House", "Upgrade");
        UIStructureUpgradeMenu menu = upgradeMenu;

        Assert.Equal(["Level 2 Sawpit", "Level 2 Quarry"], menu.requiredStructureViews.Select(v => v.label!.GetText()));
        // A portrait is rented while its view is shown; the check after Go expects the rental to
        // be given back.
        Assert.All(menu.requiredStructureViews, v => Assert.True(v.sceneObject.activeSelf && v.rental is not null));
        Assert.False(menu.buildButton!.sceneObject.activeSelf);
        Assert.Equal(2, menu.requirement!.GetUnattainedStructureLevels().Count);

        // The first tap fails on both counts, with no materials and unmet structures, and reports
        // the materials, so costs are checked first. The second, with 500 of each, gets through to
        // the structures.
        menu.OnTapUpgradeButton();
        Give("Timber", 500);
        Give("Stone", 500);
        Give("Silver", 500);
        menu.OnTapUpgradeButton();
        Assert.Equal([UIStructureUpgradeMenu.NotEnoughMaterialsMessage, UIStructureUpgradeMenu.RequirementsNotMetMessage], refusals);
        Assert.Equal((500, 500, 500, 2), (inventory.GetQuantity("Timber"), inventory.GetQuantity("Stone"), inventory.GetQuantity("Silver"), lampHouse.GetLevel()));
        Assert.Equal(Guid.Empty, lampHouse.GetAppointmentGuid());

        // Index 0 is the Sawpit, following the order of the labels checked above.
        menu.requiredStructureViews[0].OnTapGoButton();
        game.Step(40);
        Assert.Equal("Home", vertex);
        Assert.All(menu.requiredStructureViews, v => Assert.Null(v.rental));
        ICameraController rig = Locate<ICameraService>("CameraServiceLocator").GetCurrentCameraController()!;
        Vector3Assert(Structure("Sawpit").tutorialTargetAnchor!.position, rig.GetLookAtPosition());
        Assert.Equal(["Sawpit structure"], Lodestar.Tutorials.Implementation.UITutorialArrow.instance!.target!.tags);
        // The arrow on the Sawpit is only the first of three steps: its upgrade entry and then the
        // upgrade button wait in the queue.
        Assert.Equal(["context menu button upgrade: Sawpit", "upgrade button"],
            ((Lodestar.Tutorials.Implementation.TutorialService)Locate<Lodestar.Tutorials.Interface.ITutorialService>("TutorialServiceLocator")).queuedArrowTags);

        // with both structures at level 2 the requirement is met, but a running build on the Lamp House still refuses
        persistence.MutateState(new StructureInstance.FinishBuildMutator(Structure("Sawpit").GetPersistentStateGuid()));
        persistence.MutateState(new StructureInstance.FinishBuildMutator(Structure("Quarry").GetPersistentStateGuid()));
        // Starts the build directly on the structure, without the menu and so without payment;
        // Timber is still 500 at the end.
        lampHouse.StartUpgrade();
        Guid running = lampHouse.GetAppointmentGuid();
        game.errors.Clear();
        Open("Lamp House", "Upgrade");
        upgradeMenu.OnTapUpgradeButton();
        Assert.Equal([UIStructureUpgradeMenu.RequirementsNotMetMessage], refusals);
        // The guid is compared too, since a replaced build would look the same by type alone.
        Assert.Equal((500, running), (inventory.GetQuantity("Timber"), lampHouse.GetAppointmentGuid()));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void TheLastLevelShowsTheMaximumAndAFreeLevelTheFreeLabel(int level)
    {
        StructureInstance lampHouse = Structure("Lamp House");
        var state = (StructureState)persistence.GetStateByGUID<Lodestar.Base.Instance.Interface.IStructureState>(lampHouse.GetPersistentStateGuid())!;
        // Written straight into the state to reach levels that play would take long to reach or
        // would not show: 5 is the last level and 0 the free one.
        state.level = level;
        // GoTo is given only the vertex, so the structure the menu is to show has to be selected
        // first.
        Locate<IBaseSelectionService>("BaseSelectionServiceLocator").SetSelectedStructure(lampHouse);
        Locate<INavigationService>("NavigationServiceLocator").GoTo(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Upgrade Menu"));
        game.Step(30);
        UIStructureUpgradeMenu menu = upgradeMenu;

        Assert.Equal("Lamp House Level " + level, menu.headerLabel1!.GetText());
        Assert.Equal(level == 5, menu.maxLevelIndicator!.activeSelf);
        // At the last level there is nothing to buy, so no transaction exists; code using it has
        // to allow for null.
        Assert.Equal(level == 5, menu.transaction is null);
        Assert.Equal(level != 5, menu.buildButton!.sceneObject.activeSelf);
        Assert.Equal(level == 0, menu.freeLabel!.sceneObject.activeSelf);
        Assert.Equal(UIStructureUpgradeMenu.DimAlpha, menu.screenDim!.color.a, 3);
        if (level == 0)
        {
            // The new player owns no Timber or Stone, so this build can only start because level 0
            // asks for nothing.
            menu.OnTapUpgradeButton();
            Assert.Equal(Base.Appointment.Interface.StructureAppointmentType.Build, lampHouse.GetAppointmentType());
            Assert.Empty(refusals);
        }
    }

    /// <summary>
    /// The middle row is the boundary: owning exactly the needed count is enough and is not red.
    /// The last shows that the owned count is not cut down to the need.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "<color=#FF0000>3</color>/5")]
    [InlineData(5, 5, "<color=#AAAAAA>5</color>/5")]
    [InlineData(12, 5, "<color=#AAAAAA>12</color>/5")]
    public void ARequirementRowShowsTheOwnedCountRedWhileShort(int have, int need, string shown) =>
        Assert.Equal(shown, UIItemStackRequirementView.QuantityText(have, need));

    /// <summary>
    /// The Kiln's Brick (up to 10): the quantity starts at the maximum; the slider moved to 1 and back to 10 moves the
    /// shown quantity and the costs one unit a frame. Craft pays the order, starts it, goes back and clears the selection.
    /// </summary>
    [Fact]
    public void TheCraftSliderStepsOneUnitAFrameAndCraftPaysAndStartsTheOrder()
    {
        StructureInstance kiln = Structure("Kiln");
        // Finishes one build of the Kiln at no cost before its craft menu is opened.
        persistence.MutateState(new StructureInstance.FinishBuildMutator(kiln.GetPersistentStateGuid()));
        Open("Kiln", "Craft");
        UICraftMenu menu = craftMenu;
        Assert.Equal("Craft Menu", vertex);
        Assert.Equal("Brick", menu.recipe!.GetName());
        Assert.Equal(10, menu.quantity);
        Assert.Equal("Brick", menu.recipeOutputNameLabel!.GetText());

        // Only the slider's target jumps; the quantity follows by one each frame, so 10 to 1 takes
        // nine frames.
        menu.outputQuantitySlider!.value = 1;
        for (int frame = 1; frame <= 9; frame++)
        {
            game.Step();
            Assert.Equal(10 - frame, menu.quantity);
        }
        menu.outputQuantitySlider.value = 10;
        List<int> shown = new();
        List<int> stone = new();
        for (int frame = 1; frame <= 9; frame++)
        {
            game.Step();
            shown.Add(int.Parse(menu.outputQuantityLabel!.GetText(), System.Globalization.CultureInfo.InvariantCulture));
            // Payments are negative deltas, hence the sign change. A Brick costs 3 Stone, so the
            // cost climbs from 6 at quantity 2 to 30 at quantity 10, in step with the label.
            stone.Add(-menu.payment!.GetAllDeltasByItemName()["Stone"]);
        }
        Assert.Equal(Enumerable.Range(2, 9), shown);
        Assert.Equal(Enumerable.Range(2, 9).Select(n => 3 * n), stone);

        menu.OnTapCraftButton();
        Assert.Equal([UICraftMenu.NotEnoughResourcesMessage], refusals);
        Assert.Equal(Guid.Empty, kiln.GetAppointmentGuid());
        // The button only looks unavailable; it still takes the tap and answers with the refusal.
        Assert.Equal(menu.craftButton!.unmetColor, menu.craftButton.face!.color);

        Give("Stone", 40);
        Give("Timber", 15);
        game.Step();
        Assert.NotEqual(menu.craftButton.unmetColor, menu.craftButton.face.color);
        menu.OnTapCraftButton();
        game.Step(3);

        // Ten Bricks took 10 * 3 = 30 of 40 Stone and 10 of 15 Timber, so the charge follows the
        // final slider position.
        Assert.Equal((10, 5), (inventory.GetQuantity("Stone"), inventory.GetQuantity("Timber")));
        Assert.Equal(Base.Appointment.Interface.StructureAppointmentType.Craft, kiln.GetAppointmentType());
        Assert.Equal("Home", vertex);
        Assert.Null(Locate<IBaseSelectionService>("BaseSelectionServiceLocator").GetSelectedStructure());
    }

    [Fact]
    public void ARecipeAboveTheLevelShowsItsOverlayAndTheRequiredStructureAndABuildRefusesTheCraft()
    {
        StructureInstance workshop = Open("Workshop", "Craft");
        UICraftMenu menu = craftMenu;
        // Only the third recipe, the Mallet, is above the Workshop's current level.
        Assert.Equal([false, false, true], menu.GetOptions().Select(o => o.disabledOverlay!.activeSelf));
        Assert.True(menu.craftSection!.activeSelf);

        menu.recipeOptionTabGroup!.SelectTab(menu.GetOptions()[2]);
        game.Step();
        Assert.Equal("Mallet", menu.recipeOutputNameLabel!.GetText());
        Assert.NotEmpty(menu.recipeOutputDescriptionLabel!.GetText());
        // A locked recipe can be selected and read, but the craft section gives way to the
        // structure it requires.
        Assert.False(menu.craftSection.activeSelf);
        Assert.Equal("Level 2 Workshop", menu.requiredStructureView!.label!.GetText());

        // a build running on the Workshop: Craft refuses before paying
        menu.recipeOptionTabGroup.SelectTab(menu.GetOptions()[0]);
        // Stocked well so that a lack of resources cannot be the reason for the refusal.
        Give("Stone", 40);
        Give("Timber", 40);
        Give("Silver", 40);
        // The build begins while the menu is already open, so Craft has to check the structure at
        // the tap, not only when the menu is shown.
        workshop.StartUpgrade();
        game.errors.Clear();
        menu.OnTapCraftButton();
        Assert.Equal([UICraftMenu.RequirementsNotMetMessage], refusals);
        Assert.Equal((40, 40), (inventory.GetQuantity("Stone"), inventory.GetQuantity("Timber")));
        Assert.Equal(Base.Appointment.Interface.StructureAppointmentType.Build, workshop.GetAppointmentType());
    }

    /// <summary>
    /// Sets the amount rather than adding to it. Owned and visible quantities are separate numbers,
    /// so both are written to keep them equal without any icon animation.
    /// </summary>
    private void Give(string item, int quantity)
    {
        inventory.SetQuantity(item, quantity);
        inventory.SetVisibleQuantity(item, quantity);
    }

    /// <summary>
    /// Compares only X and Z, because the look-at point and the anchor may differ in height, and
    /// allows half a unit for the camera's easing. The failure text prints the full vectors.
    /// </summary>
    private static void Vector3Assert(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(new(expected.X, 0, expected.Z), new(actual.X, 0, actual.Z)) < 0.5f, expected + " vs " + actual);

    /// <summary>Selects the structure and runs its context-menu function of that name, then lets the screen settle.</summary>
    private StructureInstance Open(string structure, string function)
    {
        StructureInstance instance = Structure(structure);
        Locate<IBaseSelectionService>("BaseSelectionServiceLocator").SetSelectedStructure(instance);
        game.Step();
        // Single throws unless exactly one function has that name, so a renamed or duplicated
        // function fails here and not later in a menu check.
        instance.GetStructure()!.GetFunctions().OfType<StructureFunction>().Single(f => f.GetName() == function).DoContextMenuAction(instance);
        game.Step(30);
        return instance;
    }

    /// <summary>
    /// Gives null for a path that does not exist, which the constructor's wait relies on; a missing
    /// root throws instead.
    /// </summary>
    private SceneObject? UI(string path) => game.FindRoot("Main", "ServiceRegistry")!.Find(Canvas + "/" + path);

    /// <summary>
    /// Expects exactly one structure of that name in the Main scene and throws on none or several.
    /// </summary>
    private StructureInstance Structure(string name)
    {
        List<StructureInstance> all = new();
        game.host.scenes.GetSceneByName("Main")!.FindComponents(true, all);
        return all.Single(s => s.GetName() == name);
    }

    /// <summary>
    /// The locator name is a plain string, so the compiler cannot check it: T has to be the service
    /// interface that the asset's locator is declared for.
    /// </summary>
    private T Locate<T>(string locator)
        where T : class, IService => game.host.content.LoadAsset<ServiceLocator<T>>("assets/locators/" + locator).Get();
}
