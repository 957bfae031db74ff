using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Onboarding.FeatureUnlock.Interface;

/// <summary>A named part of the game that the tutorial unlocks; only the name counts.</summary>
public interface IFeature
{
    string GetName();
}

/// <summary>The saved set of unlocked features. Nothing locks a feature again.</summary>
public interface IFeatureUnlockService : IService
{
    bool IsFeatureUnlocked(IFeature feature);

    /// <summary>Adds the feature's name to the saved set; a second unlock changes nothing.</summary>
    void UnlockFeature(IFeature feature);
}

public interface IFeatureUnlockState : IPersistentReadState
{
    bool IsFeatureUnlocked(string featureName);
}

[ContentType("featureUnlockServiceLocator")]
public sealed class FeatureUnlockServiceLocator : ServiceLocator<IFeatureUnlockService>
{
}
