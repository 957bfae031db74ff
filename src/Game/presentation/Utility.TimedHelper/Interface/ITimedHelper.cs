using Engine.Content;
using Lodestar.Foundation.Interface;
using Onboarding.FeatureUnlock.Interface;

namespace Utility.TimedHelper.Interface;

/// <summary>Shows a hint floater over a board object after a wait, unless a feature is already unlocked.</summary>
public interface ITimedHelper
{
    void StartTimer(IFeature lockingFeature);
}

[ContentType("timedHelperReference")]
public sealed class TimedHelperReference : ComponentReference<ITimedHelper>
{
}
