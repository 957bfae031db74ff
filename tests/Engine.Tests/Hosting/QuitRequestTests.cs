/*
 * Runs the host without a practical frame limit and lets a Journal component ask for the quit from
 * a second thread during frame 3. The journal records frames and shutdown hooks in one list, so
 * its order shows when the run ended.
 */
using System.Collections.Generic;
using System.Threading;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Hosting;

/// <summary>A quit asked for from another thread, as a signal handler does, ends the run like a closed window.</summary>
public sealed class QuitRequestTests
{
    private sealed class Journal : Behaviour
    {
        public List<string> entries = new();

        protected override void OnUpdate()
        {
            entries.Add("frame " + host.time.frameCount);
            if (host.time.frameCount == 3)
            {
                Thread other = new(() => host.Quit());
                other.Start();
                // Joining makes sure the request has been made before frame 3 ends; otherwise the
                // last frame would depend on thread timing.
                other.Join();
            }
        }

        protected override void OnAppQuit() => entries.Add("quit");

        protected override void OnDestroy() => entries.Add("destroy");
    }

    [Fact]
    public void A_quit_from_another_thread_ends_an_endless_run_after_the_frame_it_came_in_and_the_quit_hooks_run()
    {
        using TestHost test = new();
        Journal journal = new SceneObject("Journal").AddComponent<Journal>();

        test.host.Run(test.backend, maxFrames: long.MaxValue);

        Assert.Equal(["frame 1", "frame 2", "frame 3", "quit", "destroy"], journal.entries);
    }
}
