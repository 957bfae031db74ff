/*
 * Drives a state machine whose position is an index into the controller's states plus the seconds
 * spent there. Each frame Advance readies the controller, takes at most one transition, moves the
 * time on, fires the events passed and then writes the pose. Parameter calls, Play and Advance
 * first go through Prepare, which starts over when a different controller was assigned, so they
 * also work before the first frame. The properties that read the current state do not, and show
 * the earlier controller's state until one of those calls.
 */
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: named bool, float and trigger parameters
/// pick the state through the controller's transitions, the state's clip is written to the objects
/// below every frame, and the clip's events go to the <see cref="IAnimationEventHandler"/>s on this object.
/// </summary>
[ContentType("animator")]
public sealed class Animator : Behaviour
{
    private readonly List<IAnimationEventHandler> handlers = new();
    /// <summary>
    /// Keeps the objects each clip's paths led to, so the search runs once per clip; an object
    /// created at such a path later is not picked up until a controller change empties this.
    /// </summary>
    private readonly Dictionary<AnimationClip, BoundClip> boundClips = new();
    private readonly HashSet<string> reportedNames = new(System.StringComparer.Ordinal);
    private AnimatorController? runningController;
    /// <summary>
    /// Both arrays have a slot for every parameter whatever its type, so the controller's parameter
    /// index fits either; triggers use the bool slots.
    /// </summary>
    private bool[] bools = System.Array.Empty<bool>();
    private float[] floats = System.Array.Empty<float>();
    private int stateIndex = -1;
    /// <summary>
    /// Not wrapped at the clip's end: it keeps growing, which exit times above 1 and the
    /// pass-by-pass event search rely on.
    /// </summary>
    private float stateTime;

    /// <summary>The controller; without one the animator does nothing.</summary>
    public AnimatorController? controller;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    /// <summary>The current state's name, empty without a controller.</summary>
    public string currentStateName => CurrentState()?.name ?? string.Empty;

    /// <summary>Seconds spent in the current state, scaled by its speed.</summary>
    public float currentStateTime => stateTime;

    /// <summary>The current state's time in passes of its clip (1 = one full pass).</summary>
    public float normalizedTime
    {
        get
        {
            float length = CurrentState()?.clip?.length ?? 0f;
            // Can go past 1: 3 seconds in a 2 second clip give 1.5. Without a clip it stays 0, so
            // an exit time above 0 is not reached.
            return length > 0f ? stateTime / length : 0f;
        }
    }

    public bool IsInState(string stateName) => CurrentState()?.name == stateName;

    public void SetBool(string parameter, bool value)
    {
        if (Find(parameter, AnimatorParameterType.Bool) is int index)
        {
            bools[index] = value;
        }
    }

    public bool GetBool(string parameter) => Find(parameter, AnimatorParameterType.Bool) is int index && bools[index];

    public void SetFloat(string parameter, float value)
    {
        if (Find(parameter, AnimatorParameterType.Float) is int index)
        {
            floats[index] = value;
        }
    }

    public float GetFloat(string parameter) => Find(parameter, AnimatorParameterType.Float) is int index ? floats[index] : 0f;

    /// <summary>Switches the trigger on until a transition that uses it is taken (or it is reset).</summary>
    public void SetTrigger(string parameter)
    {
        if (Find(parameter, AnimatorParameterType.Trigger) is int index)
        {
            bools[index] = true;
        }
    }

    public void ResetTrigger(string parameter)
    {
        if (Find(parameter, AnimatorParameterType.Trigger) is int index)
        {
            bools[index] = false;
        }
    }

    public bool GetTrigger(string parameter) => Find(parameter, AnimatorParameterType.Trigger) is int index && bools[index];

    /// <summary>Enters the named state at once, from the given time in passes of its clip.</summary>
    public void Play(string stateName, float normalizedStartTime = 0f)
    {
        Prepare();
        int index = runningController?.IndexOfState(stateName) ?? -1;
        if (index < 0)
        {
            Report("state", stateName);
            return;
        }
        stateIndex = index;
        float length = runningController!.states[index].clip?.length ?? 0f;
        // Turns passes into seconds: a start of 0.5 in a 2 second clip gives 1. Events before that
        // point are not sent.
        stateTime = normalizedStartTime * length;
        Sample();
    }

    /// <summary>Advances the animator by <paramref name="seconds"/>; the host calls it every frame with the game's frame time.</summary>
    public void Advance(float seconds)
    {
        Prepare();
        AnimatorState? state = CurrentState();
        if (state is null)
        {
            return;
        }
        // Runs before the time moves, so the whole step counts for the state just entered and its
        // events at time 0 can still fire.
        TakeTransition();
        state = CurrentState()!;
        float from = stateTime;
        stateTime += seconds * speed * state.speed;
        AnimationClip? clip = state.clip;
        if (clip is not null)
        {
            FireEvents(clip, from, stateTime);
        }
        // Looks the state up again after the events, so if a handler called Play the pose written
        // is the new state's.
        Sample();
    }

    protected override void OnEnable()
    {
        // The handlers are gathered only here, so one added while the animator is enabled hears
        // nothing until the next enable.
        handlers.Clear();
        sceneObject.GetComponents(handlers);
    }

    protected override void OnUpdate() => Advance(host.time.deltaTime);

    private AnimatorState? CurrentState() =>
        runningController is not null && stateIndex >= 0 && stateIndex < runningController.states.Count ? runningController.states[stateIndex] : null;

