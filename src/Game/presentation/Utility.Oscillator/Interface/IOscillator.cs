using System;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Utility.Oscillator.Interface;

public enum OscillatorStartValue
{
    Min = 0,
    Max = 1,
    Mid = 2,
}

/// <summary>A cosine wave between two values that reports every new value to one callback.</summary>
public interface IOscillator
{
    /// <summary>Stores the callback, replacing an earlier one.</summary>
    void Initialize(Action<float> onValueChange);

    /// <summary>Starts the wave from its start value (reported at once).</summary>
    void StartOscillation();

    /// <summary>Stops the wave and reports the start value once more.</summary>
    void StopOscillation();

    float GetValue();
}

[ContentType("oscillatorReference")]
public sealed class OscillatorReference : ComponentReference<IOscillator>
{
}
