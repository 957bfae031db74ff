using System;
using System.Collections.Generic;
using UI.Popup.DurationLogPopup.Interface;

namespace Lodestar.Startup.Implementation;

/// <summary>A named piece of the start-up, run inside its own duration log entry.</summary>
public readonly record struct StartupStep(string name, Action work);

/// <summary>Why the start-up ended early: the step that faulted and the fault.</summary>
public sealed record StartupFault(string stepName, Exception exception)
{
    /// <summary>The first line of the fault's message, which is what the player is shown.</summary>
    public string firstLine
    {
        get
        {
            string message = exception.Message;
            int lineEnd = message.IndexOfAny(['\r', '\n']);
            return lineEnd < 0 ? message : message[..lineEnd];
        }
    }
}

/// <summary>Runs start-up steps in order, timing each, and stops at the first that faults.</summary>
public static class StartupSteps
{
    /// <summary>
    /// Runs the steps; every entry is closed, also the faulting one. Returns the fault, or null when
    /// every step ran.
    /// </summary>
    public static StartupFault? Run(IReadOnlyList<StartupStep> steps, DurationLog durationLog)
    {
        foreach (StartupStep step in steps)
        {
            using DurationLogEntry entry = new(step.name, durationLog);
            try
            {
                step.work();
            }
            catch (Exception fault)
            {
                return new StartupFault(step.name, fault);
            }
        }
        return null;
    }
}
