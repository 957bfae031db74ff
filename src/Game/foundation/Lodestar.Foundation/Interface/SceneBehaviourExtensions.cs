using System;
using System.Collections;
using Engine.Scenes;

namespace Lodestar.Foundation.Interface;

/// <summary>Delays run from a routine on the behaviour: when its object is destroyed or switched off first, the action never runs.</summary>
public static class SceneBehaviourExtensions
{
    public static void Delay(this Behaviour sceneBehaviour, float time, Action action) =>
        sceneBehaviour.StartRoutine(Wait(new WaitForSeconds(time), action));

    public static void DelayRealTime(this Behaviour sceneBehaviour, float time, Action action) =>
        sceneBehaviour.StartRoutine(Wait(new WaitForSecondsRealtime(time), action));

    /// <summary>Waits for the end of a frame <paramref name="frames"/> times; with 0 or fewer the action runs at once.</summary>
    public static void DelayFrames(this Behaviour sceneBehaviour, int frames, Action action)
    {
        if (frames <= 0)
        {
            action();
            return;
        }
        sceneBehaviour.StartRoutine(WaitFrames(frames, action));
    }

    public static T GetOrAddComponent<T>(this Behaviour sceneBehaviour)
        where T : Component, new() =>
        sceneBehaviour.GetComponent<T>() ?? sceneBehaviour.sceneObject.AddComponent<T>();

    public static void PrettyTrace(this Behaviour sceneBehaviour, string message)
    {
    }

    private static IEnumerator Wait(object wait, Action action)
    {
        yield return wait;
        action();
    }

    private static IEnumerator WaitFrames(int frames, Action action)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return WaitForEndOfFrame.Instance;
        }
        action();
    }
}
