using System;

namespace Engine.Hosting;

/// <summary>Frame and game time of one host. Inside a fixed step, <see cref="deltaTime"/> is the fixed step length.</summary>
public sealed class GameTime
{
    /// <summary>Fixed steps that may run in one frame; time beyond them is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private float timeScaleValue = 1f;
    private float frameDelta;

    /// <summary>Game time in seconds since start (scaled).</summary>
    public double time { get; private set; }

    /// <summary>Real time in seconds since start, unaffected by the time scale.</summary>
    public double unscaledTime { get; private set; }

    /// <summary>Real time since start, also advancing during a frame's fixed steps.</summary>
    public double realtimeSinceStartup => unscaledTime;

    /// <summary>Scaled seconds of this frame, or of the fixed step while one runs.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Game time at the start of the running or last fixed step.</summary>
    public double fixedTime { get; private set; }

    public float fixedDeltaTime { get; set; } = 0.02f;

    public float timeScale
    {
        get => timeScaleValue;
        set => timeScaleValue = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames per second the backend aims for; 0 or less means as fast as possible.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Number of the running frame (frames begun so far).</summary>
    public long frameCount { get; internal set; }

    public bool inFixedStep { get; private set; }

    /// <summary>Scaled time waiting to be consumed by fixed steps.</summary>
    internal double fixedAccumulator { get; private set; }

    /// <summary>Moves the clocks by one frame of real time and returns how many fixed steps it owes.</summary>
    internal int BeginFrame(double realSeconds)
    {
        realSeconds = Math.Max(0, realSeconds);
        unscaledDeltaTime = (float)realSeconds;
        unscaledTime += realSeconds;
        frameDelta = (float)(realSeconds * timeScaleValue);
        time += frameDelta;
        fixedAccumulator += frameDelta;
        int steps = 0;
        double step = fixedDeltaTime;
        if (step <= 0)
        {
            return 0;
        }
        // a tiny tolerance so that sums like 0.05 / 0.02 do not lose a step to rounding
        while (fixedAccumulator + 1e-9 >= step && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
        }
        if (fixedAccumulator + 1e-9 >= step)
        {
            // a long frame: the steps beyond the limit are dropped, not owed to later frames
            fixedAccumulator %= step;
        }
        return steps;
    }

    internal void BeginFixedStep()
    {
        inFixedStep = true;
        fixedTime += fixedDeltaTime;
    }

    internal void EndFixedStep() => inFixedStep = false;
}
