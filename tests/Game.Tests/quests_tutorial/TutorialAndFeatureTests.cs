/*
 * Checks tutorials, tutorial targets and feature unlocks against small JSON content written for
 * the run instead of the shipped data. Each test starts with Boot, which writes the blueprints to
 * one temporary folder, builds a rig on a second one, points the rig's host at the written content
 * and boots it. The test then gets its service through a locator field, acts on it, moves time
 * forward with rig.Step where frames matter, and compares the result with names or counts that
 * follow from the JSON in Boot. Changing that JSON therefore changes what the tests must expect.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Content;
using Engine.Scenes;
using Game.Tests.Foundation;
using Lodestar.ParameterRegistry.Implementation;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.Tutorials.Interface;
using Lodestar.UI.Canvases.Implementation;
using Lodestar.UI.Canvases.Interface;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using Xunit;

namespace Game.Tests.QuestsTutorial;

/// <summary>The tutorial service over a "Tutorial Sets" folder written by the test, tutorial targets and feature unlocks.</summary>
public sealed class TutorialAndFeatureTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly TempFolder content = new();
    /// <summary>
    /// The locators are built by hand, so the tests need no locator assets in their content folder.
    /// The parameter locator is passed on to the tutorial service in Boot; the other three are what
    /// the tests call Get on.
    /// </summary>
    private readonly UICanvasServiceLocator canvasLocator = new() { name = "UICanvasServiceLocator", serviceClass = typeof(UICanvasService) };
    private readonly TutorialServiceLocator tutorialLocator = new() { name = "TutorialServiceLocator", serviceClass = typeof(TutorialService) };
    private readonly ParameterRegistryServiceLocator parameterLocator = new() { name = "ParameterRegistryServiceLocator", serviceClass = typeof(ParameterRegistryService) };
    private readonly FeatureUnlockServiceLocator featureLocator = new() { name = "FeatureUnlockServiceLocator", serviceClass = typeof(FeatureUnlockService) };
    /// <summary>
    /// Null until Boot assigns it, which is why tests use it with a null-forgiving mark after
    /// calling Boot.
    /// </summary>
    private FoundationRig? rig;

    public void Dispose()
    {
        // The rig goes first because it was built on the data folder. It may still be null if Boot
        // failed while writing files.
        rig?.Dispose();
        data.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Two tutorials are loaded: one without a delay and one with 0.4 s. Stepping before and after
    /// RunTutorials separates being loaded from being run.
    /// </summary>
    [Fact]
    public void Tutorials_of_the_sets_run_only_once_the_game_starts_and_a_finished_one_is_saved_and_stays_finished()
    {
        Boot();
        TutorialService service = (TutorialService)tutorialLocator.Get();
        // the sets in folder order, each set's tutorials in hierarchy order, inactive ones left out
        Assert.Equal(["Lantern Guide", "Welcome Ashore"], service.loadedTutorials.Select(t => t.GetName()));
        // Both sets hold a "Lantern Guide". The one in Guides is met first and kept, so the one in
        // Onboarding is reported, and the delay of 0.4 s is the one that counts below.
        Assert.Contains(rig!.errors, e => e.StartsWith("A tutorial with name 'Lantern Guide' already exists.", StringComparison.Ordinal));
        // Three frames pass without RunTutorials to show that time alone starts nothing.
        rig.Step(3);
        Assert.Equal(TutorialStatus.Available, service.GetStatus("Welcome Ashore"));

        service.RunTutorials();
        rig.Step();

        // "Welcome Ashore" stands second in the list yet finishes in this first step, so a
        // tutorial waiting out its delay does not hold up the one after it.
        Assert.Equal(TutorialStatus.Completed, service.GetStatus("Welcome Ashore"));
        Assert.Equal(TutorialStatus.Active, service.GetStatus("Lantern Guide"));
        Assert.True(rig.persistence.GetSingletonState<ITutorialState>()!.HasCompletedTutorial("Welcome Ashore"));
        // the delay counts one fixed step per frame: 0.4 s is 20 frames
        rig.Step(18);
        Assert.Equal(TutorialStatus.Active, service.GetStatus("Lantern Guide"));
        // With the single step after RunTutorials, the 18 steps made 19 frames, one short of the
        // delay; these two make 21, one past it. The check brackets frame 20 without depending on
        // the exact frame.
        rig.Step(2);
        Assert.Equal(TutorialStatus.Completed, service.GetStatus("Lantern Guide"));
    }

    [Fact]
    public void The_tutorial_layer_gets_one_copy_of_each_overlay_blueprint_in_order()
    {
        Boot();
        IUICanvasService canvases = canvasLocator.Get();
        // The layer locator finds its layer through the canvas service, so a canvas holding that
        // layer must be current before the service fills it.
        canvases.SetCurrentCanvasController(canvases.InstantiateCanvasController(rig!.host.content.LoadBlueprint("blueprints/Canvas")));
        TutorialService service = (TutorialService)tutorialLocator.Get();
        service.tutorialLayerLocator = rig.host.content.LoadAsset<UICanvasLayerLocator>("assets/Tutorial");
        service.tutorialLayerBlueprints = [rig.host.content.LoadBlueprint("blueprints/Arrow"), rig.host.content.LoadBlueprint("blueprints/Dim")];

        service.PopulateTutorialCanvasLayer();

        SceneObject layer = service.tutorialLayerLocator.Get()!.GetRectTransform()!.sceneObject;
        // Comparing the whole child list catches a missing copy, a second copy, a stray child and
        // a wrong order at once.
        Assert.Equal(["Arrow", "Dim"], Enumerable.Range(0, layer.childCount).Select(i => layer.GetChild(i).name));
    }

    /// <summary>
    /// Three targets share a tag: one usable, one on an inactive object and one not pointable. They
    /// show where the lookup by tag and the lookup of an active target differ.
    /// </summary>
    [Fact]
    public void Targets_are_found_by_tag_only_while_enabled_and_pointable_and_retagging_keeps_one_entry()
    {
        Boot();
        TutorialTarget boat = new SceneObject("Boat").AddComponent<TutorialTarget>();
        TutorialTarget hidden = new SceneObject("Hidden").AddComponent<TutorialTarget>();
        TutorialTarget off = new SceneObject("Off").AddComponent<TutorialTarget>();
        boat.SetTags(["tutorial boat"]);
        boat.AddTag("explore");
        hidden.tags = ["tutorial boat"];
        hidden.sceneObject.SetActive(false);
        off.tags = ["tutorial boat"];
        off.isPointable = false;

        // "Hidden" is still listed although its object is inactive, while "Off" is left out for
        // not being pointable. Names are sorted so that the order of registration does not matter.
        Assert.Equal(["Boat", "Hidden"], TutorialTarget.WithTag("tutorial boat").Select(t => t.sceneObject.name).Order());
        Assert.Single(TutorialTarget.WithTag("explore"));
        Assert.True(TutorialTarget.TryGetActiveTarget("tutorial boat", out TutorialTarget? active));
        Assert.Same(boat, active);

        // With the boat destroyed at once, the inactive and the unpointable target are what
        // remains under the tag, and neither may be returned as active.
        EngineObject.DestroyImmediate(boat.sceneObject);
        Assert.False(TutorialTarget.TryGetActiveTarget("tutorial boat", out _));
    }

    [Fact]
    public void A_feature_unlocks_once_into_the_saved_set_and_two_assets_of_one_name_are_one_feature()
    {
        Boot();
        IFeatureUnlockService features = featureLocator.Get();
        Feature homeBase = new() { name = "Home Base" };
        Feature sameName = new() { name = "Home Base" };
        Assert.False(features.IsFeatureUnlocked(homeBase));
        // Saving here empties the set of dirty records left by the boot, so the count after the
        // unlock belongs to the unlock alone.
        rig!.persistence.UpdateSave(Lodestar.Persistence.Implementation.BasePersistenceService.currentSaveStateWrapperFileName);

        features.UnlockFeature(homeBase);
        // The count is taken before the next save, which clears it. The second unlock, by an equal
        // name, must then leave the set empty: nothing changed, so nothing needs saving.
        int dirtyAfterFirst = rig.persistence.dirtyGuids.Count;
        rig.persistence.UpdateSave(Lodestar.Persistence.Implementation.BasePersistenceService.currentSaveStateWrapperFileName);
        features.UnlockFeature(sameName);

        Assert.True(features.IsFeatureUnlocked(sameName));
        Assert.Equal(1, dirtyAfterFirst);
        Assert.Empty(rig.persistence.dirtyGuids);
    }

    /// <summary>
    /// Order matters: the files must exist before the content library is used, and the library must
    /// be in place before rig.Boot, because the services start up from it.
    /// </summary>
    private void Boot()
    {
        Write("resources/Tutorial Sets/Onboarding.blueprint.json", """
            { "name": "Onboarding", "components": [ { "type": "tutorialSet" }, { "type": "tutorialSetReference" } ],
              "children": [ { "name": "Welcome Ashore", "components": [ { "type": "tutorial" } ] },
                            { "name": "Lantern Guide", "components": [ { "type": "tutorial" } ] },
                            { "name": "Resting", "active": false, "components": [ { "type": "tutorial" } ] } ] }
            """);
        // Written second but loaded first, since Guides sorts before Onboarding. Its root object
        // is both the set and a tutorial of that set.
        Write("resources/Tutorial Sets/Guides.blueprint.json", """{ "name": "Lantern Guide", "components": [ { "type": "tutorialSet" }, { "type": "tutorialSetReference" }, { "type": "tutorial", "beginningDelayInSeconds": 0.4 } ] }""");
        Write("assets/Tutorial.asset.json", """{ "type": "uiCanvasLayerLocator" }""");
        Write("blueprints/Tutorial Layer.blueprint.json", """{ "name": "Tutorial Layer", "components": [ { "type": "rectTransform" }, { "type": "uiCanvasLayer", "locators": [ { "asset": "assets/Tutorial" } ] } ] }""");
        Write("blueprints/Canvas.blueprint.json", """
            { "name": "Canvas", "components": [ { "type": "rectTransform" }, { "type": "canvas" },
              { "type": "uiCanvasController", "root": { "ref": "" }, "canvasLayers": [ { "blueprint": "blueprints/Tutorial Layer" } ] } ] }
            """);
        Write("blueprints/Arrow.blueprint.json", """{ "name": "Arrow", "components": [ { "type": "rectTransform" } ] }""");
        Write("blueprints/Dim.blueprint.json", """{ "name": "Dim", "components": [ { "type": "rectTransform" } ] }""");
        rig = new FoundationRig(data.path, extraServices: r =>
        {
            r.Add<UICanvasService>("UICanvasService");
            r.Add<FeatureUnlockService>("FeatureUnlockService");
            r.Add<ParameterRegistryService>("ParameterRegistryService", s => s.failureServiceLocator = r.failureLocator);
            r.Add<TutorialService>("TutorialService", s =>
            {
                s.parameterRegistryServiceLocator = parameterLocator;
                s.failureServiceLocator = r.failureLocator;
                s.analyticsServiceLocator = r.analyticsLocator;
            });
        });
        rig.host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);
        // The asset's JSON names no canvas service, so the locator is set on the loaded object.
        // The canvas test loads the same path later and relies on this setting.
        rig.host.content.LoadAsset<UICanvasLayerLocator>("assets/Tutorial").canvasServiceLocator = canvasLocator;
        rig.Boot();
    }

    /// <summary>
    /// Takes a path relative to the content folder. The directories are created first because
    /// WriteAllText does not make them; an existing file is overwritten.
    /// </summary>
    private void Write(string path, string json)
    {
        string full = Path.Combine(content.path, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }
}
