using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>A yield a routine keeps waiting on while <see cref="keepWaiting"/> is true; checked once a frame.</summary>
public interface ICustomYield
{
    bool keepWaiting { get; }
}

/// <summary>Waits this many seconds of game time (scaled by the time scale). Can be cached and yielded again.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}

/// <summary>Resumes after the frame was drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds; checked once a frame after the per-frame hooks.</summary>
public sealed class WaitUntil : ICustomYield
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public bool keepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile : ICustomYield
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    public bool keepWaiting => condition();
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        Frame,
        GameTime,
        RealTime,
        EndOfFrame,
        Custom,
        Task,
        Routine,
    }

    internal readonly List<IEnumerator> stack = new(2);
    internal WaitKind waitKind;
    internal long resumeFrame;
    internal double resumeTime;
    internal ICustomYield? custom;
    internal Task? task;
    internal Routine? awaited;

    internal Routine(Behaviour owner) => this.owner = owner;

    public Behaviour owner { get; }

    /// <summary>True when the routine ran to its end, failed or was stopped.</summary>
    public bool isDone { get; internal set; }

    public void Stop() => isDone = true;
}

/// <summary>Steps every routine of a host at the points of the frame they wait for.</summary>
public sealed class RoutineRunner
{
    private readonly GameHost host;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(GameHost host) => this.host = host;

    public int count => routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine = new(owner);
        if (!owner.live)
        {
            host.log.Warning($"Routine not started: {owner.GetType().Name} on '{owner.name}' is inactive", owner);
            routine.isDone = true;
            return routine;
        }
        routine.stack.Add(body);
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            if (routines[i].owner == owner)
            {
                routines[i].isDone = true;
            }
        }
    }

    /// <summary>Resumes routines waiting on frames, time, conditions, tasks and other routines.</summary>
    internal void StepFrame() => Step(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void StepEndOfFrame() => Step(endOfFrame: true);

    private void Step(bool endOfFrame)
    {
        int initialCount = routines.Count;
        for (int i = 0; i < initialCount && i < routines.Count; i++)
        {
            Routine routine = routines[i];
            if (routine.isDone || (routine.waitKind == Routine.WaitKind.EndOfFrame) != endOfFrame)
            {
                continue;
            }
            if (IsReady(routine))
            {
                Advance(routine);
            }
        }
        for (int i = 0; i < routines.Count; i++)
        {
            if (routines[i].isDone)
            {
                DisposeStack(routines[i]);
            }
        }
        routines.RemoveAll(static r => r.isDone);
    }

    // a routine cut short (stopped, or its behaviour switched off or destroyed) runs its finally blocks
    // here, so a routine can give back what it holds however it ends
    private void DisposeStack(Routine routine)
    {
        for (int i = routine.stack.Count - 1; i >= 0; i--)
        {
            if (routine.stack[i] is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception error)
                {
                    host.log.Exception(error, routine.owner);
                }
            }
        }
        routine.stack.Clear();
    }

    private bool IsReady(Routine routine)
    {
        GameTime time = host.time;
        switch (routine.waitKind)
        {
            case Routine.WaitKind.Frame:
            case Routine.WaitKind.EndOfFrame:
                return time.frameCount >= routine.resumeFrame;
            case Routine.WaitKind.GameTime:
                return time.time >= routine.resumeTime;
            case Routine.WaitKind.RealTime:
                return time.realtimeSinceStartup >= routine.resumeTime;
            case Routine.WaitKind.Custom:
                return !routine.custom!.keepWaiting;
            case Routine.WaitKind.Task:
                return routine.task!.IsCompleted;
            case Routine.WaitKind.Routine:
                return routine.awaited!.isDone;
            default:
                return true;
        }
    }

    private void Advance(Routine routine)
    {
        while (!routine.isDone)
        {
            if (!routine.owner.live || routine.owner.destroyPending)
            {
                routine.isDone = true;
                return;
            }
            IEnumerator top = routine.stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception error)
            {
                host.log.Exception(error, routine.owner);
                routine.isDone = true;
                return;
            }
            if (!more)
            {
                routine.stack.RemoveAt(routine.stack.Count - 1);
                if (routine.stack.Count == 0)
                {
                    routine.isDone = true;
                    return;
                }
                continue;
            }
            if (SetWait(routine, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested routine).</summary>
    private bool SetWait(Routine routine, object? yielded)
    {
        GameTime time = host.time;
        routine.custom = null;
        routine.task = null;
        routine.awaited = null;
        switch (yielded)
        {
            case null:
                routine.waitKind = Routine.WaitKind.Frame;
                routine.resumeFrame = time.frameCount + 1;
                return true;
            case WaitForSeconds wait:
                routine.waitKind = Routine.WaitKind.GameTime;
                routine.resumeTime = time.time + wait.seconds;
                return true;
            case WaitForSecondsRealtime wait:
                routine.waitKind = Routine.WaitKind.RealTime;
                routine.resumeTime = time.realtimeSinceStartup + wait.seconds;
                return true;
            case WaitForEndOfFrame:
                routine.waitKind = Routine.WaitKind.EndOfFrame;
                routine.resumeFrame = time.frameCount;
                return true;
            case ICustomYield custom:
                routine.waitKind = Routine.WaitKind.Custom;
                routine.custom = custom;
                return true;
            case Task task:
                routine.waitKind = Routine.WaitKind.Task;
                routine.task = task;
                return true;
            case Routine other:
                routine.waitKind = Routine.WaitKind.Routine;
                routine.awaited = other;
                return true;
            case IEnumerator nested:
                routine.stack.Add(nested);
                return false;
            default:
                // any other value waits one frame
                routine.waitKind = Routine.WaitKind.Frame;
                routine.resumeFrame = time.frameCount + 1;
                return true;
        }
    }
}
