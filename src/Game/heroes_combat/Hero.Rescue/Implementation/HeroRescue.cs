using System;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Hero.Parameter.Interface;
using Hero.Rescue.Interface;
using Hero.Stable.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Input.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.DialogueBox.Interface;

namespace Hero.Rescue.Implementation;

/// <summary>
/// The rescue presentation on the hero-unlock world's object: it unlocks the hero through the stable and, for a
/// hero not owned before, makes the hero's unlock timeline under <see cref="heroAnchor"/>, where it plays by
/// itself. Its spotlight signal lights <see cref="spotlightVFX"/>; its end signal, or Skip, finishes the
/// presentation. An owned hero, or one without an unlock timeline, gets no timeline and finishes through Skip.
/// </summary>
[ContentType("heroRescue")]
public sealed class HeroRescue : Behaviour, IHeroRescue
{
    public Transform? heroAnchor;

    public SignalReceiver? signalReceiver;

    public SceneObject? spotlightVFX;

    public CameraServiceLocator? cameraServiceLocator;

    public UIDialogueBoxServiceLocator? dialogueBoxServiceLocator;

    public HeroStableServiceLocator? heroStableServiceLocator;

    public UICanvasServiceLocator? canvasServiceLocator;

    public InputServiceLocator? inputServiceLocator;

    private IHero? hero;
    private Guid interactionKey;
    private Guid worldDragKey;
    private bool isHeroPresentationFinished;

    public void BeginPresentation(IHero hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        interactionKey = Guid.Empty;
        worldDragKey = Guid.Empty;
        isHeroPresentationFinished = false;
        this.hero = hero;
        if (spotlightVFX is not null)
        {
            foreach (ParticleEffect effect in spotlightVFX.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            {
                effect.Stop();
            }
            spotlightVFX.SetActive(false);
        }
        if (heroAnchor is not null)
        {
            for (int i = heroAnchor.sceneObject.childCount - 1; i >= 0; i--)
            {
                EngineObject.Destroy(heroAnchor.sceneObject.GetChild(i));
            }
        }
        if (heroStableServiceLocator is null)
        {
            host.log.Error("Hero rescue '" + name + "' has no hero stable service locator; '" + hero.GetName() + "' was not unlocked.", this);
            return;
        }
        heroStableServiceLocator.Get().UnlockHero(hero, () => MakeUnlockTimeline(hero));
    }

    public void SkipPresentation() => isHeroPresentationFinished = true;

    public bool IsHeroPresentationFinished() => isHeroPresentationFinished;

    public IHero? GetHero() => hero;

    public void CopyOnto(SceneObject objectToCopyOnto)
    {
        ArgumentNullException.ThrowIfNull(objectToCopyOnto);
        HeroRescue copy = objectToCopyOnto.AddComponent<HeroRescue>();
        copy.hero = hero;
        copy.cameraServiceLocator = cameraServiceLocator;
        copy.dialogueBoxServiceLocator = dialogueBoxServiceLocator;
        copy.heroStableServiceLocator = heroStableServiceLocator;
        copy.canvasServiceLocator = canvasServiceLocator;
        copy.inputServiceLocator = inputServiceLocator;
    }

    /// <summary>Binds the timeline's camera shots to the current rig's camera blend and its signals to this rescue's receiver.</summary>
    public void BindDirector(TimelinePlayer director)
    {
        ArgumentNullException.ThrowIfNull(director);
        if (director.timeline is null)
        {
            return;
        }
        CameraBlend? blend = cameraServiceLocator?.Get().GetCurrentCameraController()?.GetCamera().GetComponent<CameraBlend>();
        foreach (TrackAsset track in director.timeline.tracks)
        {
            if (track.bindingType == typeof(CameraBlend))
            {
                director.SetBinding(track.name, blend);
            }
            else if (track.bindingType == typeof(SignalReceiver))
            {
                director.SetBinding(track.name, signalReceiver);
            }
        }
    }

    [UICallable]
    public void OnSignalSpotlight()
    {
        if (spotlightVFX is null)
        {
            return;
        }
        spotlightVFX.SetActive(true);
        foreach (ParticleEffect effect in spotlightVFX.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            effect.Play();
        }
    }

    [UICallable]
    public void OnSignalEnd() => isHeroPresentationFinished = true;

    /// <summary>Gives back the keys the presentation holds on the current canvas's input locks; it takes none, so nothing calls this.</summary>
    public void ReleaseInteractionLock()
    {
        if (inputServiceLocator is null || canvasServiceLocator is null
            || !inputServiceLocator.Get().TryGetInputController(canvasServiceLocator.Get().GetCurrentCanvasController(), out IInputController? input))
        {
            return;
        }
        if (interactionKey != Guid.Empty)
        {
            input.GetInteractionLock().Release(interactionKey);
            interactionKey = Guid.Empty;
        }
        if (worldDragKey != Guid.Empty)
        {
            input.GetWorldDragLock().Release(worldDragKey);
            worldDragKey = Guid.Empty;
        }
    }

    private void MakeUnlockTimeline(IHero unlocked)
    {
        if (unlocked.GetUnlockDirector() is not { } blueprint || heroAnchor is null)
        {
            return;
        }
        SceneObject made = blueprint.Instantiate(heroAnchor.sceneObject);
        if (made.GetComponent<TimelinePlayer>() is { } director)
        {
            BindDirector(director);
        }
    }
}
