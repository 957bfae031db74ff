using System.Numerics;
using Engine.Content;
using Engine.Scenes;

namespace Utility.Oscillator.Implementation;

/// <summary>Rises (or sinks) to the oscillator's minimum height, then bobs with the oscillator.</summary>
[ContentType("hover")]
public sealed class Hover : ProceduralMotion
{
    public Transform? target;

    public float initialTakeOffSpeed;

    public Oscillator? oscillator;

    [DontSerialize]
    public Vector3? initialLocalPosition;

    protected override void BeginMotion()
    {
    }

    protected override void UpdateMotion()
    {
        if (initialLocalPosition.HasValue || target is null || oscillator is null)
        {
            return;
        }
        Vector3 local = target.localPosition;
        if (local.Y != oscillator.min)
        {
            local.Y = MathUtil.MoveTowards(local.Y, oscillator.min, initialTakeOffSpeed * host.time.deltaTime);
            target.localPosition = local;
        }
        if (local.Y == oscillator.min)
        {
            initialLocalPosition = local;
            oscillator.Initialize(Bob);
            oscillator.StartOscillation();
        }
    }

    protected override void EndMotion() => oscillator?.StopOscillation();

    private void Bob(float value)
    {
        if (target is not null && initialLocalPosition is Vector3 start && oscillator is not null)
        {
            target.localPosition = start + new Vector3(0f, value - oscillator.min, 0f);
        }
    }
}

/// <summary>
/// Swings the target between the offset's local pose and its mirror image through the start pose.
/// The rotation is taken once at the start, so the swing never feeds back on itself, and both position
/// and rotation are put back at the end.
/// </summary>
[ContentType("shake")]
public sealed class Shake : ProceduralMotion
{
    public Transform? target;

    public Transform? offset;

    public Oscillator? oscillator;

    [DontSerialize]
    public Vector3 initialPosition;

    private Quaternion initialRotation = Quaternion.Identity;

    protected override void BeginMotion()
    {
        if (target is null || oscillator is null)
        {
            return;
        }
        initialPosition = target.localPosition;
        initialRotation = target.localRotation;
        oscillator.Initialize(Swing);
        oscillator.StartOscillation();
    }

    protected override void UpdateMotion()
    {
    }

    protected override void EndMotion()
    {
        oscillator?.StopOscillation();
        if (target is not null)
        {
            target.localPosition = initialPosition;
            target.localRotation = initialRotation;
        }
    }

    private void Swing(float value)
    {
        if (target is null || offset is null)
        {
            return;
        }
        float t = MathUtil.Clamp01(value);
        Vector3 from = offset.localPosition;
        Vector3 mirror = (2f * initialPosition) - from;
        target.localPosition = from + ((mirror - from) * t);
        Quaternion fromRotation = offset.localRotation;
        // the rotation that turns the offset's rotation onto the start rotation, applied once more
        Quaternion mirrorRotation = initialRotation * Quaternion.Inverse(fromRotation) * initialRotation;
        target.localRotation = Quaternion.Lerp(fromRotation, mirrorRotation, t);
    }
}

/// <summary>Scales its own object to (v, v, 1) with its oscillator's value.</summary>
[ContentType("pulse")]
public sealed class Pulse : Behaviour
{
    public Oscillator? oscillator;

    protected override void OnStart()
    {
        if (oscillator is null)
        {
            return;
        }
        oscillator.Initialize(v => transform.localScale = new Vector3(v, v, 1f));
        oscillator.StartOscillation();
    }
}
