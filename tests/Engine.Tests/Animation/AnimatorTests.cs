/*
 * Tests the animator against a small hand-built controller, stepping a test host in frames of 0.1
 * seconds. Make builds a hero with a child named Body, an event log and an animator whose
 * controller comes from Controller and Walk. The tests then set parameters, step, and compare the
 * state name, the child's position, the events heard or the warnings logged.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private sealed class EventLog : Behaviour, IAnimationEventHandler
    {
        public List<string> heard = new();

        public void OnAnimationEvent(AnimationEvent animationEvent) => heard.Add(animationEvent.name);
    }

    /// <summary>
    /// One second loop that raises Body from 0 to 2 on Y, with a footstep event at 0.25 and one at
    /// 0.75.
    /// </summary>
    private static AnimationClip Walk() => new()
    {
        length = 1f,
        loop = true,
        channels =
        {
            new AnimationChannel
            {
                path = "Body",
                property = AnimatedProperty.Position,
                keys = { new AnimationKey { time = 0f, value = Vector3.Zero }, new AnimationKey { time = 1f, value = new Vector3(0, 2, 0) } },
            },
        },
        events = { new AnimationEvent { time = 0.25f, name = "FootL" }, new AnimationEvent { time = 0.75f, name = "FootR" } },
    };

    /// <summary>
    /// Idle and Walk switch on the Walking bool. Strike is entered by the Attack trigger through a
    /// transition that names no from state, and left for Idle at exit time 1, the end of its 0.5
    /// second clip.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        parameters =
        {
            new AnimatorParameter { name = "Walking", type = AnimatorParameterType.Bool },
            new AnimatorParameter { name = "Speed", type = AnimatorParameterType.Float, defaultFloat = 1f },
            new AnimatorParameter { name = "Attack", type = AnimatorParameterType.Trigger },
        },
        states =
        {
            new AnimatorState { name = "Idle" },
            new AnimatorState { name = "Walk", clip = Walk() },
            new AnimatorState
            {
                name = "Strike",
                clip = new AnimationClip { length = 0.5f, events = { new AnimationEvent { time = 0.2f, name = "Hit" } } },
            },
        },
        transitions =
        {
            new AnimatorTransition { from = "Idle", to = "Walk", conditions = { new AnimatorCondition { parameter = "Walking", mode = AnimatorConditionMode.If } } },
            new AnimatorTransition { from = "Walk", to = "Idle", conditions = { new AnimatorCondition { parameter = "Walking", mode = AnimatorConditionMode.IfNot } } },
            new AnimatorTransition { to = "Strike", conditions = { new AnimatorCondition { parameter = "Attack", mode = AnimatorConditionMode.If } } },
            new AnimatorTransition { from = "Strike", to = "Idle", hasExitTime = true, exitTime = 1f },
        },
    };

    private static (Animator animator, EventLog log, SceneObject body) Make(TestHost test)
    {
        var hero = new SceneObject("Hero");
        var body = new SceneObject("Body");
        // The clip's channel finds this child by its name, so the name must match the path Body.
        body.SetParent(hero);
        EventLog log = hero.AddComponent<EventLog>();
        Animator animator = hero.AddComponent<Animator>();
        animator.controller = Controller();
        return (animator, log, body);
    }

    [Fact]
    public void Parameters_pick_states_the_clip_moves_the_named_child_and_looping_events_come_once_per_pass()
    {
        using var test = new TestHost(0.1);
        (Animator animator, EventLog log, SceneObject body) = Make(test);
        test.Step();
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(1f, animator.GetFloat("Speed"));

        animator.SetBool("Walking", true);
        // Five frames put Walk at 0.5 seconds: Body is halfway to 2, so at 1, and only the event
        // at 0.25 has passed.
        test.Step(5);
        Assert.Equal("Walk", animator.currentStateName);
        Assert.Equal(1f, body.transform.localPosition.Y, 3);
        Assert.Equal(["FootL"], log.heard);

        // Ten more frames reach 1.5 seconds, which wraps to 0.5: the height is 1 again, and the
        // events at 0.75 and at 1.25 (0.25 of the second pass) have been added.
        test.Step(10);
        Assert.Equal(0.5f * 2f, body.transform.localPosition.Y, 3);
        Assert.Equal(["FootL", "FootR", "FootL"], log.heard);

        animator.SetBool("Walking", false);
        test.Step();
        Assert.Equal("Idle", animator.currentStateName);
    }

    [Fact]
    public void A_trigger_is_spent_by_the_transition_it_fires_and_an_exit_time_waits_for_the_clip()
    {
        using var test = new TestHost(0.1);
        (Animator animator, EventLog log, _) = Make(test);
        test.Step();
        animator.SetTrigger("Attack");
        Assert.True(animator.GetTrigger("Attack"));
        // At 0.3 seconds Strike has passed Hit at 0.2 but not its end at 0.5.
        test.Step(3);
        Assert.Equal("Strike", animator.currentStateName);
        Assert.False(animator.GetTrigger("Attack"));
        Assert.Equal(["Hit"], log.heard);
        // Now 0.7 seconds since the trigger, past the clip's 0.5; without a second pass Hit stays
        // at one.
        test.Step(4);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(["Hit"], log.heard);
    }

    [Fact]
    public void Unknown_names_are_reported_once_and_change_nothing()
    {
        using var test = new TestHost(0.1);
        var warnings = new List<string>();
        test.host.log.messageReceived += entry => warnings.Add(entry.message);
        (Animator animator, _, _) = Make(test);
        animator.SetBool("Flying", true);
        animator.SetBool("Flying", true);
        // Walking exists but is a bool, so using it as a trigger earns a warning of its own.
        animator.SetTrigger("Walking");
        animator.Play("Sleep");
        Assert.False(animator.GetBool("Flying"));
        // Flying twice gives one warning, Walking and Sleep one each; the GetBool above adds none.
        Assert.Equal(3, warnings.Count);
        Assert.Contains("no bool parameter 'Flying'", warnings[0], System.StringComparison.Ordinal);
        Assert.Equal("Idle", animator.currentStateName);
    }
}
