using System;
using System.Collections;
using System.Numerics;
using Constants.Interface;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Hero.Rescue.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Input.Interface;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Object.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.World.Interface;
using Utility.TransitionCurtain.Interface;

namespace Merge.Game.Implementation;

/// <summary>
/// A tap on a cocoon: its tap boxes go off, so it cannot be tapped again, and a rescue transition made under it
/// closes the camera in and hands over to the hero-unlock world. A cocoon that names no hero, or whose hero has
/// no model, is reported naming its file; the tap then changes nothing and the cocoon stays tappable.
/// </summary>
[ContentType("rescueInteraction")]
public sealed class RescueInteraction : MergeInteraction
{
    /// <summary>The hero definition (resources/Heroes) this object holds.</summary>
    public Blueprint? hero;

    public Blueprint? heroRescueTransition;

    public FailureServiceLocator? failureServiceLocator;

    public static string NoHeroMessage(string elementFile) => "The rescue on '" + elementFile + "' names no hero; nothing was rescued.";

    public static string NoModelMessage(string elementFile, string heroName) => "The rescue on '" + elementFile + "' holds '" + heroName + "', who has no model; nothing was rescued.";

    public static string NoTransitionMessage(string elementFile) => "The rescue on '" + elementFile + "' has no rescue transition; nothing was rescued.";

    public IHero? GetHero() => BlueprintDefinitions.Get<IHero>(hero);

    public override void Execute(IMergeChainElementInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        string file = "resources/Merge Objects/" + (instance.GetData()?.GetName() ?? name) + ".blueprint.json";
        IHero? held = GetHero();
        string? fault = held is null ? NoHeroMessage(file)
            : held.GetView() is null ? NoModelMessage(file, held.GetName())
            : heroRescueTransition is null ? NoTransitionMessage(file)
            : null;
        if (fault is not null)
        {
            if (failureServiceLocator is null)
            {
                host.log.Error(fault, this);
            }
            else
            {
                failureServiceLocator.Get().Fail(fault, sceneObject, false, false, false);
            }
            return;
        }
        instance.SetTapCollidersEnabled(false);
        SceneObject made = heroRescueTransition!.Instantiate(instance.GetSceneObject());
        if (made.GetComponent<RescueInteractionTransition>() is not { } transition)
        {
            host.log.Error("The rescue transition '" + heroRescueTransition.path + "' has no rescue transition on its root.", this);
            return;
        }
        transition.Begin(held!, instance);
    }
}

/// <summary>
/// Played on a tapped cocoon: the effect glows and cracks on it while the camera closes in, in three timed
/// steps with world input locked, then a white curtain falls. Behind it the rig gets its transition duration
/// back and its zoom 0, the hero's model takes the cocoon's place facing the camera, the cocoon leaves the grid
/// and its save, and the game moves to the hero-unlock world, where the presentation starts. The two input keys
/// are freed by that world switch, which releases every key of the canvas it leaves.
/// </summary>
[ContentType("rescueInteractionTransition")]
public sealed class RescueInteractionTransition : Behaviour
{
    public const float FirstStepDuration = 0.2f;
    public const float SecondStepDuration = 1.8f;
    public const float LastStepDuration = 0.2f;
    public const float FirstZoom = 2.5f;
    public const float SecondZoom = 3f;
    public const float LastZoom = 1.5f;
    public const float CurtainDuration = 0.15f;
    public const float LookHeight = 0.6f;
    public const float TurnDown = 0.4f;
    public static readonly Vector3 EffectOffset = new(0f, 0.5f, 0f);

    /// <summary>A timeline player blueprint: the effect played on the object while the camera closes in.</summary>
    public Blueprint? directorBlueprint;

    public NavigationServiceLocator? navigationServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public WorldServiceLocator? worldServiceLocator;

    public CameraServiceLocator? cameraServiceLocator;

    public UICanvasServiceLocator? canvasServiceLocator;

    public InputServiceLocator? inputServiceLocator;

    public UITransitionCurtainServiceLocator? transitionCurtainServiceLocator;

    private IHero? hero;
    private IMergeChainElementInstance? instance;
    private float backupTransitionDuration;
    private Guid interactionKey;
    private Guid worldDragKey;
    private SceneObject? director;

    /// <summary>The keys taken on the current canvas's interaction and world-drag locks; empty when there was no input controller.</summary>
    public (Guid interaction, Guid worldDrag) GetInputKeys() => (interactionKey, worldDragKey);

