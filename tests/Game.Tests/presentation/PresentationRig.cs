/*
 * Builds a small content folder and a set of presentation services around it, for tests that need
 * a canvas, floaters, a camera rig or render-texture stages. The constructor writes the JSON
 * files, registers the services and opens the folder as the host's content. Boot then starts the
 * services and makes a canvas and a camera rig current. A test picks its stage blueprint between
 * these two steps and reads canvas, camera and cameraRig only after Boot.
 */
using System;
using System.IO;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Lodestar.Camera.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.UI.Canvases.Implementation;
using Lodestar.UI.Canvases.Interface;
using Onboarding.FeatureUnlock.Implementation;
using Onboarding.FeatureUnlock.Interface;
using RenderTextures.Implementation;
using RenderTextures.Interface;
using RenderCamera = Engine.Rendering.Camera;

namespace Game.Tests.Presentation;

/// <summary>
/// The foundation services with the canvas, feature unlock and render-texture services on a headless
/// host of 1920 × 1080 pixels (canvas scale 1.5), a main camera, and small blueprints written by the
/// test: a canvas with a floater layer, floaters with and without a destruction delay, stages and an effect.
/// </summary>
internal sealed class PresentationRig : IDisposable
{
    /// <summary>
    /// Saved data and content live in separate temporary folders, so neither can show up in the
    /// other.
    /// </summary>
    private readonly TempFolder data = new();
    private readonly TempFolder content = new();

