/*
 * Checks how many fixed steps a frame runs for a given frame length and time scale. A Counter
 * component counts its fixed updates, and the tests read the count before and after a frame to get
 * that frame's share. One frame is stepped before measuring starts.
 */
using System.Collections.Generic;
using System.Linq;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Hosting;

public sealed class FixedStepTests
{
    private sealed class Counter : Behaviour
    {
        public int fixedSteps;
        public List<float> deltas = new();

        protected override void OnFixedUpdate()
        {
            fixedSteps++;
            deltas.Add(host.time.deltaTime);
        }
    }

    /// <summary>
    /// A step is 0.02 s, so a 0.05 s frame is worth 2.5 steps; the unused half carries over, and 40
    /// frames must come to exactly 100.
    /// </summary>
    [Fact]
    public void Frames_of_fifty_milliseconds_give_two_or_three_fixed_steps_averaging_two_and_a_half()
    {
        using TestHost test = new(frameSeconds: 0.05);
        Counter counter = new SceneObject("c").AddComponent<Counter>();
        test.Step();
        List<int> perFrame = new();
        for (int i = 0; i < 40; i++)
        {
            int before = counter.fixedSteps;
            test.Step();
            perFrame.Add(counter.fixedSteps - before);
        }
        Assert.All(perFrame, n => Assert.InRange(n, 2, 3));
        Assert.Equal(100, perFrame.Sum());
        Assert.All(counter.deltas, d => Assert.Equal(0.02f, d));
    }

    /// <summary>
    /// At 0.2 s ten steps would be due and at one second fifty, yet five run; at double speed 0.1 s
    /// is worth exactly five.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1f, 5)]   // a one-second hitch runs at most five steps
    [InlineData(0.2, 1f, 5)]
    [InlineData(0.05, 0f, 0)]  // paused game time runs none
    [InlineData(0.05, 2f, 5)]  // 0.1 s of game time per frame
    public void Fixed_steps_per_frame_are_capped(double frameSeconds, float timeScale, int expected)
    {
        using TestHost test = new(frameSeconds);
        Counter counter = new SceneObject("c").AddComponent<Counter>();
        test.host.time.timeScale = timeScale;
        test.Step();
        for (int i = 0; i < 5; i++)
        {
            // Measured on five frames in a row, so a backlog left by a capped frame must not lift
            // a later one above the limit.
            int before = counter.fixedSteps;
            test.Step();
            Assert.Equal(expected, counter.fixedSteps - before);
        }
    }
}