    public void Begin(IHero hero, IMergeChainElementInstance instance)
    {
        this.hero = hero ?? throw new ArgumentNullException(nameof(hero));
        this.instance = instance ?? throw new ArgumentNullException(nameof(instance));
        if (directorBlueprint is not null)
        {
            director = directorBlueprint.Instantiate(instance.GetView() ?? instance.GetSceneObject());
            director.transform.localPosition = EffectOffset;
            director.GetComponent<TimelinePlayer>()?.Play();
        }
        StartRoutine(CameraSequence());
    }

    private IEnumerator CameraSequence()
    {
        ICameraController rig = Rig();
        Vector3 forward = rig.GetCamera().transform.forward;
        backupTransitionDuration = rig.GetTransitionDuration();
        rig.SetTransitionDuration(FirstStepDuration);
        rig.PanToLookAt(instance!.GetSceneObject().transform.position + (Vector3.UnitY * LookHeight));
        rig.TransitionZoom(FirstZoom);
        rig.TransitionForward(Vector3.Normalize(Flat(forward) - (TurnDown * Vector3.UnitY)));
        if (TryGetInputController(out IInputController? input))
        {
            interactionKey = input.GetInteractionLock().Lock();
            worldDragKey = input.GetWorldDragLock().Lock();
        }
        while (rig.IsChanging())
        {
            yield return WaitForEndOfFrame.Instance;
        }
        rig.SetTransitionDuration(SecondStepDuration);
        rig.TransitionZoom(SecondZoom);
        while (rig.IsChanging())
        {
            yield return WaitForEndOfFrame.Instance;
        }
        rig.SetTransitionDuration(LastStepDuration);
        rig.TransitionZoom(LastZoom);
        IUITransitionCurtain curtain = Require(transitionCurtainServiceLocator, "transition curtain").Get().GetCurtain()
            ?? throw new InvalidOperationException("Rescue transition '" + name + "' found no transition curtain.");
        curtain.Transition(Color.White, CurtainDuration, BehindTheCurtain);
    }

    private void BehindTheCurtain()
    {
        ICameraController rig = Rig();
        rig.SetTransitionDuration(backupTransitionDuration);
        rig.SetZoom(0f);
        if (director is not null)
        {
            EngineObject.Destroy(director);
            director = null;
        }
        UnlockHero(rig);
    }

    private void UnlockHero(ICameraController rig)
    {
        IMergeChainElementInstance tapped = instance!;
        SceneObject board = tapped.GetSceneObject();
        Vector3 facing = -Flat(rig.GetCamera().transform.forward);
        SceneObject model = hero!.GetView()!.Instantiate(board.parent);
        model.transform.position = board.transform.position;
        model.transform.rotation = MathUtil.LookRotation(facing, Vector3.UnitY);
        model.name = hero.GetName();
        tapped.DestroySelf();

        IConstantParametersService constants = Require(constantParametersServiceLocator, "constant parameters").Get();
        if (constants.GetHeroUnlockWorldVertex() is { } vertex)
        {
            Require(navigationServiceLocator, "navigation").Get().GoTo(vertex);
        }
        string worldName = constants.GetHeroUnlockWorld()?.GetName() ?? string.Empty;
        IHeroRescue? rescue = Require(worldServiceLocator, "world").Get().GetWorld(worldName)?.GetSceneObject().GetComponent<HeroRescueReference>()?.Get();
        if (rescue is null)
        {
            host.log.Error("The hero unlock world '" + worldName + "' has no hero rescue; '" + hero.GetName() + "' was not presented.", this);
            return;
        }
        IUICanvasController? canvas = Require(canvasServiceLocator, "canvas").Get().GetCurrentCanvasController();
        canvas?.GetCanvas()?.sceneObject.GetComponentInChildren<IUIHeroUnlockScreen>(includeInactive: true)?.ShowHeroRescue(rescue);
        rescue.BeginPresentation(hero);
    }

    private bool TryGetInputController([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IInputController? input)
    {
        input = null;
        return inputServiceLocator is not null && canvasServiceLocator is not null
            && inputServiceLocator.Get().TryGetInputController(canvasServiceLocator.Get().GetCurrentCanvasController(), out input);
    }

    private ICameraController Rig() =>
        Require(cameraServiceLocator, "camera").Get().GetCurrentCameraController()
        ?? throw new InvalidOperationException("Rescue transition '" + name + "' found no current camera rig.");

    private static Vector3 Flat(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    private T Require<T>(T? locator, string what)
        where T : class =>
        locator ?? throw new InvalidOperationException("Rescue transition '" + name + "' has no " + what + " service locator.");
}
