/*
 * Checks that hooks and graphics which throw on frame after frame do not stop the host or flood
 * the log. The failing types count their calls before they throw, so the tests can show that the
 * engine went on calling them. Log entries are collected through messageReceived and compared with
 * the few expected.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Device;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.UI;
using Engine.UI;
using Xunit;

namespace Engine.Tests.Hosting;

/// <summary>A hook that fails on every frame: logged once with its trace, and the game carries on.</summary>
public sealed class HookFaultTests
{
    /// <summary>
    /// Its fixed update throws the same fault at each call, while its update throws whatever
    /// message the fault function returns for the current update count, or nothing on null.
    /// </summary>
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

    /// <summary>
    /// Counts before throwing, so the count proves the draw was attempted again after earlier
    /// failures.
    /// </summary>
    private sealed class FailingGraphic : Graphic
    {
        public int draws;

        internal override void DrawShape(UIDrawContext context, Rect screenRect, Color drawColor)
        {
            draws++;
            throw new InvalidOperationException("cannot draw");
        }
    }

    [Fact]
    public void A_graphic_that_fails_to_draw_on_every_frame_is_logged_once_and_the_rest_is_drawn()
    {
        using UIFixture ui = new();
        List<LogEntry> logged = new();
        ui.host.log.messageReceived += logged.Add;
        FailingGraphic failing = UIFixture.Add<FailingGraphic>(UIFixture.At("Failing", ui.root, 0, 0, 10, 10));
        // The unusual colour serves as a mark by which this image's draw call is found among the
        // recorded ones; its six digits come back with full alpha, as #000007FF.
        UIFixture.Add<Image>(UIFixture.At("Beside", ui.root, 20, 0, 10, 10)).color = Color.FromHex("#000007");
        ui.Step();

        RecordingOverlayDrawer last = ui.Draw();
        for (int frame = 0; frame < 30; frame++)
        {
            last = ui.Draw();
        }

        // One draw before the loop and thirty in it.
        Assert.Equal(31, failing.draws);
        Assert.Contains(last.calls, c => c.color.ToHex() == "#000007FF");
        Assert.Equal("InvalidOperationException: cannot draw", Assert.Single(logged).message);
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
        // Keeps the default fault function, so its update succeeds and its fixed update alone adds
        // to the log.
        Failing second = other.AddComponent<Failing>();

        test.Step(200);

        Assert.Equal(200, failing.updates);
        Assert.Equal(200, second.updates);
        Assert.All(logged, e => Assert.Equal(LogLevel.Exception, e.level));
        // The order is that of first occurrence. From frame 151 on the first behaviour throws
        // "broken" again and no further entry appears, so a fault already logged stays known after
        // a different one came between. The second behaviour's identical fault has its own entry,
        // so repeats are told apart by behaviour as well as by message.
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
