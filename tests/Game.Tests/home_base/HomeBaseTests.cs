/*
 * Tests a home base from its first load through restarts, builds, hero owners, dialogue and
 * selection. Each test calls Start, which runs the services on the shared data folder, builds a
 * World of markers and steps one frame. Calling Start again in the same test is a restart: it sees
 * what Save wrote, and uses altered content if the content field was set before it. World collects
 * quest events as text and plays dialogues through. Tests move time with Clock.Advance and then
 * call game.Step, since a finished build is noticed in a frame and not when the clock moves.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Base.Appointment.Interface;
using Constants.Interface;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.Presentation;
using Game.Tests.Presentation.Camera;
using Hero.Stable.Interface;
using Lodestar.Base.Instance.Implementation;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Marker.Implementation;
using Lodestar.Base.Marker.Interface;
using Lodestar.Base.Selection.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.UI.DialogueBox.Implementation;
using Lodestar.UI.DialogueBox.Interface;
using Main.Implementation;
using Main.Interface;
using UI.StructureNameLabel.Implementation;
using UI.StructureProgressBar.Implementation;
using Xunit;

namespace Game.Tests.HomeBase;

/// <summary>
/// A small base of shipped structures in a main world made by the test, on the shipped services with a
/// manual clock: its first and later starts, the locked rule, builds and the structure floaters.
/// </summary>
public sealed class HomeBaseTests : IDisposable
{
    /// <summary>
    /// The order counts: it places the markers, sorts the reported events and lines up with the
    /// expected levels. The first three start at level 1, while Kiln, a hero's structure, starts at
    /// level 0.
    /// </summary>
    private static readonly string[] SmallTemplate = ["Sawpit", "Quarry", "Lamp House", "Kiln"];

    /// <summary>
    /// One folder serves every Start of a test, which is what turns a second Start into a restart.
    /// </summary>
    private readonly TempFolder data = new();
    private readonly List<ShippedServices> games = new();
    /// <summary>
    /// Stays null unless a test needs altered content. It is read in Start, so it has to be set
    /// before the start it should affect.
    /// </summary>
    private ContentCopy? content;

    /// <summary>
    /// The services go first, and only then the data and content folders they were started on. A
    /// test may have two sets running, as a restart does not dispose the first.
    /// </summary>
    public void Dispose()
    {
        foreach (ShippedServices game in games)
        {
            game.Dispose();
        }
        data.Dispose();
        content?.Dispose();
    }

    [Fact]
    public void TheFirstStartBuildsTheBaseAndReportsStartingLevelsAndALaterStartAddsNothing()
    {
        World first = Start(SmallTemplate);

        IMainWorldState mainWorld = first.persistence.GetSingletonState<IMainWorldState>()!;
        IBaseState baseState = first.persistence.GetStateByGUID<IBaseState>(mainWorld.GetBaseStateGuid())!;
        Assert.Equal(SmallTemplate.Order(), Names(first, baseState).Order());
        // The levels come in template order, so the final 0 is Kiln's.
        Assert.Equal([1, 1, 1, 0], SmallTemplate.Select(n => first.Structure(n).GetLevel()));
        // Each entry is a structure's name and the progress its event carried, so Kiln reports 0.
        // Sorting by template keeps the test independent of the order in which the events were
        // raised.
        Assert.Equal(["Sawpit 1", "Quarry 1", "Lamp House 1", "Kiln 0"], first.questEvents.Order(new ByTemplate()).ToArray());
        Assert.Empty(first.game.errors);
        // Taken before the restart, so that the same guids afterwards prove the structures were
        // matched with their saved states and not created again.
        Dictionary<string, Guid> guids = SmallTemplate.ToDictionary(n => n, n => first.Structure(n).GetPersistentStateGuid());
        first.Save();

        // a later start with one more marker: the four are found by name, the new one is added quietly
        World second = Start([.. SmallTemplate, "Market"]);
        foreach (string name in SmallTemplate)
        {
            Assert.Equal(guids[name], second.Structure(name).GetPersistentStateGuid());
        }
        // The guid comes from the first start's main-world state, so finding the base under it
        // also shows that the base kept its guid through the restart.
        IBaseState reloaded = second.persistence.GetStateByGUID<IBaseState>(mainWorld.GetBaseStateGuid())!;
        Assert.Equal(5, reloaded.GetStructureStateGuids().Count);
        Assert.True(reloaded.TryGetStructureStateGuid("Market", out Guid market));
        Assert.Equal(market, second.Structure("Market").GetPersistentStateGuid());
        // World also listens for Market's build event, so an empty list shows that adding it
        // raised none.
        Assert.Empty(second.questEvents);
        Assert.Empty(second.game.errors);
    }

    [Fact]
    public void AMainWorldStateWithoutItsBaseStateIsReportedAndTheBaseIsBuiltAfresh()
    {
        World first = Start(SmallTemplate);
        Guid lost = first.persistence.GetSingletonState<IMainWorldState>()!.GetBaseStateGuid();
        // Only the base state is destroyed. The main-world state still holds its guid, and saving
        // now writes that dangling reference for the next start to meet.
        first.persistence.DestroyState(lost);
        first.Save();

        World second = Start(SmallTemplate);

        Assert.Contains(MainWorldController.MissingBaseStateMessage(lost), second.game.errorMessages);
        Guid fresh = second.persistence.GetSingletonState<IMainWorldState>()!.GetBaseStateGuid();
        Assert.NotEqual(lost, fresh);
        Assert.Equal(4, second.persistence.GetStateByGUID<IBaseState>(fresh)!.GetStructureStateGuids().Count);
        // The base built afresh counts as a first one: its four structures report their starting
        // levels again, unlike in an ordinary restart.
        Assert.Equal(4, second.questEvents.Count);
    }

    [Fact]
    public void ABuildScaffoldsFinishesInAMainWorldFrameAndChangesTheView()
    {
        World world = Start(SmallTemplate);
        StructureInstance sawpit = world.Structure("Sawpit");
        Assert.Equal("Sawpit 1", sawpit.shownView!.GetSceneObject().name);
        Assert.Null(sawpit.shownScaffolding);
        Assert.NotNull(sawpit.shownFoundation);
        // Drops the events of the first start, so the check after the build sees only what the
        // build raised.
        world.questEvents.Clear();

        sawpit.StartUpgrade();
        world.game.Step();

        Assert.Equal(StructureAppointmentType.Build, sawpit.GetAppointmentType());
        Assert.Equal("Scaffolding 2", sawpit.shownScaffolding!.GetSceneObject().name);
        Assert.Equal("Sawpit 1", sawpit.shownView!.GetSceneObject().name);
        Assert.True(sawpit.progressBar is UIStructureProgressBar { root.activeSelf: true });
        // Only the start of the label is compared, which is enough to show that a minute remains.
        Assert.StartsWith("1m", ((UIStructureProgressBar)sawpit.progressBar!).label!.textView!.text);

        // Tests the edge of the one-minute build: after 59 seconds a frame leaves level 1, and one
        // more second, 60 in all, lets the next frame finish it.
        world.Clock.Advance(TimeSpan.FromSeconds(59));
        world.game.Step();
        Assert.Equal(1, sawpit.GetLevel());
        world.Clock.Advance(TimeSpan.FromSeconds(1));
        world.game.Step();

        Assert.Equal(2, sawpit.GetLevel());
        Assert.Equal(StructureAppointmentType.None, sawpit.GetAppointmentType());
        Assert.Equal(Guid.Empty, sawpit.GetAppointmentGuid());
        Assert.Null(sawpit.shownScaffolding);
        Assert.Equal("Sawpit 2", sawpit.shownView!.GetSceneObject().name);
        // The number is the progress made, not the level reached: going from level 1 to level 2
        // reports 1.
        Assert.Equal(["Sawpit 1"], world.questEvents);
        // The bar is checked after one more frame, not in the frame that finished the build.
        world.game.Step();
        Assert.True(sawpit.progressBar is UIStructureProgressBar { root.activeSelf: false });
        Assert.Empty(world.game.errors);
    }

    [Fact]
    public void ABuildReadyWhileTheMainWorldWasInactiveFinishesInTheFirstFrameBack()
    {
        World world = Start(SmallTemplate);
        StructureInstance quarry = world.Structure("Quarry");
        quarry.StartUpgrade();
        world.root.SetActive(false);

        world.Clock.Advance(TimeSpan.FromMinutes(5));
        // The build time is long past, but three frames with the root inactive leave the level at
        // 1, so finishing depends on the main world's own frames.
        world.game.Step(3);
        Assert.Equal(1, quarry.GetLevel());

        world.root.SetActive(true);
        world.game.Step();
        Assert.Equal(2, quarry.GetLevel());
    }

    [Fact]
    public void StartUpgradeDoesNothingAtTheLastLevelAndOnlyReportsWhileAnAppointmentRuns()
    {
        World world = Start(SmallTemplate);
        StructureInstance sawpit = world.Structure("Sawpit");
        sawpit.StartUpgrade();
        Guid running = sawpit.GetAppointmentGuid();

        // The second call must leave the running appointment alone: the guid stays the same and
        // one error names the structure.
        sawpit.StartUpgrade();

        Assert.Equal(running, sawpit.GetAppointmentGuid());
        Assert.Equal([StructureInstance.AppointmentRunningMessage("Sawpit")], world.game.errorMessages);

        StructureInstance lampHouse = world.Structure("Lamp House");
        // Takes the Lamp House from level 1 to 5 in four steps. The mutator raises the level
        // directly, with no appointment and no waiting.
        for (int level = 1; level < 5; level++)
        {
            world.persistence.MutateState(new StructureInstance.FinishBuildMutator(lampHouse.GetPersistentStateGuid()));
        }
        // Removes the report from the second Sawpit call, so the empty list at the end speaks for
        // the Lamp House alone: at the last level StartUpgrade does not even report.
        world.game.errors.Clear();
        lampHouse.StartUpgrade();
        Assert.Equal(5, lampHouse.GetLevel());
        Assert.Equal(Guid.Empty, lampHouse.GetAppointmentGuid());
        Assert.Empty(world.game.errors);
    }

    /// <summary>
    /// A hero's structure's life: locked and its owner hidden; owned with its required level, the exclamation
    /// and the owner waiting by the lot; a tap plays the build dialogue, whose end starts the free first build;
    /// during it taps are ignored and the owner is hidden; a main-world frame after the build time makes it
    /// level 1, with the owner idle beside it.
    /// </summary>
    [Fact]
    public void AHerosStructureUnlocksShowsItsOwnerPlaysItsDialogueThenBuildsAndItsOwnerIdles()
    {
        World world = Start(SmallTemplate);
        StructureInstance kiln = world.Structure("Kiln");
        StructureOwnerAvatar owner = kiln.owner!;
        // The owner and its model exist from the start. While the structure is locked they are
        // only hidden, which is why isShown is checked apart from the model.
        Assert.Equal("Ottilo", owner.model!.GetSceneObject().name);
        Assert.Equal("Empty Lot 2", kiln.shownView!.GetSceneObject().name);
        Assert.True(kiln.IsLocked());
        Assert.False(owner.isShown);
        Assert.False(kiln.TryGetActionBubbleSprite(out _));

        IHeroStableService stable = world.game.Locate<HeroStableServiceLocator>().Get();
        stable.UnlockHero(stable.GetHero("Ottilo")!, null);
        world.game.Step();
        // Owning the hero is not enough: the structure stays locked until its other requirement, a
        // level of the Quarry, is met as well.
        Assert.True(kiln.IsLocked());
        Assert.False(owner.isShown);
        // A tap on a locked structure neither opens a dialogue nor starts an appointment.
        kiln.OnTap(0.1f);
        Assert.False(world.Dialogue.IsShowingDialogue());
        Assert.Equal(Guid.Empty, kiln.GetAppointmentGuid());

        // Raises the Quarry from level 1 to 2, which meets the last requirement. The next frame
        // brings out the owner.
        world.persistence.MutateState(new StructureInstance.FinishBuildMutator(world.Structure("Quarry").GetPersistentStateGuid()));
        world.game.Step();
        Assert.False(kiln.IsLocked());
        Assert.True(kiln.TryGetActionBubbleSprite(out Engine.Rendering.Sprite? exclamation));
        Assert.Same(kiln.exclamationActionBubbleSprite, exclamation);
        Assert.True(owner.isShown);
        Assert.Equal(StructureOwnerScene.ReadyToBuild, owner.currentScene);
        // Markers are 3 units apart, so a distance under 2.5 puts the owner nearer to this lot
        // than the next marker is.
        Assert.True(Vector3.Distance(kiln.transform.position, ((Behaviour)owner.model!).transform.position) < 2.5f);

        kiln.OnTap(0.1f);
        // The second tap lands while the dialogue shows. The guid is still empty after it, as the
        // build waits for the dialogue to end.
        kiln.OnTap(0.1f);
        Assert.True(world.Dialogue.IsShowingDialogue());
        Assert.Equal(Guid.Empty, kiln.GetAppointmentGuid());
        List<string> lines = world.PlayDialogue();
        Assert.Equal(4, lines.Count);
        Assert.Contains(lines, line => line.StartsWith("Ottilo: ", StringComparison.Ordinal));
        // A line that starts with a bare colon had no speaker, which is how PlayDialogue writes
        // narration.
        Assert.Contains(lines, line => line.StartsWith(": ", StringComparison.Ordinal));

        world.game.Step();
        Assert.Equal(StructureAppointmentType.Build, kiln.GetAppointmentType());
        Guid firstBuild = kiln.GetAppointmentGuid();
        // During its first build the structure is still at level 0 and counts as locked, so the
        // owner and the bubble stay hidden and a tap changes nothing.
        Assert.True(kiln.IsLocked());
        Assert.False(kiln.TryGetActionBubbleSprite(out _));
        Assert.False(owner.isShown);
        Assert.Equal("Empty Lot 2", kiln.shownView!.GetSceneObject().name);
        Assert.Equal("Scaffolding 2", kiln.shownScaffolding!.GetSceneObject().name);
        // The foundation is absent at level 0, even with scaffolding up, and is there once level 1
        // is reached.
        Assert.Null(kiln.shownFoundation);
        kiln.OnTap(0.1f);
        Assert.False(world.Dialogue.IsShowingDialogue());
        Assert.Equal(firstBuild, kiln.GetAppointmentGuid());

        world.Clock.Advance(TimeSpan.FromMinutes(2));
        world.game.Step();
        Assert.Equal(1, kiln.GetLevel());
        Assert.Equal("Kiln 1", kiln.shownView!.GetSceneObject().name);
        Assert.NotNull(kiln.shownFoundation);
        Assert.False(kiln.IsLocked());
        // The owner is checked one frame after the level changes.
        world.game.Step();
        Assert.True(owner.isShown);
        Assert.Equal(StructureOwnerScene.Idle, owner.currentScene);
        Assert.Empty(world.game.errors);
    }

    /// <summary>Each hero's structure: its villager speaks on the hero's definition and in the build dialogue, with a line of narration among theirs, and it has its four owner scenes.</summary>
    [Theory]
    [InlineData("Kiln", "Ottilo")]
    [InlineData("Oil Press", "Mabbin")]
    [InlineData("Beacon Spire", "Sabeth")]
    public void EveryHerosStructureHasItsVillagersDialogueAndFourScenes(string structureName, string heroName)
    {
        // The world holds just this one structure, so each case stands without the others.
        World world = Start([structureName]);
        IHeroStableService stable = world.game.Locate<HeroStableServiceLocator>().Get();
        Assert.Equal(heroName, stable.GetHero(heroName)!.GetSpeaker()!.GetName());
        Lodestar.Base.Parameter.Interface.IStructure structure = world.Structure(structureName).GetStructure()!;
        IReadOnlyList<UIDialogueUnitSequence> dialogue = structure.GetBuildDialogue();
        Assert.Equal(heroName, dialogue[0].speaker!.Get()!.GetName());
        Assert.Contains(dialogue, sequence => sequence.speaker is null && sequence.units.Length > 0);
        // Resolves each of the four scenarios to its definition, so a blueprint that lacks the
        // scenario component fails here as well as a missing one.
        Assert.All(new[] { structure.GetReadyToBuildScenario(), structure.GetBuildScenario(), structure.GetWorkScenario(), structure.GetIdleScenario() },
            scenario => Assert.NotNull(Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<Lodestar.Base.Parameter.Interface.IStructureOwnerScenario>(scenario)));
        Assert.NotNull(world.Structure(structureName).owner!.model);
        Assert.Empty(world.game.errors);
    }

    /// <summary>The owner's scene by the structure's state.</summary>
    [Theory]
    [InlineData(false, false, 0, StructureAppointmentType.None, StructureOwnerScene.Hidden)]
    [InlineData(false, false, 2, StructureAppointmentType.None, StructureOwnerScene.Hidden)]
    [InlineData(true, true, 0, StructureAppointmentType.None, StructureOwnerScene.Hidden)]
    [InlineData(true, true, 0, StructureAppointmentType.Build, StructureOwnerScene.Hidden)]
    [InlineData(true, false, 0, StructureAppointmentType.None, StructureOwnerScene.ReadyToBuild)]
    [InlineData(true, false, 1, StructureAppointmentType.Build, StructureOwnerScene.Build)]
    [InlineData(true, false, 1, StructureAppointmentType.Craft, StructureOwnerScene.Work)]
    [InlineData(true, false, 3, StructureAppointmentType.None, StructureOwnerScene.Idle)]
    public void TheOwnersSceneFollowsTheStructuresState(bool owned, bool locked, int level, StructureAppointmentType appointment, StructureOwnerScene scene) =>
        Assert.Equal(scene, StructureOwnerAvatar.ChooseScene(owned, locked, level, appointment));

    /// <summary>A craft plays the work scene, an upgrade the build scene, each at its own mark and on its own looping player.</summary>
    [Fact]
    public void TheOwnerMovesToTheMarkOfEachSceneAndPlaysIt()
    {
        World world = Start(SmallTemplate);
        StructureInstance kiln = world.Structure("Kiln");
        IHeroStableService stable = world.game.Locate<HeroStableServiceLocator>().Get();
        stable.UnlockHero(stable.GetHero("Ottilo")!, null);
        // Takes the Kiln straight from level 0 to 1, so the test needs no dialogue and no build
        // time before the owner is idle.
        world.persistence.MutateState(new StructureInstance.FinishBuildMutator(kiln.GetPersistentStateGuid()));
        world.game.Step();
        StructureOwnerAvatar owner = kiln.owner!;
        Assert.Equal(StructureOwnerScene.Idle, owner.currentScene);

        // The guid is made up and no real craft stands behind it: the appointment's type is enough
        // to choose the work scene.
        kiln.SetAppointment(Guid.NewGuid(), StructureAppointmentType.Craft, "Brick");
        world.game.Step();
        Assert.Equal(StructureOwnerScene.Work, owner.currentScene);
        AssertPlaying(kiln, "Kiln Working", owner);

        // The appointment has to be cleared first, because StartUpgrade only reports an error
        // while one is running.
        kiln.ClearAppointment();
        kiln.StartUpgrade();
        world.game.Step();
        Assert.Equal(StructureOwnerScene.Build, owner.currentScene);
        AssertPlaying(kiln, "Kiln Hammering", owner);
        Assert.True(owner.isShown);
    }

    /// <summary>
    /// Checks that the named scene is the one playing and that the owner's model stands at its
    /// mark. Inactive scenes are searched too, and Single fails if two play at once or none does.
    /// </summary>
    private static void AssertPlaying(StructureInstance kiln, string scene, StructureOwnerAvatar owner)
    {
        List<Lodestar.Base.Parameter.Implementation.StructureOwnerScenario> scenes = new();
        kiln.scenarioContainer!.sceneObject.GetComponentsInChildren(true, scenes);
        Lodestar.Base.Parameter.Implementation.StructureOwnerScenario playing = scenes.Single(s => s.director!.isPlaying);
        Assert.Equal(scene, playing.name);
        Assert.True(Vector3.Distance(playing.GetTransform()!.position, ((Behaviour)owner.model!).transform.position) < 1e-4f);
    }

    /// <summary>A hero without a model: no owner, one report naming the hero; the structure still builds after its dialogue.</summary>
    [Fact]
    public void AHeroWithoutAModelGetsNoOwnerAndIsReportedOnce()
    {
        // Cuts the view entry out of the hero's blueprint text. The search text has to match the
        // file's spacing and line breaks, so a change in its layout calls for a change here.
        content = new ContentCopy().Replace("resources/Heroes/Ottilo.blueprint.json", "\"view\": {\n    \"blueprint\": \"blueprints/heroes/Ottilo Model\"\n   },", "");
        World world = Start(SmallTemplate);
        StructureInstance kiln = world.Structure("Kiln");
        Assert.Null(kiln.owner);
        Assert.Equal([StructureInstance.MissingHeroModelMessage("Ottilo")], world.game.errorMessages);
        Assert.Equal(0, kiln.GetLevel());

        IHeroStableService stable = world.game.Locate<HeroStableServiceLocator>().Get();
        stable.UnlockHero(stable.GetHero("Ottilo")!, null);
        world.persistence.MutateState(new StructureInstance.FinishBuildMutator(world.Structure("Quarry").GetPersistentStateGuid()));
        // Several frames pass, so a report repeated in each frame would show up in the final count
        // of errors.
        world.game.Step(3);
        kiln.OnTap(0.1f);
        world.PlayDialogue();
        Assert.Equal(StructureAppointmentType.Build, kiln.GetAppointmentType());
        // The total is still one after the unlock, the dialogue and the build's start: the missing
        // model was reported at load and not again.
        Assert.Single(world.game.errors);
    }

    [Fact]
    public void ATapSelectsABuiltStructureWhoseNameLabelAloneShowsAndAGroundPressClearsIt()
    {
        World world = Start(SmallTemplate);
        StructureInstance sawpit = world.Structure("Sawpit");
        StructureInstance quarry = world.Structure("Quarry");
        IBaseSelectionService selection = world.game.Locate<BaseSelectionServiceLocator>().Get();
        // a new Sawpit is full: the first tap collects its Timber, the next one selects it
        sawpit.OnTap(0.1f);

        sawpit.OnTap(0.1f);
        world.game.Step();

        Assert.Same(sawpit, selection.GetSelectedStructure());
        UIStructureNameLabel label = Assert.IsType<UIStructureNameLabel>(sawpit.nameLabel);
        Assert.Equal("Sawpit", label.nameLabel!.textView!.text);
        Assert.Equal("Level 1", label.levelLabel!.textView!.text);
        Assert.True(label.root!.activeSelf);
        // The label is made for the selected structure only, so the Quarry has none at all, not a
        // hidden one.
        Assert.Null(quarry.nameLabel);

        // a second tap on the selected structure does nothing; the ground press clears it
        sawpit.OnTap(0.1f);
        Assert.Same(sawpit, selection.GetSelectedStructure());
        // Clearing the selection stands for the ground press. The label hides at once, with no
        // frame between, and its object is kept, so its root can still be read.
        selection.SetSelectedStructure(null);
        Assert.False(label.root.activeSelf);
    }

    [Fact]
    public void AMarkerNamingNoStructureIsReportedAndSkippedAndASavedStructureWithoutMarkerStaysInTheSave()
    {
        World first = Start(SmallTemplate);
        first.Save();

        // Leaves out Lamp House, which is in the save, and adds an empty name, whose marker names
        // no structure and is called " Marker" with a leading space.
        World second = Start(["Sawpit", "Quarry", "Kiln", ""]);

        Assert.Contains(Lodestar.Base.Instance.Implementation.Base.MarkerWithoutStructureMessage(" Marker"), second.game.errorMessages);
        List<StructureInstance> shown = new();
        second.root.GetComponentsInChildren(true, shown);
        Assert.Equal(3, shown.Count);
        IBaseState baseState = second.persistence.GetStateByGUID<IBaseState>(second.persistence.GetSingletonState<IMainWorldState>()!.GetBaseStateGuid())!;
        Assert.True(baseState.IsStructureOwned("Lamp House"));
        // Three structures are shown but four are saved: the Lamp House keeps its state though no
        // marker shows it.
        Assert.Equal(4, baseState.GetStructureStateGuids().Count);
    }

    [Fact]
    public void AMissingScaffoldingViewIsReportedOncePerStructureAndTheBuildStillFinishes()
    {
        // Removes the scaffolding entry for grid size 2, the size the Sawpit uses, and leaves the
        // entries after it in place.
        content = new ContentCopy().Replace("blueprints/services/BaseRegistryService.blueprint.json",
            "\"scaffoldingInfos\": [ { \"gridSize\": 2, \"view\": { \"blueprint\": \"blueprints/base/views/Scaffolding 2\" } }, ", "\"scaffoldingInfos\": [ ");
        World world = Start(SmallTemplate);
        StructureInstance sawpit = world.Structure("Sawpit");

        sawpit.StartUpgrade();
        // Ten frames with the build running still give one report, so the missing view is not
        // reported frame by frame.
        world.game.Step(10);

        Assert.Equal([StructureInstance.MissingScaffoldingMessage(2)], world.game.errorMessages);
        Assert.Null(sawpit.shownScaffolding);
        // The full build time passes in one go: the build ends on the clock and does not depend on
        // the scaffolding.
        world.Clock.Advance(TimeSpan.FromMinutes(1));
        world.game.Step();
        Assert.Equal(2, sawpit.GetLevel());
    }

    [Fact]
    public void ASavedLevelZeroStructureWhoseFirstLevelNoLongerNamesAHeroIsNotLockedAndATapBuildsIt()
    {
        World first = Start(SmallTemplate);
        Assert.Equal(0, first.Structure("Kiln").GetLevel());
        first.Save();

        // Set between the two starts: the save was written while Kiln still required a hero, and
        // only the second start reads the content without that requirement.
        content = new ContentCopy().Replace("resources/Structures/Kiln.blueprint.json", "\"requiredHero\": {\n      \"blueprint\": \"resources/Heroes/Ottilo\"\n     },", "");
        World second = Start(SmallTemplate);
        StructureInstance kiln = second.Structure("Kiln");
        Assert.Equal(0, kiln.GetLevel());
        // The Quarry's level is still required, so it is raised to 2. No hero is unlocked, which
        // leaves the removed entry as the only reason the Kiln is open.
        second.persistence.MutateState(new StructureInstance.FinishBuildMutator(second.Structure("Quarry").GetPersistentStateGuid()));
        Assert.False(kiln.IsLocked());

        kiln.OnTap(0.1f);
        second.PlayDialogue();

        Assert.Equal(StructureAppointmentType.Build, kiln.GetAppointmentType());
    }

    /// <summary>
    /// Reads the names from the saved states and not from the scene, so they show what the base
    /// state records.
    /// </summary>
    private static IEnumerable<string> Names(World world, IBaseState baseState) =>
        baseState.GetStructureStateGuids().Select(g => world.persistence.GetStateByGUID<IStructureState>(g)!.GetStructureName());

    /// <summary>
    /// Sorts entries such as "Quarry 1" by the place of their structure in SmallTemplate.
    /// </summary>
    private sealed class ByTemplate : IComparer<string>
    {
        public int Compare(string? x, string? y) => Index(x).CompareTo(Index(y));

        /// <summary>
        /// The added space makes the whole name match: "Lamp House 1" starts with "Lamp House " and
        /// gives 2. A name outside the template gives -1 and sorts first.
        /// </summary>
        private static int Index(string? s) => Array.FindIndex(SmallTemplate, n => s!.StartsWith(n + " ", StringComparison.Ordinal));
    }

    /// <summary>Starts the shipped services on the test's data folder and builds a main world with the named markers.</summary>
    private World Start(string[] template)
    {
        ShippedServices game = new(contentPath: content?.path, dataPath: data.path);
        // Added right after it is made, so Dispose reaches it even if a later step of the start
        // throws.
        games.Add(game);
        game.host.MakeCurrent();
        // a save whose player never accepted the agreements is wiped at the next load
        if (!game.Locate<PersistenceServiceLocator>().Get().Load())
        {
            game.Locate<Lodestar.Legal.State.Interface.LegalStateServiceLocator>().Get().AcceptAgreements();
        }
        game.Locate<Lodestar.Session.Interface.SessionServiceLocator>().Get().BeginTrackingSessions();
        ICameraService cameras = game.Locate<CameraServiceLocator>().Get();
        ICameraController rig = cameras.InstantiateAndRegisterCameraController(CameraRigTests.Template(new Vector3(-5.9f, 18.4f, -5.9f), 50f, 45f), false);
        cameras.SetCurrentCameraController(rig);
        rig.SetBounds(new Engine.Rendering.Rect(-50, -50, 100, 100));
        World world = new(game);
        world.Build(template);
        // Runs the first frame, so tests begin with a world that has been updated once.
        game.Step();
        return world;
    }

    /// <summary>
    /// Holds one start's services and scene root, and gathers the quest events heard from its
    /// structures. Its constructor only sets these up: markers, listeners and the base come from
    /// Build.
    /// </summary>
    private sealed class World : IGameEventListener<IQuestEvent>
    {
        public World(ShippedServices game)
        {
            this.game = game;
            persistence = game.Locate<PersistenceServiceLocator>().Get();
            root = new SceneObject("Main World");
        }

        public ShippedServices game { get; }

        public IPersistenceService persistence { get; }

        public SceneObject root { get; }

        public List<string> questEvents { get; } = new();

        public Engine.Device.ManualClock Clock => (Engine.Device.ManualClock)game.host.clock;

        /// <summary>
        /// The structure whose event is being handled. Named sets it just before each call to
        /// HandleEvent, which reads it to label the entry.
        /// </summary>
        private string currentName = string.Empty;

        public StructureInstance Structure(string name)
        {
            List<StructureInstance> all = new();
            root.GetComponentsInChildren(true, all);
            // Throws unless exactly one structure under the root has the name. Inactive ones count
            // as well.
            return all.Single(s => s.GetName() == name);
        }

        /// <summary>
        /// Writes, for example, "Sawpit 1" for a progress of 1 on the Sawpit.
        /// </summary>
        public void HandleEvent(IQuestEvent gameEvent) => questEvents.Add(currentName + " " + gameEvent.GetProgressDelta());

        public void Save() => persistence.UpdateSave(BasePersistenceService.currentSaveStateWrapperFileName);

        public IUIDialogueBoxService Dialogue => game.Locate<UIDialogueBoxServiceLocator>().Get();

        /// <summary>Taps the dialogue through, line by line, as "speaker: text"; the frames advance a quarter second each.</summary>
        public List<string> PlayDialogue()
        {
            List<string> lines = new();
            UIDialogueBox box = ((UIDialogueBoxService)Dialogue).box!;
            double before = game.backend.frameSeconds;
            // Set only for the length of the dialogue and put back below, so later frames of the
            // test run at their former length.
            game.backend.frameSeconds = 0.25;
            // The limit of 50 lines stops a dialogue that never closes from hanging the test. The
            // assertion after the loop then fails.
            for (int guard = 0; Dialogue.IsShowingDialogue() && guard < 50; guard++)
            {
                game.Step();
                // A tap on a line still being written completes it, and a tap on a complete line
                // moves on. A line therefore takes one tap or two, and is read between them while
                // it is still the current one.
                if (!box.IsLineComplete())
                {
                    box.OnTap();
                }
                lines.Add((box.currentSpeaker?.GetName() ?? string.Empty) + ": " + box.currentLine);
                box.OnTap();
            }
            game.backend.frameSeconds = before;
            Assert.False(Dialogue.IsShowingDialogue());
            return lines;
        }

        public void Build(string[] template)
        {
            IQuestEventType build = game.Locate<ConstantParametersServiceLocator>().Get().GetBuildStructureQuestEventType()!;
            IGameEventService bus = game.Locate<GameEventServiceLocator>().Get();
            // Listens for each of the five names whatever the template holds, so an event for a
            // structure without a marker would be noticed too. All listeners are added before the
            // base loads, or the first start's events would be missed.
            foreach (string name in new[] { "Sawpit", "Quarry", "Lamp House", "Kiln", "Market" })
            {
                // The signature needs an object of the structure, so one is instantiated, given
                // the plain name, used to build the signature and then destroyed.
                SceneObject definition = game.Blueprint("resources/Structures/" + name).Instantiate();
                definition.name = name;
                // Each structure gets a listener of its own, because it is the listener, not the
                // event's text, that supplies the name.
                bus.AddListener(new QuestEventSignature(build, [definition]), new Named(this, name));
                definition.DestroySelf();
            }
            SceneObject homeBase = new("Home Base");
            homeBase.SetParent(root, false);
            SceneObject structures = new("Structures");
            structures.SetParent(homeBase, false);
            int i = 0;
            foreach (string name in template)
            {
                SceneObject marker = new(name + " Marker");
                marker.SetParent(structures, false);
                // Markers stand 3 units apart along x: with SmallTemplate, Sawpit is at 0, Quarry
                // at 3, Lamp House at 6 and Kiln at 9.
                marker.transform.position = new Vector3(3 * i++, 0, 0);
                // an empty name: a marker that names no structure
                marker.AddComponent<StructureMarker>().structure = name.Length == 0 ? null : game.Blueprint("resources/Structures/" + name);
                marker.AddComponent<StructureMarkerReference>();
            }
            Lodestar.Base.Instance.Implementation.Base layout = homeBase.AddComponent<Lodestar.Base.Instance.Implementation.Base>();
            layout.structureInstanceBlueprint = game.Blueprint("blueprints/base/Structure Instance");
            layout.persistenceServiceLocator = game.Locate<PersistenceServiceLocator>();
            layout.failureServiceLocator = game.Locate<Lodestar.Failure.Interface.FailureServiceLocator>();
            // Shares the base's object and gets its references by hand. The base it loads and the
            // container that holds the markers have to belong to the same world.
            MainWorldController controller = homeBase.AddComponent<MainWorldController>();
            controller.baseToLoad = layout;
            controller.structureContainer = structures.transform;
            controller.persistenceServiceLocator = game.Locate<PersistenceServiceLocator>();
            controller.constantParametersServiceLocator = game.Locate<ConstantParametersServiceLocator>();
            controller.questEventFactoryServiceLocator = game.Locate<QuestEventFactoryServiceLocator>();
            controller.gameEventServiceLocator = game.Locate<GameEventServiceLocator>();
            controller.parameterRegistryServiceLocator = game.Locate<ParameterRegistryServiceLocator>();
            controller.failureServiceLocator = game.Locate<Lodestar.Failure.Interface.FailureServiceLocator>();
            // Last of all, because it loads from the fields and markers set above and raises the
            // first start's events, which the listeners must already be there to hear.
            controller.LoadOnce();
        }

        /// <summary>
        /// Ties one structure's name to its signature and passes the event on to the world.
        /// </summary>
        private sealed class Named(World world, string name) : IGameEventListener<IQuestEvent>
        {
            public void HandleEvent(IQuestEvent gameEvent)
            {
                // The name has to be set before the call below, which reads it at once.
                world.currentName = name;
                world.HandleEvent(gameEvent);
            }
        }
    }
}
