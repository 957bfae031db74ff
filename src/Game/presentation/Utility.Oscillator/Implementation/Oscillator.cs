/*
 * Drives a cosine wave between min and max and hands each new value to one callback.
 * StartOscillation and StopOscillation both rewind to the start value and report it at once; in
 * between, OnUpdate advances the elapsed time and recomputes. Call Initialize before
 * StartOscillation, or the first value goes unreported.
 */
using System;
using Engine.Content;
using Engine.Scenes;
using Utility.Oscillator.Interface;

namespace Utility.Oscillator.Implementation;

/// <summary>
/// value = min + (max − min) × (0.5 + 0.5 × cos(2π × elapsed ÷ interval)), advanced by the game's frame
/// time while oscillating. Without a callback it only keeps its value; an interval of 0 or less holds the start value.
/// </summary>
[ContentType("oscillator")]
public sealed class Oscillator : Behaviour, IOscillator
{
    public float min;

    public float max;

    public OscillatorStartValue startValue;

    public float intervalInSeconds;

    private Action<float>? onValueChange;

    [DontSerialize]
    public float value;

    [DontSerialize]
    public float secondsElapsed;

    [DontSerialize]
    public bool isOscillating;

    public void Initialize(Action<float> onValueChange) => this.onValueChange = onValueChange;

    public void StartOscillation()
    {
        isOscillating = true;
        Reset();
    }

    /// <summary>
    /// The callback runs once more here with the start value, so a caller restoring its own pose
    /// must do so after this call.
    /// </summary>
    public void StopOscillation()
    {
        isOscillating = false;
        Reset();
    }

    public float GetValue() => value;

    protected override void OnUpdate()
    {
        if (isOscillating)
        {
            secondsElapsed += host.time.deltaTime;
            ComputeValue();
        }
    }

    private void Reset()
    {
        // Sets the phase through the elapsed time: with an interval of 4, Min starts at 2 s where
        // the cosine is -1, and Mid at 1 s where it is 0, heading down to min.
        secondsElapsed = startValue switch
        {
            OscillatorStartValue.Min => intervalInSeconds * 0.5f,
            OscillatorStartValue.Max => 0f,
            OscillatorStartValue.Mid => intervalInSeconds * 0.25f,
            _ => throw new InvalidOperationException("Unrecognized start value."),
        };
        ComputeValue();
    }

    private void ComputeValue()
    {
        if (intervalInSeconds > 0f)
        {
            value = min + ((max - min) * (0.5f + (0.5f * MathF.Cos(2f * MathF.PI * secondsElapsed / intervalInSeconds))));
        }
        else
        {
            value = startValue switch
            {
                OscillatorStartValue.Min => min,
                OscillatorStartValue.Max => max,
                _ => (min + max) * 0.5f,
            };
        }
        onValueChange?.Invoke(value);
    }
}
