/*
 * Checks that IsSafe and SafeSetTrigger agree on when an animator can be used. A single theory
 * builds a working animator, spoils it in the way the AnimatorCase asks for, and then calls both
 * extensions on it. Reading the trigger back afterwards shows whether the call got through or was
 * quietly dropped.
 */
using System;
using Engine.Animation;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class AnimatorExtensionsTests
{
    public enum AnimatorCase
    {
        Ready,
        Missing,
        Destroyed,
        Disabled,
        OnInactiveObject,
        WithoutController,
    }

    [Theory]
    [InlineData(AnimatorCase.Ready, true)]
    [InlineData(AnimatorCase.Missing, false)]
    [InlineData(AnimatorCase.Destroyed, false)]
    [InlineData(AnimatorCase.Disabled, false)]
    [InlineData(AnimatorCase.OnInactiveObject, false)]
    [InlineData(AnimatorCase.WithoutController, false)]
    public void Only_a_present_active_enabled_animator_with_a_controller_is_safe_and_takes_the_trigger(AnimatorCase situation, bool safe)
    {
        using var host = new GameHost(new ManualClock(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        var hero = new SceneObject("Hero");
        Animator? animator = hero.AddComponent<Animator>();
        animator.controller = new AnimatorController { parameters = { new AnimatorParameter { name = "Hit", type = AnimatorParameterType.Trigger } }, states = { new AnimatorState { name = "Idle" } } };
        AnimatorController controller = animator.controller;
        switch (situation)
        {
            case AnimatorCase.Missing:
                animator = null;
                break;
            case AnimatorCase.Destroyed:
                // The variable still holds a reference to the destroyed component, so this case
                // differs from Missing, where the reference itself is null.
                EngineObject.DestroyImmediate(animator);
                break;
            case AnimatorCase.Disabled:
                animator.enabled = false;
                break;
            case AnimatorCase.OnInactiveObject:
                hero.SetActive(false);
                break;
            case AnimatorCase.WithoutController:
                animator.controller = null;
                break;
        }
        Assert.Equal(safe, animator.IsSafe());
        animator.SafeSetTrigger("Hit");
        // Missing leaves no object to read and WithoutController leaves no parameters to hold a
        // trigger, so for those two it is enough that SafeSetTrigger returned without throwing. A
        // destroyed animator passes this test, because "is not null" looks only at the reference.
        if (animator is not null && situation != AnimatorCase.WithoutController)
        {
            animator.controller = controller;
            Assert.Equal(safe, animator.GetTrigger("Hit"));
        }
    }
}
