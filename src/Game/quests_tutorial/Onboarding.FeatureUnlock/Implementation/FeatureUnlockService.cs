/*
 * Keeps the player's unlocked features as a saved set of names. An unlock reduces the feature to
 * its name and hands persistence a mutator that adds it to the set; queries look the name up
 * through the state's read interface. The state must exist first, and the new-player hook creates
 * it.
 */
using System;
using System.Collections.Generic;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Onboarding.FeatureUnlock.Interface;

namespace Onboarding.FeatureUnlock.Implementation;

/// <summary>A feature, authored as a data asset (content/assets/features); its name is the feature.</summary>
[ContentType("feature")]
public sealed class Feature : DataAsset, IFeature
{
    /// <summary>
    /// Saves hold this name, so renaming the asset leaves its earlier unlocks unmatched.
    /// </summary>
    public string GetName() => name;
}

[SavedType("FeatureUnlockState", "featureUnlockState")]
public sealed class FeatureUnlockState : PersistentState, IFeatureUnlockState
{
    /// <summary>
    /// Ordinal comparison is case-sensitive: "Shop" and "shop" are separate entries.
    /// </summary>
    public HashSet<string> unlockedFeatureNames = new(StringComparer.Ordinal);

    public bool IsFeatureUnlocked(string featureName) => unlockedFeatureNames.Contains(featureName);
}

[ContentType("featureUnlockService")]
public sealed class FeatureUnlockService : BasePersistenceClientService, IFeatureUnlockService
{
    /// <summary>
    /// With no state to read, the null falls through to false: locked.
    /// </summary>
    public bool IsFeatureUnlocked(IFeature feature) =>
        persistence.GetSingletonState<IFeatureUnlockState>()?.IsFeatureUnlocked(feature.GetName()) ?? false;

    public void UnlockFeature(IFeature feature) => persistence.MutateState(new UnlockFeatureMutator(feature.GetName()));

    protected override void InitializeForNewPlayer() => persistence.CreateSingletonState<FeatureUnlockState, IFeatureUnlockState>();

    protected override void InitializeAfterPersistenceLoad()
    {
    }

    /// <summary>Adds a feature name; reports a change only when the name was not there yet.</summary>
    public readonly struct UnlockFeatureMutator(string featureName) : IPersistenceMutator<FeatureUnlockState>
    {
        public bool TryExecute(FeatureUnlockState persistentState, IFailureService failureService, out bool didChangeState)
        {
            didChangeState = persistentState.unlockedFeatureNames.Add(featureName);
            // A repeat unlock also succeeds; didChangeState alone tells it from a first.
            return true;
        }
    }
}
