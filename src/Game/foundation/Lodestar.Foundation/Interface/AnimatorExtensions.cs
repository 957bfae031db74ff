using Engine.Animation;
using Engine.Scenes;

namespace Lodestar.Foundation.Interface;

public static class AnimatorExtensions
{
    /// <summary>True when the animator exists, is enabled on an active object and has a controller.</summary>
    public static bool IsSafe(this Animator? animator) =>
        !animator.IsDestroyed() && animator!.isActiveAndEnabled && animator.controller is not null;

    /// <summary>Sets the trigger only on a safe animator.</summary>
    public static void SafeSetTrigger(this Animator? animator, string name)
    {
        if (animator.IsSafe())
        {
            animator!.SetTrigger(name);
        }
    }
}