    public PresentationRig()
    {
        Write("assets/CanvasLocator.asset.json", """{ "type": "uiCanvasServiceLocator" }""");
        Write("assets/FailureLocator.asset.json", """{ "type": "failureServiceLocator" }""");
        Write("assets/CameraLocator.asset.json", """{ "type": "cameraServiceLocator" }""");
        // The camera controller finds its parts by path below its own object, so the names of the
        // children must match the refs. The depth camera starts inactive.
        Write("blueprints/Rig.blueprint.json", """
            { "name": "Rig", "components": [
              { "type": "cameraController", "cameraServiceLocator": { "asset": "assets/CameraLocator" },
                "lookAtAnchor": { "ref": "Anchor" }, "controlledCamera": { "ref": "Anchor/Camera" }, "depthCamera": { "ref": "Anchor/Depth Camera" } } ],
              "children": [ { "name": "Anchor", "children": [ { "name": "Camera", "components": [ { "type": "camera" } ] },
                { "name": "Depth Camera", "active": false, "components": [ { "type": "camera", "depth": -1 } ] } ] } ] }
            """);
        // The layer lists this asset among its locators and the floaters name it as their layer
        // locator; that shared asset is what connects a floater to its layer.
        Write("assets/Floater.asset.json", """{ "type": "uiCanvasLayerLocator", "canvasServiceLocator": { "asset": "assets/CanvasLocator" } }""");
        // Anchors from 0 to 1 with no extra size make the layer fill its parent.
        Write("blueprints/Floater Layer.blueprint.json", """
            { "name": "Floater Layer", "components": [
              { "type": "rectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              { "type": "uiCanvasLayer", "locators": [ { "asset": "assets/Floater" } ] } ] }
            """);
        // The canvas refers to the layer by blueprint, so the layer's path has to stay the same as
        // the one written above.
        Write("blueprints/Canvas.blueprint.json", """
            { "name": "Canvas", "components": [ { "type": "rectTransform" },
              { "type": "canvasScaler", "referenceResolution": [1280, 720], "screenMatchMode": "Expand" }, { "type": "canvas" },
              { "type": "uiCanvasController", "root": { "ref": "" }, "canvas": { "ref": "" }, "canvasLayers": [ { "blueprint": "blueprints/Floater Layer" } ] } ] }
            """);
        // Two floaters that differ only in name and delay: one waits 2 s before its destruction,
        // the other not at all.
        foreach ((string name, float delay) in new[] { ("Hint", 2f), ("Quick Hint", 0f) })
        {
            // With two dollar signs single braces are plain JSON and only double braces insert a
            // value. The delay is written with the invariant culture, because JSON needs a decimal
            // point.
            Write($"blueprints/{name}.blueprint.json", $$"""
                { "name": "{{name}}", "components": [
                  { "type": "rectTransform", "pivot": [0.5, 0], "sizeDelta": [100, 60] },
                  { "type": "uiFloater", "secondsToWaitBeforeDestruction": {{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                    "canvasServiceLocator": { "asset": "assets/CanvasLocator" }, "cameraServiceLocator": { "asset": "assets/CameraLocator" }, "failureServiceLocator": { "asset": "assets/FailureLocator" },
                    "floaterLayerLocator": { "asset": "assets/Floater" } } ] }
                """);
        }
        // The flag is kept as text because JSON wants lowercase true and false, while a C# bool
        // prints as "True" or "False".
        foreach ((string name, string orthographic) in new[] { ("Stage", "false"), ("Ortho Stage", "true") })
        {
            Write($"blueprints/{name}.blueprint.json", $$"""
                { "name": "{{name}}", "components": [ { "type": "renderTextureStage", "renderTextureCamera": { "ref": "Camera" }, "stage": { "ref": "Stage" } } ],
                  "children": [
                    { "name": "Camera", "components": [ { "type": "camera", "orthographic": {{orthographic}}, "fieldOfView": 60, "cullingLayers": ["Render Texture"] } ] },
                    { "name": "Stage" } ] }
                """);
        }
        Write("blueprints/Spark.blueprint.json", """{ "name": "Spark" }""");
        // The callbacks for the camera and render-texture services load blueprints from the
        // content library that is assigned only further down, so they must not run before that.
        // The stage blueprint's name is also read when its callback runs, not when the service is
        // registered.
        rig = new FoundationRig(data.path, extraServices: r =>
        {
            r.Add<UICanvasService>("UICanvasService");
            r.Add<FeatureUnlockService>("FeatureUnlockService");
            r.Add<CameraService>("CameraService", s =>
            {
                s.failureServiceLocator = r.failureLocator;
                s.cameraControllerBlueprint = r.host.content.LoadBlueprint("blueprints/Rig");
            });
            r.Add<RenderTextureService>("RenderTextureService", s => s.renderTextureStageBlueprint = r.host.content.LoadBlueprint(stageBlueprint));
        });
        // Against the canvas's reference of 1280 by 720 both axes give 1.5 (1920 / 1280 and 1080 /
        // 720), so the scale does not depend on which axis the scaler follows.
        rig.backend.screenWidth = 1920;
        rig.backend.screenHeight = 1080;
        // Opened after all the files above have been written.
        rig.host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);
        // The asset files carry only a type, so the locators get their service classes here,
        // before Boot instantiates the blueprints that refer to them.
        rig.host.content.LoadAsset<UICanvasServiceLocator>("assets/CanvasLocator").serviceClass = typeof(UICanvasService);
        // Taken from the foundation rig's own locator, so blueprints and services resolve failures
        // to the same class.
        rig.host.content.LoadAsset<FailureServiceLocator>("assets/FailureLocator").serviceClass = rig.failureLocator.GetServiceClass();
        rig.host.content.LoadAsset<CameraServiceLocator>("assets/CameraLocator").serviceClass = typeof(CameraService);
    }

    public FoundationRig rig { get; }

    /// <summary>Which stage blueprint the render-texture service makes its stages from.</summary>
    public string stageBlueprint { get; set; } = "blueprints/Stage";

    public FeatureUnlockServiceLocator featureLocator { get; } = new() { name = "FeatureUnlockServiceLocator", serviceClass = typeof(FeatureUnlockService) };

    public RenderTextureServiceLocator renderTextureLocator { get; } = new() { name = "RenderTextureServiceLocator", serviceClass = typeof(RenderTextureService) };

    /// <summary>
    /// Looked up through the locator at each access; nothing is cached here.
    /// </summary>
    public IFeatureUnlockService features => featureLocator.Get();

    public RenderTextureService renderTextures => (RenderTextureService)renderTextureLocator.Get();

    /// <summary>The current rig's camera, the one floaters are placed by.</summary>
    public RenderCamera camera => cameraRig.GetCamera();

    /// <summary>
    /// Null until Boot has run, and the camera property depends on it.
    /// </summary>
    public ICameraController cameraRig { get; private set; } = null!;

    public Canvas canvas { get; private set; } = null!;

    /// <summary>Boots the services and the save, makes the canvas current and a camera rig current, made from a template camera.</summary>
    public PresentationRig Boot()
    {
        // The services have to be running before the locators below can hand them out.
        rig.Boot();
        IUICanvasService canvases = new UICanvasServiceLocator { name = "UICanvasServiceLocator", serviceClass = typeof(UICanvasService) }.Get();
        IUICanvasController controller = canvases.InstantiateCanvasController(rig.host.content.LoadBlueprint("blueprints/Canvas"));
        canvases.SetCurrentCanvasController(controller);
        canvas = controller.GetCanvas()!;
        // The camera rig is made from this object's camera, so its pose and field of view are set
        // first.
        var template = new SceneObject("Template Camera");
        template.transform.position = new Vector3(0, 10, -8);
        template.transform.rotation = MathUtil.FromEuler(50, 0, 0);
        RenderCamera templateCamera = template.AddComponent<RenderCamera>();
        templateCamera.fieldOfView = 35;
        ICameraService cameras = new CameraServiceLocator { name = "CameraServiceLocator", serviceClass = typeof(CameraService) }.Get();
        cameraRig = cameras.InstantiateAndRegisterCameraController(templateCamera, false);
        cameras.SetCurrentCameraController(cameraRig);
        // Once the rig has been made from it, the template is switched off so that it does not
        // remain as a second active camera.
        templateCamera.enabled = false;
        // One frame lets the new canvas and rig settle before the test goes on.
        rig.Step();
        return this;
    }

    public Blueprint Blueprint(string name) => rig.host.content.LoadBlueprint("blueprints/" + name);

    public void Step(int frames = 1) => rig.Step(frames);

    public void Dispose()
    {
        // The rig goes before the two folders, since its host works with both.
        rig.Dispose();
        data.Dispose();
        content.Dispose();
    }

    private void Write(string path, string json)
    {
        string full = Path.Combine(content.path, path);
        // The subfolder is created on demand; for one that already exists the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }
}
