/*
 * Checks canvas layers, popups, the transition curtain and the bar against small JSON blueprints
 * that the constructor writes to a temporary content folder. xUnit builds a new instance per test
 * case, so each case gets its own folders, rig, services and popup stack. The constructor writes
 * the files, builds the rig, opens the content, links the layer locators and only then installs
 * the rig. Popup tests first make a canvas current, because popups are placed on a layer found
 * through that canvas. Effects that take time happen only when a test steps the rig or its
 * backend.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Lodestar.UI.Canvases.Implementation;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Popup.Implementation;
using Lodestar.UI.Popup.Interface;
using Utility.TransitionCurtain.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>Canvas layers, the popup stack, the curtain and the bar over small blueprints written by the test.</summary>
public sealed class CanvasAndPopupTests : IDisposable
{
    /// <summary>
    /// Filled in with Replace rather than string.Format, which would read the JSON's own braces as
    /// format items.
    /// </summary>
    private const string Layer = """{ "name": "{0}", "components": [ { "type": "rectTransform" }, { "type": "uiCanvasLayer", "locators": [{1}] } ] }""";

    private readonly TempFolder data = new();
    private readonly TempFolder content = new();
    private readonly FoundationRig rig;
    /// <summary>
    /// The same locator instance is given to each layer locator in the constructor, so tests and
    /// assets reach one canvas service.
    /// </summary>
    private readonly UICanvasServiceLocator canvasLocator = new() { name = "UICanvasServiceLocator", serviceClass = typeof(UICanvasService) };
    private readonly UIPopupServiceLocator popupLocator = new() { name = "UIPopupServiceLocator", serviceClass = typeof(UIPopupService) };

    public CanvasAndPopupTests()
    {
        Write("assets/Shared.asset.json", """{ "type": "uiCanvasLayerLocator" }""");
        Write("assets/Popup.asset.json", """{ "type": "uiCanvasLayerLocator" }""");
        // No layer blueprint lists this locator, which gives the lookup tests one that is valid
        // but unlinked.
        Write("assets/Unlinked.asset.json", """{ "type": "uiCanvasLayerLocator" }""");
        // Lower carries both Shared and Popup, while Upper carries only Shared. Since Canvas lists
        // Lower before Upper, Shared is contested and Popup can lead only to Lower.
        Write("blueprints/Lower.blueprint.json", Layer.Replace("{0}", "Lower", StringComparison.Ordinal).Replace("{1}", """{ "asset": "assets/Shared" }, { "asset": "assets/Popup" }""", StringComparison.Ordinal));
        Write("blueprints/Upper.blueprint.json", Layer.Replace("{0}", "Upper", StringComparison.Ordinal).Replace("{1}", """{ "asset": "assets/Shared" }""", StringComparison.Ordinal));
        // An empty {1} leaves a layer with no locators. Canvas does not list it either, so it is
        // never instantiated with the canvas.
        Write("blueprints/Stray.blueprint.json", Layer.Replace("{0}", "Stray", StringComparison.Ordinal).Replace("{1}", "", StringComparison.Ordinal));
        Write("blueprints/Canvas.blueprint.json", """
            { "name": "Canvas", "components": [ { "type": "rectTransform" }, { "type": "canvas" },
              { "type": "uiCanvasController", "root": { "ref": "" }, "canvas": { "ref": "" },
                "canvasLayers": [ { "blueprint": "blueprints/Lower" }, { "blueprint": "blueprints/Upper" } ] },
              { "type": "uiCanvasControllerReference" } ] }
            """);
        Write("blueprints/Popup.blueprint.json", """{ "name": "Popup", "components": [ { "type": "rectTransform" }, { "type": "uiPopup" }, { "type": "uiPopupReference" } ] }""");
        // The image starts with alpha 00 and raycastTarget false: invisible and letting touches
        // through. The curtain tests compare against this starting state.
        Write("blueprints/Curtain.blueprint.json", """
            { "name": "Curtain", "components": [ { "type": "rectTransform" }, { "type": "canvas" }, { "type": "uiTransitionCurtain", "curtain": { "ref": "Image" } } ],
              "children": [ { "name": "Image", "components": [ { "type": "rectTransform" }, { "type": "image", "color": "#1B1F3A00", "raycastTarget": false } ] } ] }
            """);
        // The popup callback below calls Asset, which reads the rig field and its content. It can
        // therefore only run once this assignment is done and the content has been opened, which
        // is why Install is the last step.
        rig = new FoundationRig(data.path, extraServices: r =>
        {
            r.Add<UICanvasService>("UICanvasService");
            r.Add<UIPopupService>("UIPopupService", s =>
            {
                s.popupCanvasLayerLocator = Asset<UICanvasLayerLocator>("assets/Popup");
                s.failureServiceLocator = r.failureLocator;
            });
        });
        rig.host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);
        // The JSON holds no service link, so it is set on the loaded objects. This relies on later
        // loads of the same path returning the same instance; otherwise the tests would get
        // locators without a service.
        foreach (string name in new[] { "assets/Shared", "assets/Popup", "assets/Unlinked" })
        {
            Asset<UICanvasLayerLocator>(name).canvasServiceLocator = canvasLocator;
        }
        rig.Install();
    }

    /// <summary>
    /// The rig goes first because it was built over the two folders deleted after it.
    /// </summary>
    public void Dispose()
    {
        rig.Dispose();
        data.Dispose();
        content.Dispose();
    }

    [Fact]
    public void A_locator_named_by_two_layers_finds_the_later_one_on_the_current_canvas_and_lookup_faults_are_reported()
    {
        IUICanvasService canvases = canvasLocator.Get();
        // With no current canvas the lookup gives null and reports nothing, as the exact list of
        // three errors further down confirms.
        Assert.Null(Asset<UICanvasLayerLocator>("assets/Shared").Get());
        IUICanvasController canvas = canvases.InstantiateCanvasController(rig.host.content.LoadBlueprint("blueprints/Canvas"));
        ((UICanvasController)canvas).failureServiceLocator = rig.failureLocator;
        canvases.SetCurrentCanvasController(canvas);

        // Both layers claim Shared, and the later link wins: Lower is linked first, then Upper
        // replaces it.
        Assert.Equal("Upper", Asset<UICanvasLayerLocator>("assets/Shared").Get()!.GetRectTransform()!.sceneObject.name);
        Assert.Equal("Lower", Asset<UICanvasLayerLocator>("assets/Popup").Get()!.GetRectTransform()!.sceneObject.name);

        UICanvasLayerLocator unlinked = Asset<UICanvasLayerLocator>("assets/Unlinked");
        Assert.Null(canvas.GetLayer(null));
        Assert.Null(canvas.GetLayer(unlinked));
        // Linking only records the blueprint. The locator is now known to the canvas but has no
        // layer instance, so the lookup fails with a different message from the unlinked case.
        canvas.LinkCanvasLayer(unlinked, rig.host.content.LoadBlueprint("blueprints/Stray"));
        Assert.Null(unlinked.Get());
        // Each message is cut at its object trail so that only the text is compared. A message
        // without the trail makes IndexOf return -1, and the slice then throws, so the test still
        // fails.
        Assert.Equal(
            ["Detected null canvas layer locator.", "Canvas layer locator 'Unlinked' has not been linked to a layer.", "Canvas layer 'Stray' has not been instantiated."],
            rig.errors.ConvertAll(e => e[..e.IndexOf("\n\nFrom object: ", StringComparison.Ordinal)]));
        Assert.All(rig.errors, e => Assert.Contains("From object: Canvas <-- UICanvasService <-- Services", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_current_canvas_is_active_and_making_it_current_again_keeps_it_active()
    {
        IUICanvasService canvases = canvasLocator.Get();
        Blueprint blueprint = rig.host.content.LoadBlueprint("blueprints/Canvas");
        UICanvasController first = (UICanvasController)canvases.InstantiateCanvasController(blueprint);
        UICanvasController second = (UICanvasController)canvases.InstantiateCanvasController(blueprint);
        // A new canvas stays inactive until it is made current.
        Assert.False(first.sceneObject.activeSelf);
        Assert.Equal(2, first.sceneObject.childCount);

        canvases.SetCurrentCanvasController(first);
        // The repeated call is the point: switching off the previous canvas must not switch off
        // the same one being set again.
        canvases.SetCurrentCanvasController(first);
        Assert.True(first.sceneObject.activeSelf);

        canvases.SetCurrentCanvasController(second);
        Assert.False(first.sceneObject.activeSelf);
        Assert.True(second.sceneObject.activeSelf);
        Assert.Same(second, canvases.GetCurrentCanvasController());
    }

    [Fact]
    public void Each_show_makes_a_new_popup_on_the_popup_layer_and_back_actions_close_the_newest_first()
    {
        canvasLocator.Get().SetCurrentCanvasController(canvasLocator.Get().InstantiateCanvasController(rig.host.content.LoadBlueprint("blueprints/Canvas")));
        IUIPopupService popups = popupLocator.Get();
        Blueprint blueprint = rig.host.content.LoadBlueprint("blueprints/Popup");

        IUIPopup first = popups.ShowPopup(blueprint, null)!;
        IUIPopup second = popups.ShowPopup(blueprint, null)!;
        List<string> hides = new();
        first.ListenForHide((_, _) => hides.Add("first"));
        second.ListenForHide((_, _) => hides.Add("second"));

        Assert.NotSame(first, second);
        // The popup service was given the Popup locator, which only Lower lists.
        Assert.Equal("Lower", ((UIPopup)first).sceneObject.parent!.name);
        Assert.True(popups.TryHidePopup());
        Assert.True(popups.TryHidePopup());
        // The stack is empty after two closes, so the third back action has nothing to close and
        // says so.
        Assert.False(popups.TryHidePopup());
        Assert.Equal(["second", "first"], hides);
        Assert.False(((UIPopup)first).sceneObject.activeSelf);
        // No frame has been stepped since the close, so the popup is inactive but not yet
        // destroyed.
        Assert.False(((UIPopup)first).IsDestroyed());
    }

    [Fact]
    public void A_popup_closed_by_its_own_button_leaves_the_stack_so_the_back_action_closes_the_one_below()
    {
        canvasLocator.Get().SetCurrentCanvasController(canvasLocator.Get().InstantiateCanvasController(rig.host.content.LoadBlueprint("blueprints/Canvas")));
        IUIPopupService popups = popupLocator.Get();
        Blueprint blueprint = rig.host.content.LoadBlueprint("blueprints/Popup");
        IUIPopup below = popups.ShowPopup(blueprint, null)!;
        IUIPopup top = popups.ShowPopup(blueprint, null)!;

        // Closes the popup directly, not through the service, which must still drop it from the
        // stack. If it stayed there, the next back action would be spent on it and the one below
        // would remain open.
        top.Hide();

        Assert.True(popups.TryHidePopup());
        Assert.False(((UIPopup)below).sceneObject.activeSelf);
        Assert.False(popups.TryHidePopup());
    }

    /// <summary>
    /// A popup that leaves the stack, closed by the back action or hiding itself, is destroyed when that frame
    /// ends: its hide listeners have run and still see it whole; one left on the stack stays. The stack lets
    /// a self-hidden popup go, so the next back action closes the one below.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_popup_is_destroyed_at_the_end_of_the_frame_in_which_it_left_the_stack(bool byBackAction)
    {
        canvasLocator.Get().SetCurrentCanvasController(canvasLocator.Get().InstantiateCanvasController(rig.host.content.LoadBlueprint("blueprints/Canvas")));
        IUIPopupService popups = popupLocator.Get();
        Blueprint blueprint = rig.host.content.LoadBlueprint("blueprints/Popup");
        UIPopup below = (UIPopup)popups.ShowPopup(blueprint, null)!;
        UIPopup top = (UIPopup)popups.ShowPopup(blueprint, null)!;
        bool wholeWhenHidden = false;
        // Records the state at the moment of the call. The flag starts false, so a listener that
        // never runs fails the test too.
        top.ListenForHide((_, _) => wholeWhenHidden = !top.IsDestroyed() && top.sceneObject.parent is not null);
        // A whole frame passes with both popups open, showing that the end of a frame alone
        // destroys nothing still on the stack.
        rig.backend.Step(1, rig.host);

        if (byBackAction)
        {
            Assert.True(popups.TryHidePopup());
        }
        else
        {
            top.Hide();
        }
        Assert.True(wholeWhenHidden);
        Assert.False(top.IsDestroyed());
        rig.backend.Step(1, rig.host);

        Assert.True(top.IsDestroyed() && top.sceneObject.IsDestroyed());
        Assert.False(below.IsDestroyed());
        Assert.Same(below, popups.GetTopPopup());
        Assert.True(popups.TryHidePopup());
        rig.backend.Step(1, rig.host);
        Assert.True(below.IsDestroyed());
        Assert.Equal(0, ((UIPopupService)popups).openPopupCount);
        Assert.Empty(rig.errors);
    }

    [Fact]
    public void A_curtain_of_0_15_seconds_covers_the_screen_halfway_runs_the_action_once_and_clears_swallowing_touches_throughout()
    {
        UITransitionCurtain curtain = rig.host.content.LoadBlueprint("blueprints/Curtain").Instantiate().GetComponent<UITransitionCurtain>()!;
        Image image = curtain.curtain!;
        int actions = 0;
        double? actionAt = null;
        double? clearAt = null;
        double elapsed = 0;

        curtain.Transition(new Color(0.1f, 0.2f, 0.3f), 0.15f, () =>
        {
            actions++;
            actionAt = elapsed;
            Assert.Equal(1f, image.color.a);
        });
        // Thirty steps counted as 0.02 seconds make 0.6 seconds, well past the 0.15 second
        // curtain, so a second run of the action would also be caught.
        for (int frame = 0; frame < 30; frame++)
        {
            rig.Step();
            // Time is added after the step, so an action run inside the fifth step records 0.08.
            // The ranges below allow for this around the half length of 0.075.
            elapsed += 0.02;
            // The image also has zero alpha before the curtain starts, so clearing counts only
            // after the action has run.
            if (clearAt is null && actionAt is not null && image.color.a == 0f)
            {
                clearAt = elapsed;
            }
            // Whenever the image is at all visible it must swallow touches; only at zero alpha may
            // it let them through.
            Assert.True(image.raycastTarget || image.color.a == 0f);
        }

        Assert.Equal(1, actions);
        Assert.InRange(actionAt!.Value, 0.06, 0.1);
        Assert.InRange(clearAt!.Value - actionAt.Value, 0.06, 0.1);
        Assert.False(image.raycastTarget);
        Assert.Equal((0.1f, 0.2f, 0.3f), (image.color.r, image.color.g, image.color.b));
    }

    [Fact]
    public void A_curtain_of_no_length_runs_the_action_at_once_and_never_touches_the_image()
    {
        UITransitionCurtain curtain = rig.host.content.LoadBlueprint("blueprints/Curtain").Instantiate().GetComponent<UITransitionCurtain>()!;
        Color before = curtain.curtain!.color;
        int actions = 0;

        curtain.Transition(Color.White, 0f, () => actions++);
        // NaN makes every ordered comparison false, so a plain check for zero or less would miss
        // it. It must act like zero: the action runs within the call, as no frame is stepped here.
        curtain.Transition(Color.White, float.NaN, () => actions++);

        Assert.Equal(2, actions);
        Assert.Equal(before, curtain.curtain.color);
        Assert.False(curtain.curtain.raycastTarget);
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer end, so -1 gives 0 and 3 gives 1. NaN must give 0,
    /// which Math.Clamp alone would not do, since it returns NaN.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_bar_clamps_its_ratio_and_fills_to_it(float given, float shown)
    {
        SceneObject owner = new("Bar");
        Image fill = new SceneObject("Fill").AddComponent<Image>();
        UIBar bar = owner.AddComponent<UIBar>();
        bar.fillMask = fill;

        bar.SetRatio(given);

        Assert.Equal(shown, bar.ratio);
        Assert.Equal(shown, fill.fillAmount);
    }

    private T Asset<T>(string path)
        where T : DataAsset => rig.host.content.LoadAsset<T>(path);

    /// <summary>
    /// Creates the missing parent folders, then writes the file, replacing one already at that
    /// path. The path is relative to the content folder and includes the extension, which Asset
    /// leaves out.
    /// </summary>
    private void Write(string path, string json)
    {
        string full = Path.Combine(content.path, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }
}