    /// <summary>Sets the parameters to their defaults and enters the default state when the controller changed.</summary>
    private void Prepare()
    {
        if (ReferenceEquals(runningController, controller))
        {
            return;
        }
        runningController = controller;
        boundClips.Clear();
        stateTime = 0f;
        if (controller is null)
        {
            stateIndex = -1;
            return;
        }
        bools = new bool[controller.parameters.Count];
        floats = new float[controller.parameters.Count];
        for (int i = 0; i < controller.parameters.Count; i++)
        {
            bools[i] = controller.parameters[i].defaultBool;
            floats[i] = controller.parameters[i].defaultFloat;
        }
        int first = controller.defaultState.Length > 0 ? controller.IndexOfState(controller.defaultState) : 0;
        // An unknown default name or an empty state list gives -1, and Advance then does nothing
        // until Play names an existing state.
        stateIndex = first >= 0 && first < controller.states.Count ? first : -1;
    }

    /// <summary>
    /// Tries the transitions in list order and takes the first that fits, so earlier ones have
    /// priority.
    /// </summary>
    private void TakeTransition()
    {
        AnimatorController running = runningController!;
        string current = running.states[stateIndex].name;
        foreach (AnimatorTransition transition in running.transitions)
        {
            // A transition from any state is passed over in the state it leads to; otherwise it
            // would restart that state every frame while its conditions hold.
            bool fromHere = transition.from.Length == 0 ? transition.to != current : transition.from == current;
            if (!fromHere || (transition.hasExitTime && normalizedTime < transition.exitTime) || !Holds(transition))
            {
                continue;
            }
            int target = running.IndexOfState(transition.to);
            if (target < 0)
            {
                Report("state", transition.to);
                continue;
            }
            // Triggers go off only once the move is certain, so a failed condition or unknown
            // target leaves them on. Holds has already found every parameter here, so the index is
            // valid.
            foreach (AnimatorCondition condition in transition.conditions)
            {
                int index = running.IndexOfParameter(condition.parameter);
                if (running.parameters[index].type == AnimatorParameterType.Trigger)
                {
                    bools[index] = false;
                }
            }
            stateIndex = target;
            stateTime = 0f;
            return;
        }
    }

    private bool Holds(AnimatorTransition transition)
    {
        foreach (AnimatorCondition condition in transition.conditions)
        {
            int index = runningController!.IndexOfParameter(condition.parameter);
            if (index < 0)
            {
                Report("parameter", condition.parameter);
                return false;
            }
            // Both float comparisons are strict: a value equal to the threshold meets neither.
            bool holds = condition.mode switch
            {
                AnimatorConditionMode.If => bools[index],
                AnimatorConditionMode.IfNot => !bools[index],
                AnimatorConditionMode.Greater => floats[index] > condition.threshold,
                _ => floats[index] < condition.threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Tells the events whose time lies in (from, to] of the clip's own timeline, pass by pass.</summary>
    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.events.Count == 0 || to <= from)
        {
            return;
        }
        // A length of 0 or less is handled here even for a looping clip, because the loop below
        // divides by the length and steps by it.
        if (!clip.loop || clip.length <= 0f)
        {
            // Capping the end at the length means that once the time is past it the range is empty
            // and nothing fires again.
            FireBetween(clip, from, System.MathF.Min(to, System.MathF.Max(clip.length, 0f)), from == 0f);
            return;
        }
        float passStart = System.MathF.Floor(from / clip.length) * clip.length;
        bool first = true;
        while (passStart < to)
        {
            float a = System.MathF.Max(from, passStart) - passStart;
            float b = System.MathF.Min(to, passStart + clip.length) - passStart;
            // With length 1, a step from 0.9 to 1.2 gives (0.9, 1] and then [0, 0.2]; the second
            // range includes its start because the pass began within this step.
            FireBetween(clip, a, b, a == 0f && (from == 0f || !first));
            passStart += clip.length;
            first = false;
        }
    }

    private void FireBetween(AnimationClip clip, float from, float to, bool includeStart)
    {
        foreach (AnimationEvent animationEvent in clip.events)
        {
            float t = animationEvent.time;
            if ((t > from || (includeStart && t == from)) && t <= to)
            {
                for (int i = 0; i < handlers.Count; i++)
                {
                    handlers[i].OnAnimationEvent(animationEvent);
                }
            }
        }
    }

    private void Sample()
    {
        AnimationClip? clip = CurrentState()?.clip;
        if (clip is null)
        {
            return;
        }
        if (!boundClips.TryGetValue(clip, out BoundClip? bound))
        {
            bound = new BoundClip(clip, sceneObject);
            boundClips[clip] = bound;
        }
        // A looping clip at 2.5 seconds with length 1 is sampled at 0.5; one that does not loop
        // holds its last pose.
        float time = clip.loop ? BoundClip.Wrap(stateTime, clip.length) : System.MathF.Min(stateTime, clip.length);
        bound.Apply(time);
    }

    private int? Find(string parameter, AnimatorParameterType type)
    {
        // Must come first: otherwise a value set before the first frame would be overwritten by
        // the defaults when Advance prepares the controller.
        Prepare();
        int index = runningController?.IndexOfParameter(parameter) ?? -1;
        // A parameter of another type counts as missing, so SetBool on a trigger changes nothing
        // and is reported.
        if (index < 0 || runningController!.parameters[index].type != type)
        {
            Report(type.ToString().ToLowerInvariant() + " parameter", parameter);
            return null;
        }
        return index;
    }

    private void Report(string what, string name)
    {
        // Add returns false for a name already reported, so a bad name used every frame is logged
        // once per animator.
        if (reportedNames.Add(what + ":" + name))
        {
            host.log.Warning($"Animator on '{sceneObject.GetPath()}' has no {what} '{name}'");
        }
    }
}
