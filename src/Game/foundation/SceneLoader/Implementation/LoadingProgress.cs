using System;
using System.Globalization;

namespace Lodestar.SceneLoading.Implementation;

/// <summary>
/// The progress the loading screen shows: half the start-up's progress plus half the scene load's,
/// approached by at most one whole bar per second and never falling back. Knows nothing of scenes.
/// </summary>
public sealed class LoadingProgress
{
    /// <summary>The load may activate the game scene once it is ready (0.9) and the bar shows 40 %.</summary>
    public const float ReadyLoadProgress = 0.9f;

    public const float MinVisibleProgressForActivation = 0.4f;

    /// <summary>The shown progress, 0..1.</summary>
    public float visibleLoadProgress { get; private set; }

    public bool isActivationAllowed { get; private set; }

    public bool isComplete => visibleLoadProgress >= 1f;

    /// <summary>Moves the shown progress toward its target by at most <paramref name="deltaTime"/>.</summary>
    public void Advance(float initializationProgress, float loadProgress, float deltaTime)
    {
        float target = (0.5f * initializationProgress) + (0.5f * loadProgress);
        if (visibleLoadProgress < target)
        {
            visibleLoadProgress = Math.Min(target, visibleLoadProgress + Math.Max(0f, deltaTime));
        }
    }

    /// <summary>True exactly once: the first time the load is ready and the bar has shown enough.</summary>
    public bool TryAllowActivation(float loadProgress)
    {
        if (isActivationAllowed || loadProgress < ReadyLoadProgress || visibleLoadProgress < MinVisibleProgressForActivation)
        {
            return false;
        }
        isActivationAllowed = true;
        return true;
    }

    /// <summary>"Loading: " and the whole percent, cut toward zero (0.999 shows 99).</summary>
    public static string GetLabel(float visibleLoadProgress) =>
        "Loading: " + ((int)(visibleLoadProgress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
