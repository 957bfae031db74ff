using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Navigation.Interface;

namespace Lodestar.Tutorials.Implementation;

/// <summary>
/// Marks a scene object or screen element for tutorials and the input restriction. Every live target
/// is in one registry from its creation to its destruction; look-ups filter that registry by tag.
/// </summary>
[ContentType("tutorialTarget")]
public sealed class TutorialTarget : Behaviour
{
    public enum ArrowDirection
    {
        North = 0,
        South = 1,
        West = 2,
        East = 3,
        Northwest = 4,
        Southwest = 5,
        Northeast = 6,
        Southeast = 7,
    }

    [ThreadStatic]
    private static List<TutorialTarget>? registry;

    public string[] tags = [];

    /// <summary>The navigation vertex the arrow is limited to; none: any.</summary>
    public NavigationVertex? exclusiveAllowedVertex;

    public bool isPointable = true;

    public ArrowDirection arrowDirection;

    public Transform? anchor;

    /// <summary>The overlay element a press on the target continues (the arrow sets it); none for most targets.</summary>
    [DontSerialize]
    public UITutorialElement? listeningTutorialElement;

    private static List<TutorialTarget> all => registry ??= new List<TutorialTarget>();

    /// <summary>Enabled, pointable targets carrying the tag, evaluated as they are enumerated.</summary>
    public static IEnumerable<TutorialTarget> WithTag(string tag)
    {
        List<TutorialTarget> snapshot = new(all);
        foreach (TutorialTarget target in snapshot)
        {
            if (IsPointableWithTag(target, tag))
            {
                yield return target;
            }
        }
    }

    /// <summary>The first target with the tag whose object is active in the hierarchy.</summary>
    public static bool TryGetActiveTarget(string tag, out TutorialTarget? tutorialTarget)
    {
        // reads only, so the registry is walked in place, without the snapshot and enumerator of WithTag
        List<TutorialTarget> targets = all;
        for (int i = 0; i < targets.Count; i++)
        {
            TutorialTarget target = targets[i];
            if (IsPointableWithTag(target, tag) && target.sceneObject.activeInHierarchy)
            {
                tutorialTarget = target;
                return true;
            }
        }
        tutorialTarget = null;
        return false;
    }

    public void SetTags(string[] newTags)
    {
        all.Remove(this);
        tags = newTags;
        all.Add(this);
    }

    public void AddTag(string newTag)
    {
        all.Remove(this);
        string[] grown = new string[tags.Length + 1];
        tags.CopyTo(grown, 0);
        grown[^1] = newTag;
        tags = grown;
        all.Add(this);
    }

    /// <summary>A press on the target: the listening element, if any, is forgotten first and then continued.</summary>
    public void OnPress()
    {
        if (listeningTutorialElement is not { } listener)
        {
            return;
        }
        listeningTutorialElement = null;
        listener.Continue();
    }

    protected override void OnCreate() => all.Add(this);

    private static bool IsPointableWithTag(TutorialTarget target, string tag) =>
        !target.IsDestroyed() && target.enabled && target.isPointable && Array.IndexOf(target.tags, tag) >= 0;

    protected override void OnDestroy() => all.Remove(this);
}
