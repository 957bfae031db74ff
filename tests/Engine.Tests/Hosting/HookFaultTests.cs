using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Device;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Hosting;

/// <summary>A hook that fails on every frame: logged once with its trace, and the game carries on.</summary>
public sealed class HookFaultTests
{
    private sealed class Failing : Behaviour
    {
        public int updates;
        public Func<int, string?> fault = _ => null;

        protected override void OnUpdate()
        {
            updates++;
            if (fault(updates) is { } message)
            {
                throw new InvalidOperationException(message);
            }
        }

        protected override void OnFixedUpdate() => throw new ArgumentOutOfRangeException("ticks", "The added or subtracted value results in an un-representable DateTime.");
    }

    [Fact]
    public void The_same_fault_of_a_hook_is_logged_once_and_a_new_one_again()
    {
        using TestHost test = new();
        List<LogEntry> logged = new();
        test.host.log.messageReceived += logged.Add;
        Failing failing = new SceneObject("failing").AddComponent<Failing>();
        // the same fault on every frame but the 150th, which has another
        failing.fault = frame => frame == 150 ? "another" : "broken";
        SceneObject other = new("other");
        Failing second = other.AddComponent<Failing>();

        test.Step(200);

        Assert.Equal(200, failing.updates);
        Assert.Equal(200, second.updates);
        Assert.All(logged, e => Assert.Equal(LogLevel.Exception, e.level));
        Assert.Equal(
            new[]
            {
                "InvalidOperationException: broken",
                "ArgumentOutOfRangeException: The added or subtracted value results in an un-representable DateTime. (Parameter 'ticks')",
                // the other behaviour's own, once too
                "ArgumentOutOfRangeException: The added or subtracted value results in an un-representable DateTime. (Parameter 'ticks')",
                "InvalidOperationException: another",
            },
            logged.Select(e => e.message));
        Assert.All(logged, e => Assert.NotEmpty(e.stackTrace));
    }
}
