using System;
using System.Collections.Generic;
using System.Threading;
using Engine.Hosting;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests.Hosting;

/// <summary>
/// A headless run whose frames take no real time can wait for the scenes building on the worker, so a scene
/// comes to life on the same frame however slow the build is.
/// </summary>
public sealed class SceneBuildWaitTests
{
    /// <summary>A scene whose build waits for a gate the test opens.</summary>
    private sealed class GatedSource : ISceneSource
    {
        public readonly ManualResetEventSlim gate = new(false);

        public volatile bool built;

        public bool HasScene(string sceneName) => sceneName == "Slow";

        public IReadOnlyList<SceneObject> BuildScene(GameHost host, string sceneName, Action<float> progress)
        {
            gate.Wait(TimeSpan.FromSeconds(30));
            built = true;
            return [];
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_slow_build_comes_to_life_within_three_frames_when_the_frames_wait_for_it(bool waits)
    {
        using TestHost test = new();
        GatedSource source = new();
        test.host.scenes.source = source;
        test.backend.waitsForSceneBuilds = waits;
        SceneLoadOperation operation = test.host.scenes.LoadSceneAsync("Slow");
        // waited for, the build finishes a little after the frames start, as a busy worker's would; else not before they end
        using Timer? open = waits ? new Timer(_ => source.gate.Set(), null, 100, Timeout.Infinite) : null;

        test.Step(3);

        Assert.Null(operation.error);
        Assert.Equal(waits, operation.isDone);
        source.gate.Set();
    }

    [Fact]
    public void The_wait_gives_up_at_its_limit_and_says_so()
    {
        using TestHost test = new();
        GatedSource source = new();
        test.host.scenes.source = source;
        test.host.scenes.LoadSceneAsync("Slow");

        Assert.False(test.host.scenes.WaitForBackgroundBuilds(TimeSpan.FromMilliseconds(50)));
        source.gate.Set();
        Assert.True(test.host.scenes.WaitForBackgroundBuilds(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void The_quit_waits_for_a_build_still_running_so_nothing_of_a_stopped_host_goes_on()
    {
        TestHost test = new();
        GatedSource source = new();
        test.host.scenes.source = source;
        test.host.scenes.LoadSceneAsync("Slow");
        test.Step();
        using Timer open = new(_ => source.gate.Set(), null, 100, Timeout.Infinite);

        test.Dispose();

        Assert.True(source.built);
    }
}
