using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Scenes;
using Hero.Rescue.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Audio.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Implementation;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Tutorials.Implementation;
using Merge.Encounter.Implementation;
using Merge.Game.Implementation;
using Onboarding.FeatureUnlock.Implementation;
using Utility.TimedHelper.Interface;

namespace Lodestar.Merge.Foundation.Implementation;

/// <summary>A chain of the folder "Merge Chains": its elements' definitions in order, lowest first.</summary>
[ContentType("mergeChain")]
public sealed class MergeChain : Behaviour, IMergeChain
{
    public Blueprint[] sequencedElements = [];

    public IEnumerable<IMergeChainElement> GetElements()
    {
        foreach (Blueprint element in sequencedElements)
        {
            if (BlueprintDefinitions.Get<IMergeChainElement>(element) is { } resolved)
            {
                yield return resolved;
            }
        }
    }

    public bool TryGetIndexOf(IMergeChainElement element, out int index)
    {
        for (index = 0; index < sequencedElements.Length; index++)
        {
            if (ReferenceEquals(BlueprintDefinitions.Get<IMergeChainElement>(sequencedElements[index]), element))
            {
                return true;
            }
        }
        index = -1;
        return false;
    }

    public bool TryGetElement(int index, [NotNullWhen(true)] out IMergeChainElement? element)
    {
        element = index >= 0 && index < sequencedElements.Length ? BlueprintDefinitions.Get<IMergeChainElement>(sequencedElements[index]) : null;
        return element is not null;
    }
}

/// <summary>
/// A chain element's definition (folder "Merge Objects"). Its objects get tap boxes only when it has a
/// tap interaction, its tutorial tags, an enemy's encounter, a copy of its sound-cue table and, while a feature is locked,
/// the delayed tap hint.
/// </summary>
public abstract class MergeChainElement : GridPlacementObjectData, IMergeChainElement
{
    public MergeInteraction? tapInteraction;

    /// <summary>A sound-cue object copied under every instance.</summary>
    public Blueprint? audioClipPlayer;

    /// <summary>When set, a new object starts its delayed tap hint, shown only while this feature is locked.</summary>
    public Feature? featureLockingTimedTapHelper;

    public IMergeInteraction? GetTapInteraction() => tapInteraction;

    public override IGridPlacementObject? CreateInstance(IGridController gridController, Grids.Foundation.Interface.GridPlacement gridPlacement, Guid? gridPlacementStateGuid)
    {
        IGridPlacementObject? instance = base.CreateInstance(gridController, gridPlacement, gridPlacementStateGuid);
        if (instance is null)
        {
            return null;
        }
        instance.SetTapCollidersEnabled(tapInteraction is not null);
        SceneObject copy = instance.GetSceneObject();
        if (TryGetComponent(out TutorialTarget target))
        {
            TutorialTarget added = copy.AddComponent<TutorialTarget>();
            added.tags = target.tags;
            added.arrowDirection = target.arrowDirection;
        }
        if (GetComponent<HeroRescueReference>()?.Get() is { } rescue)
        {
            rescue.CopyOnto(copy);
        }
        if (TryGetComponent(out Encounter _))
        {
            // it identifies itself from the level and its cell when first asked
            copy.AddComponent<Encounter>();
        }
        if (audioClipPlayer?.Instantiate(copy) is { } player && instance is MergeChainElementInstance live)
        {
            live.SetAudioClipPlayer(player.GetComponent<AudioClipPlayerReference>());
        }
        if (featureLockingTimedTapHelper is not null && copy.GetComponent<TimedHelperReference>()?.Get() is { } helper)
        {
            helper.StartTimer(featureLockingTimedTapHelper);
        }
        return instance;
    }
}

/// <summary>A draggable, mergeable element.</summary>
[ContentType("mergeObject")]
public sealed class MergeObject : MergeChainElement, IMergeObject
{
    /// <summary>An image of the object; nothing reads it.</summary>
    public Engine.Rendering.Sprite? sprite;

    public MergeAnimatorReference? overrideMergeAnimator;

    public IMergeAnimator? GetOverrideMergeAnimator() => overrideMergeAnimator?.Get();
}

/// <summary>An element that never moves.</summary>
[ContentType("propObject")]
public sealed class PropObject : MergeChainElement, IPropObject
{
    public override bool CanBeMoved() => false;
}

/// <summary>Stands for a merge object in a level template.</summary>
[ContentType("mergeObjectMarker")]
public sealed class MergeObjectMarker : GridPlacementObjectMarker, IMergeObjectMarker
{
}

/// <summary>Stands for a prop in a level template; a harvest override beside it is handed on to the prop made for it.</summary>
[ContentType("propObjectMarker")]
public sealed class PropObjectMarker : GridPlacementObjectMarker, IPropObjectMarker
{
    public override void InitializeInstance(IGridPlacementObject instance)
    {
        base.InitializeInstance(instance);
        if (TryGetComponent(out HarvestOverride rigged))
        {
            instance.GetSceneObject().AddComponent<HarvestOverride>().CopyFrom(rigged);
        }
    }
}

/// <summary>What a tap on a live board object runs; the kinds (collect, harvest, combat, rescue) derive from it.</summary>
public abstract class MergeInteraction : Behaviour, IMergeInteraction
{
    public abstract void Execute(IMergeChainElementInstance instance);
}
