/*
 * Boots the game without a display, loads one campaign mission and gives rescue tests its board,
 * services and cocoon. The RescueRig constructor does the loading, so a test starts with a live
 * board. RecordRig and RecordCurtain register a double with the game's own service; game code that
 * asks the service then talks to the double, and the test reads the double's list of calls.
 * Install a double before the action under test, because earlier calls reach whatever was current
 * then. The test owns the rig and must dispose it.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Campaign.Mission.Interface;
using Campaign.World.Implementation;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Hero.Parameter.Interface;
using Hero.Rescue.Implementation;
using Lodestar.Camera.Interface;
using Lodestar.Input.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.UI.Canvases.Interface;
using Utility.TransitionCurtain.Interface;
using Rect = Engine.Rendering.Rect;

namespace Game.Tests.HeroesCombat;

/// <summary>
/// The shipped game booted headless on a fresh folder with O2 Reedmarsh loaded in the campaign world: its Lirra
/// Cocoon, the real services, and doubles a test may put in place of the current camera rig and of the curtain.
/// </summary>
internal sealed class RescueRig : IDisposable
{
    private readonly TempFolder data = new();

    /// <summary>
    /// Returns only once the cocoon stands on the board, so tests need no waiting of their own.
    /// </summary>
    internal RescueRig()
    {
        game = new HeadlessGame(data.path).Boot();
        campaign = game.FindCampaignWorld();
        ICampaignMission o2 = BlueprintDefinitions.Get<ICampaignMission>(game.host.content.LoadBlueprint("blueprints/campaign/O2 Reedmarsh"))!;
        Locate<Lodestar.Navigation.Interface.NavigationServiceLocator>().Get().GoTo(Locate<Constants.Interface.ConstantParametersServiceLocator>().Get().GetCampaignWorldVertex()!);
        campaign.Load(o2);
        // Loading takes frames, so the game is stepped until the cocoon can be found; if that does
        // not happen, the errors the game gathered go into the exception text.
        if (!game.StepUntil(() => TryCocoon() is not null))
        {
            throw new InvalidOperationException("O2 did not load: " + string.Join(" | ", game.errors));
        }
        // Five more frames run after the cocoon first appears, and only then is it looked up again
        // and kept.
        game.Step(5);
        cocoon = TryCocoon()!;
    }

    internal HeadlessGame game { get; }

    internal CampaignWorldController campaign { get; }

    internal IMergeChainElementInstance cocoon { get; }

    /// <summary>
    /// The asset name is the bare type name without its namespace, so CameraServiceLocator is read
    /// from "assets/locators/CameraServiceLocator".
    /// </summary>
    internal T Locate<T>()
        where T : DataAsset => game.host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

    /// <summary>
    /// Reads the hero from the blueprint itself and makes no instance in the scene.
    /// </summary>
    internal IHero Hero(string name) => BlueprintDefinitions.Get<IHero>(game.host.content.LoadBlueprint("resources/Heroes/" + name))!;

    internal HeroRescue UnlockWorldRescue() =>
        Locate<Lodestar.World.Interface.WorldServiceLocator>().Get().GetWorld("Hero Unlock World")!.GetSceneObject().GetComponent<HeroRescue>()!;

    /// <summary>
    /// Inactive children are searched too, so the screen is found even while it is hidden.
    /// </summary>
    internal UIHeroUnlockScreen Screen() =>
        game.host.scenes.activeScene.FindRoot("ServiceRegistry")!.GetComponentInChildren<UIHeroUnlockScreen>(includeInactive: true)!;

    /// <summary>The game canvas's input controller: the one a tap on the board goes through.</summary>
    internal IInputController GameInput()
    {
        IUICanvasController canvas = Locate<UICanvasServiceLocator>().Get().GetDefaultCanvasController()!;
        return Locate<InputServiceLocator>().Get().TryGetInputController(canvas, out IInputController? input) ? input : throw new InvalidOperationException("no input controller");
    }

    /// <summary>What the board does for a short tap on a fully lit cell (the cocoon's cell is dim until a tangle goes).</summary>
    internal void Tap() => cocoon.GetData()!.GetSceneObject().GetComponent<Merge.Game.Implementation.RescueInteraction>()!.Execute(cocoon);

    /// <summary>
    /// True when at least one collider on the "Tappable" layer is enabled. Inactive children count
    /// as well, since only the collider's own flag is read; with no such collider the answer is
    /// false.
    /// </summary>
    internal bool TapCollidersOn() =>
        cocoon.GetSceneObject().GetComponentsInChildren<Engine.Physics.BoxCollider>(includeInactive: true).Where(c => c.sceneObject.layer == "Tappable").Any(c => c.enabled);

    /// <summary>Makes a recording rig current, whose camera looks with the given pitch and heading.</summary>
    internal RecordingRig RecordRig(float pitch, float heading)
    {
        RecordingRig rig = new(pitch, heading);
        Locate<CameraServiceLocator>().Get().SetCurrentCameraController(rig);
        return rig;
    }

    /// <summary>
    /// The current curtain is read before it is replaced, so the double can still offer it through
    /// original.
    /// </summary>
    internal RecordingCurtain RecordCurtain()
    {
        IUITransitionCurtainService service = Locate<UITransitionCurtainServiceLocator>().Get();
        RecordingCurtain curtain = new(service.GetCurtain());
        service.SetCurtain(curtain);
        return curtain;
    }

    /// <summary>
    /// The game goes first because it was booted on the folder's path.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Gives null while there is no grid controller or no object whose data bears this name, which
    /// lets the constructor use it as its polling test.
    /// </summary>
    private IMergeChainElementInstance? TryCocoon() =>
        campaign.gridController?.GetObjects().OfType<IMergeChainElementInstance>().FirstOrDefault(o => o.GetData()?.GetName() == "Lirra Cocoon");
}

/// <summary>Records every call the rescue makes on the rig; each transition keeps it changing for three looks.</summary>
internal sealed class RecordingRig : ICameraController
{
    private readonly Camera camera;
    private float duration = 0.5f;
    private float zoom;
    /// <summary>
    /// Looks left that still answer "changing". A transition sets it to 3 and does not add to it,
    /// so a pan and a zoom started together still last three looks.
    /// </summary>
    private int changingLooks;

    /// <summary>
    /// The camera is disabled and only serves as a source of position and direction; pitch and
    /// heading decide what GetDefaultForward returns.
    /// </summary>
    internal RecordingRig(float pitch, float heading)
    {
        camera = new SceneObject("Recording Camera").AddComponent<Camera>();
        camera.enabled = false;
        camera.transform.rotation = Engine.Scenes.MathUtil.FromEuler(pitch, heading, 0);
        camera.transform.position = new Vector3(0, 10, -10);
    }

    internal List<string> calls { get; } = new();

    public Camera GetCamera() => camera;

    public void SetTransitionDuration(float durationInSeconds)
    {
        duration = durationInSeconds;
        calls.Add(FormattableString.Invariant($"duration {durationInSeconds:0.##}"));
    }

    public float GetTransitionDuration() => duration;

    /// <summary>
    /// Numbers are written in the invariant culture with at most two decimals, so (1.256, 0, -2)
    /// gives "pan 1.26 0 -2" on any machine.
    /// </summary>
    public void PanToLookAt(Vector3 position)
    {
        calls.Add(FormattableString.Invariant($"pan {position.X:0.##} {position.Y:0.##} {position.Z:0.##}"));
        changingLooks = 3;
    }

    /// <summary>
    /// Only the request is recorded: GetZoom keeps returning the value last given to SetZoom.
    /// </summary>
    public void TransitionZoom(float targetZoom)
    {
        calls.Add(FormattableString.Invariant($"zoom to {targetZoom:0.##}"));
        changingLooks = 3;
    }

    public void TransitionForward(Vector3 targetForward)
    {
        calls.Add(FormattableString.Invariant($"turn {targetForward.X:0.###} {targetForward.Y:0.###} {targetForward.Z:0.###}"));
        changingLooks = 3;
    }

    /// <summary>
    /// After a transition four calls answer true, true, true, false. The counter then runs below
    /// zero and the answer stays false until the next transition. Each call also adds "look", so a
    /// test can see how often the caller polled.
    /// </summary>
    public bool IsChanging()
    {
        calls.Add("look");
        return changingLooks-- > 0;
    }

    public void SetZoom(float zoom)
    {
        this.zoom = zoom;
        calls.Add(FormattableString.Invariant($"zoom set {zoom:0.##}"));
    }

    public float GetZoom() => zoom;

    /// <summary>
    /// Methods with an empty body, like this one, leave no trace in calls.
    /// </summary>
    public void SetDepthCameraEnabled(bool isDepthCameraEnabled)
    {
    }

    public void SetCamerasActive(bool areCamerasActive)
    {
    }

    public void CopyCamerasFrom(Camera templateCamera)
    {
    }

    public void SetLookAtPosition(Vector3 position) => calls.Add("look at");

    public Vector3 GetLookAtPosition() => Vector3.Zero;

    public void ZoomIn(float amount) => calls.Add("zoom in");

    public void ZoomOut(float amount) => calls.Add("zoom out");

    public void SetZoomLimits(float maxZoomIn, float maxZoomOut)
    {
    }

    public float GetMaxZoomIn() => 10f;

    public float GetMaxZoomOut() => 10f;

    public void SetForward(Vector3 forward) => calls.Add("forward set");

    public void SetBounds(Rect xzRect)
    {
    }

    public Rect GetBounds() => new(0, 0, 10, 10);

    public Vector3 GetNearestPositionWithinBounds(Vector3 position) => position;

    public Vector3 GetDefaultForward() => camera.transform.forward;

    public void ResetToDefaults() => calls.Add("reset");

    /// <summary>
    /// Answers 0 whatever the points are, so a caller that zooms to this result is recorded as
    /// "zoom to 0".
    /// </summary>
    public float GetZoomToFit(ReadOnlySpan<Vector3> points, Rect viewportArea) => 0f;

    public float GetZoomToSpan(Vector3 lower, Vector3 upper, float screenHeightFraction) => 0f;

    public void RebaseZoom(float zoom)
    {
    }

    public void SetAutoMovementEnabled(bool isAutoMovementEnabled)
    {
    }

    public void SetControllable(bool isCameraControllable)
    {
    }

    public bool IsControllable() => false;
}

/// <summary>Records each curtain asked for and holds its action until the test runs it (or hands it to the real curtain).</summary>
internal sealed class RecordingCurtain(IUITransitionCurtain? real) : IUITransitionCurtain
{
    internal List<string> calls { get; } = new();

    /// <summary>
    /// Null before a curtain is asked for and again after Fall; a second request before Fall
    /// replaces the first action.
    /// </summary>
    internal Action? behind { get; private set; }

    public void Transition(Color color, float transitionDurationInSeconds, Action actionBehindCurtain)
    {
        calls.Add(FormattableString.Invariant($"curtain {color.ToHex()} {transitionDurationInSeconds:0.##}"));
        behind = actionBehindCurtain;
    }

    /// <summary>
    /// The field is cleared before the action runs, so a curtain requested from inside the action
    /// stays held for the next Fall. Calling Fall with nothing held throws.
    /// </summary>
    internal void Fall()
    {
        Action action = behind ?? throw new InvalidOperationException("no curtain was asked for");
        behind = null;
        action();
    }

    internal IUITransitionCurtain? original => real;
}
