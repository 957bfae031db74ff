/*
 * Checks how routines start, wait, resume and end. Make supplies a host and a live owner; a test
 * hands an iterator to the owner's StartRoutine, steps frames by hand and looks at what the
 * iterator body recorded. Since the body advances only inside StartRoutine and Step, the exact
 * frame in which each piece runs can be asserted. The caller of Make owns the returned host and
 * disposes it with a using block.
 */
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Scenes;

public sealed class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; routines need an owner whose enabled state and lifetime they
    /// follow.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    private static (TestHost test, Host owner) Make(double frameSeconds = 0.1)
    {
        TestHost test = new(frameSeconds);
        Host owner = new SceneObject("owner").AddComponent<Host>();
        // One frame passes first, so the owner has already been started when a test begins to
        // count frames.
        test.Step();
        return (test, owner);
    }

    /// <summary>
    /// Waits once on whatever it is given and then records the frame number, so an empty list means
    /// the wait is still running.
    /// </summary>
    private static IEnumerator WaitThenMark(object wait, List<long> marks, TestHost test)
    {
        yield return wait;
        marks.Add(test.host.time.frameCount);
    }

    [Theory]
    // 1 second of game time at 0.1 s frames: scale 1 → 10 frames, scale 0.5 → 20 frames
    [InlineData(1.0f, 10)]
    [InlineData(0.5f, 20)]
    public void Game_time_waits_follow_the_time_scale(float scale, int frames)
    {
        (TestHost test, Host owner) = Make();
        using (test)
        {
            test.host.time.timeScale = scale;
            List<long> marks = new();
            long start = test.host.time.frameCount;
            owner.StartRoutine(WaitThenMark(new WaitForSeconds(1f), marks, test));
            // Stops one frame short to catch a wait that ends early. At scale 0.5 a frame adds
            // 0.05 s, so 19 frames give 0.95 s and the twentieth completes the second.
            test.Step(frames - 1);
            Assert.Empty(marks);
            test.Step();
            Assert.Equal(new[] { start + frames }, marks);
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_but_not_real_time_waits()
    {
        (TestHost test, Host owner) = Make();
        using (test)
        {
            test.host.time.timeScale = 0f;
            List<long> scaled = new();
            List<long> real = new();
            owner.StartRoutine(WaitThenMark(new WaitForSeconds(0.5f), scaled, test));
            owner.StartRoutine(WaitThenMark(new WaitForSecondsRealtime(0.5f), real, test));
            // A hundred frames of 0.1 s make 10 s, well past the half second both routines wait
            // for, so only the time scale can be holding the first one back.
            test.Step(100);
            Assert.Empty(scaled);
            Assert.Single(real);
            Assert.Equal(0f, test.host.time.deltaTime);
        }
    }

    /// <summary>
    /// Fixes which parts of a routine share a frame: "a" runs inside StartRoutine, and everything
    /// after the first yield runs within a single Step.
    /// </summary>
    [Fact]
    public void Routines_run_to_the_first_yield_at_once_and_resume_one_frame_later()
    {
        (TestHost test, Host owner) = Make();
        using (test)
        {
            List<string> log = new();
            IEnumerator Body()
            {
                log.Add("a");
                yield return null;
                log.Add("b");
                // A nested iterator that finishes without waiting costs no frame: "c" and "d"
                // follow "b" directly.
                yield return Nested();
                log.Add("d");
                // Resumes at the end of the frame already under way, so "e" needs no second Step.
                yield return WaitForEndOfFrame.Instance;
                log.Add("e");
            }

            IEnumerator Nested()
            {
                log.Add("c");
                // Makes the method an iterator although it never yields a value.
                yield break;
            }

            Routine routine = owner.StartRoutine(Body());
            Assert.Equal(new[] { "a" }, log);
            test.Step();
            Assert.Equal(new[] { "a", "b", "c", "d", "e" }, log);
            Assert.True(routine.isDone);
        }
    }

    [Fact]
    public void Conditions_tasks_and_other_routines_can_be_awaited()
    {
        (TestHost test, Host owner) = Make();
        using (test)
        {
            bool flag = false;
            TaskCompletionSource source = new();
            List<string> log = new();
            IEnumerator Waiter()
            {
                // The lambda captures the variable, so the change made by the test between steps
                // is seen at the next check.
                yield return new WaitUntil(() => flag);
                log.Add("flag");
                yield return source.Task;
                log.Add("task");
            }

            Routine first = owner.StartRoutine(Waiter());
            IEnumerator Follower()
            {
                // Waits on a routine that was started separately and is already running.
                yield return first;
                log.Add("after");
            }

            owner.StartRoutine(Follower());
            test.Step(3);
            Assert.Empty(log);
            flag = true;
            test.Step();
            // Only the first wait is over: the task is still incomplete, and the follower needs
            // the whole first routine to end.
            Assert.Equal(new[] { "flag" }, log);
            source.SetResult();
            // Two frames leave room for the task to be noticed and for the follower to resume
            // after it; the test fixes their order, not the exact frame of each.
            test.Step(2);
            Assert.Equal(new[] { "flag", "task", "after" }, log);
        }
    }

    /// <summary>A routine cut short still runs its finally blocks (inner first), so it can give back what it holds.</summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Routines_stop_with_their_owner(string how)
    {
        (TestHost test, Host owner) = Make();
        using (test)
        {
            int ticks = 0;
            List<string> released = new();
            IEnumerator Forever()
            {
                try
                {
                    while (true)
                    {
                        ticks++;
                        yield return null;
                    }
                }
                finally
                {
                    released.Add("inner");
                }
            }

            IEnumerator Outer()
            {
                try
                {
                    yield return Forever();
                }
                finally
                {
                    released.Add("outer");
                }
            }

            Routine routine = owner.StartRoutine(Outer());
            test.Step(2);
            // One tick comes from StartRoutine, which runs through the outer iterator into the
            // inner one, and two from the steps.
            Assert.Equal(3, ticks);
            switch (how)
            {
                case "stop":
                    routine.Stop();
                    break;
                case "disable":
                    owner.enabled = false;
                    break;
                case "deactivate":
                    owner.sceneObject.SetActive(false);
                    break;
                default:
                    // The object is destroyed only when the frame is stepped, yet the tick count
                    // must stay at three, so the routine may not run during that last frame.
                    EngineObject.Destroy(owner.sceneObject);
                    break;
            }
            test.Step(3);
            Assert.True(routine.isDone);
            Assert.Equal(3, ticks);
            // Each block runs exactly once, inner before outer, whichever way the routine was
            // ended.
            Assert.Equal(new[] { "inner", "outer" }, released);
            if (how == "disable")
            {
                // re-enabling does not revive a stopped routine
                owner.enabled = true;
                test.Step(2);
                Assert.Equal(3, ticks);
            }
        }
    }
}
