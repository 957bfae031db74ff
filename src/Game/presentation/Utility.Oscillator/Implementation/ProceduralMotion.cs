using System.Collections;
using Engine.Scenes;

namespace Utility.Oscillator.Implementation;

/// <summary>
/// A timed motion: after <see cref="delayInSeconds"/> of game time it begins, updates every frame for
/// <see cref="durationInSeconds"/>, then ends once and switches itself off.
/// </summary>
public abstract class ProceduralMotion : Behaviour
{
    public float delayInSeconds;

    public float durationInSeconds = float.PositiveInfinity;

    [Engine.Content.DontSerialize]
    public bool isInitialDelayFinished;

    [Engine.Content.DontSerialize]
    public float secondsRemaining;

    protected abstract void BeginMotion();

    protected abstract void UpdateMotion();

    protected abstract void EndMotion();

    protected override void OnStart()
    {
        isInitialDelayFinished = false;
        StartRoutine(WaitForDelay());
    }

    protected override void OnUpdate()
    {
        if (!isInitialDelayFinished)
        {
            return;
        }
        UpdateMotion();
        secondsRemaining -= host.time.deltaTime;
        if (secondsRemaining <= 0f)
        {
            EndMotion();
            enabled = false;
        }
    }

    private IEnumerator WaitForDelay()
    {
        yield return new WaitForSeconds(delayInSeconds);
        isInitialDelayFinished = true;
        secondsRemaining = durationInSeconds;
        BeginMotion();
    }
}
