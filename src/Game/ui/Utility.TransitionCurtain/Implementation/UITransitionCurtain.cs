/*
 * Hides a change of screen behind a coloured image and keeps the curtain that does it. Transition
 * prepares the image and starts the Run routine, which steps the alpha once a frame and calls the
 * action between the two fades; the service only stores and returns the curtain it is given, null
 * until one is set.
 */
using System;
using System.Collections;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Utility.TransitionCurtain.Interface;

namespace Utility.TransitionCurtain.Implementation;

/// <summary>
/// A full-screen image: each transition fades it in over half the duration, runs the action, and fades
/// it out over the other half, swallowing every touch meanwhile. Fades run on game time.
/// </summary>
[ContentType("uiTransitionCurtain")]
public sealed class UITransitionCurtain : Behaviour, IUITransitionCurtain
{
    public Image? curtain;

    public void Transition(Color color, float transitionDurationInSeconds, Action actionBehindCurtain)
    {
        // Written as a negated test so that NaN also lands here; the action then runs at once,
        // uncovered.
        if (!(transitionDurationInSeconds > 0f) || curtain is null)
        {
            actionBehindCurtain();
            return;
        }
        curtain.color = color.Transparentized(0f);
        curtain.raycastTarget = true;
        StartRoutine(Run(transitionDurationInSeconds, actionBehindCurtain));
    }

    private IEnumerator Run(float duration, Action action)
    {
        Image image = curtain!;
        // Alpha per second for one half: a duration of 2 gives 1, so a 0.1 second frame adds 0.1.
        float fadeSpeed = 1f / (duration * 0.5f);
        while (image.color.a < 1f)
        {
            image.color = image.color.Transparentized(Math.Min(1f, image.color.a + (fadeSpeed * host.time.deltaTime)));
            yield return WaitForEndOfFrame.Instance;
        }
        action();
        while (image.color.a > 0f)
        {
            image.color = image.color.Transparentized(Math.Max(0f, image.color.a - (fadeSpeed * host.time.deltaTime)));
            yield return WaitForEndOfFrame.Instance;
        }
        image.raycastTarget = false;
    }
}

[ContentType("uiTransitionCurtainService")]
public sealed class UITransitionCurtainService : Service, IUITransitionCurtainService
{
    private IUITransitionCurtain? curtain;

    public void SetCurtain(IUITransitionCurtain? curtain) => this.curtain = curtain;

    public IUITransitionCurtain? GetCurtain() => curtain;
}
