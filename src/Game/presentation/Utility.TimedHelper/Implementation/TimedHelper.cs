/*
 * Puts a floater over an anchor object after a configured wait, unless the given feature is
 * already unlocked. StartTimer tests the feature once and starts the routine; ShowAfterWait looks
 * at the anchor and blueprint when the wait ends, then creates and initializes the floater.
 */
using System.Collections;
using Engine.Content;
using Engine.Scenes;
using Lodestar.UI.Floater.Implementation;
using Onboarding.FeatureUnlock.Interface;
using Utility.TimedHelper.Interface;

namespace Utility.TimedHelper.Implementation;

[ContentType("timedHelper")]
public sealed class TimedHelper : Behaviour, ITimedHelper
{
    /// <summary>A blueprint with a <see cref="UIFloater"/> on its root.</summary>
    public Blueprint? floaterBlueprint;

    public float secondsToWait;

    public FloaterAnchor? anchor;

    public FeatureUnlockServiceLocator? featureUnlockServiceLocator;

    [DontSerialize]
    public UIFloater? floater;

    public void StartTimer(IFeature lockingFeature)
    {
        if (featureUnlockServiceLocator is not null && featureUnlockServiceLocator.Get().IsFeatureUnlocked(lockingFeature))
        {
            return;
        }
        StartRoutine(ShowAfterWait());
    }

    private IEnumerator ShowAfterWait()
    {
        yield return new WaitForSeconds(secondsToWait);
        // The anchor can be destroyed or hidden during the wait, so it is tested here and not in
        // StartTimer.
        if (anchor.IsDestroyedOrPending() || !anchor!.sceneObject.activeInHierarchy || floaterBlueprint is null)
        {
            yield break;
        }
        floater = floaterBlueprint.Instantiate().GetComponent<UIFloater>();
        floater?.Initialize(anchor);
    }
}
