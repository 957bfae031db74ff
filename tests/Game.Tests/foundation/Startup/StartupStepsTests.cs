/*
 * Exercises StartupSteps.Run and the DurationLog it fills without booting a game. A step is a name
 * with an action; Run performs them in list order and leaves one timed log entry for each step it
 * starts. An exception from a step does not reach the caller but comes back as a StartupFault, and
 * null means that all steps finished.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Lodestar.Startup.Implementation;
using UI.Popup.DurationLogPopup.Interface;
using Xunit;

namespace Game.Tests.Foundation.Startup;

public sealed class StartupStepsTests
{
    [Fact]
    public void Steps_run_in_order_each_in_a_closed_entry_of_the_log()
    {
        List<string> ran = new();
        DurationLog log = new();

        StartupFault? fault = StartupSteps.Run(
            [new("First", () => ran.Add("First")), new("Second", () => ran.Add("Second"))], log);

        Assert.Null(fault);
        Assert.Equal(["First", "Second"], ran);
        Assert.Equal(["First", "Second"], log.GetEntries().Select(e => e.description));
        Assert.All(log.GetEntries(), e => Assert.True(e.durationInSeconds > 0));
        // The character class admits E and the minus sign because very short times print like
        // 1E-05. The fixed colour holds only while each step takes under a second.
        Assert.Matches("^First: <color=#AACCFF>[0-9.E-]+s</color>\nSecond: <color=#AACCFF>[0-9.E-]+s</color>\n$", log.ToString());
    }

    [Fact]
    public void A_fault_ends_the_run_at_its_step_whose_entry_is_still_closed()
    {
        List<string> ran = new();
        DurationLog log = new();

        StartupFault? fault = StartupSteps.Run(
        [
            new("Create service registry", () => ran.Add("registry")),
            new("Initialize navigation and inputs", () => throw new InvalidOperationException("Service of type 'InputService' is not installed.\nmore detail")),
            new("Initialize worlds", () => ran.Add("worlds")),
        ], log);

        Assert.NotNull(fault);
        Assert.Equal("Initialize navigation and inputs", fault.stepName);
        // The exception's message has two lines, and the fault's firstLine stops at the line
        // break.
        Assert.Equal("Service of type 'InputService' is not installed.", fault.firstLine);
        Assert.Equal(["registry"], ran);
        // Two entries for three steps: the failing step is logged, the one after it never starts.
        Assert.Equal(2, log.GetEntries().Count);
        Assert.True(log.GetEntries()[1].durationInSeconds > 0);
    }

    /// <summary>
    /// Exactly 1.0 belongs to the red side, and numbers print without padding, so 1.0 gives "1s".
    /// </summary>
    [Theory]
    [InlineData(0.5, "Load save state: <color=#AACCFF>0.5s</color>")]
    [InlineData(1.0, "Load save state: <color=#FF5555>1s</color>")]
    [InlineData(0.125, "Load save state: <color=#AACCFF>0.125s</color>")]
    public void An_entry_under_a_second_is_light_blue_and_from_a_second_red(double seconds, string text) =>
        Assert.Equal(text, DurationLogEntry.ToString("Load save state", seconds));
}
