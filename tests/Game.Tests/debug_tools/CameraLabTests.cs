/*
 * Runs the camera lab scene without a window, on a temporary data folder, and presses scripted
 * keys to check where the camera goes, what the lab logs and where its save lands. The constructor
 * builds the host and sorts its log into errors and lab messages; the long test then loads the
 * scene and reads both lists. Press is built on Step, which runs the frames. A separate theory
 * checks which names may serve as a developer scene's folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;
using Lodestar.Startup.Implementation;
using Test.CameraLab.Implementation;
using UI.Popup.QuitPopup.Implementation;
using Xunit;

namespace Game.Tests.DebugTools;

/// <summary>The camera lab booted headless on its own save, driven with scripted keys.</summary>
public sealed class CameraLabTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly GameHost host;
    private readonly HeadlessBackend backend = new(0.02);
    private readonly List<string> errors = new();
    private readonly List<string> said = new();

    public CameraLabTests()
    {
        host = new GameHost(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });
        // Subscribed before the scene loads, so messages from the loading itself are kept too.
        // Errors are kept whatever their text, lower levels only with the lab's prefix.
        host.log.messageReceived += entry =>
        {
            if (entry.level >= LogLevel.Error)
            {
                errors.Add(entry.message);
            }
            else if (entry.message.StartsWith("Camera Lab: ", StringComparison.Ordinal))
            {
                said.Add(entry.message);
            }
        };
        AppPlatform.Set(host, new FixedAppPlatform(data.path));
        host.content = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
    }

    public void Dispose()
    {
        // The host goes first, so the folder it saves to outlives it.
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public void The_lab_tours_then_keys_move_the_rig_and_walk_its_vertices_on_a_save_of_its_own()
    {
        host.scenes.LoadScene("Camera Lab");
        CameraLab lab = host.scenes.activeScene.FindComponent<CameraLab>()!;
        Step(until: () => said.Exists(s => s.Contains("tour finished", StringComparison.Ordinal)));
        Assert.Equal(new Vector3(4, 0, 3), lab.cameraController!.GetLookAtPosition(), new Presentation.Camera.VectorComparer(1e-4f));
        Assert.Equal(2f, lab.cameraController.GetZoom());

        Press(Key.P);
        Step(frames: 40);
        Assert.Equal(new Vector3(9, 0, -7), lab.cameraController.GetLookAtPosition(), new Presentation.Camera.VectorComparer(1e-4f));
        Press(Key.Digit2);
        Press(Key.Digit3);
        Press(Key.Backspace);
        Press(Key.Backspace);
        Press(Key.Backspace);

        Assert.Contains(said, s => s.StartsWith("Camera Lab: go to Chart Room, history Harbour > Lighthouse > Chart Room", StringComparison.Ordinal));
        // Three Backspaces give two matches: the first should leave Harbour > Lighthouse, which
        // the bracket right after Harbour rules out, and the next two leave Harbour alone.
        Assert.Equal(2, said.FindAll(s => s.StartsWith("Camera Lab: back, history Harbour (", StringComparison.Ordinal)).Count);
        Assert.NotNull(host.scenes.activeScene.FindComponent<UIQuitPopup>());
        Assert.True(File.Exists(Path.Combine(data.path, DeveloperSceneBoot.DeveloperScenesFolder, "Camera Lab", "current.wrapper")));
        Assert.False(File.Exists(Path.Combine(data.path, "current.wrapper")));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("Camera Lab", true)]
    [InlineData("Agreements_Preview-2", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../Saves", false)]
    [InlineData("a/b", false)]
    [InlineData(" Lab", false)]
    [InlineData("C:\\Lab", false)]
    public void A_scene_folder_name_is_one_plain_name(string name, bool valid) => Assert.Equal(valid, DeveloperSceneBoot.IsValidFolderName(name));

    /// <summary>
    /// One frame runs with the key down and one with it up, so the same key pressed again counts as
    /// a new press.
    /// </summary>
    private void Press(Key key)
    {
        backend.KeyDown(key);
        Step(frames: 1);
        backend.KeyUp(key);
        Step(frames: 1);
    }

    /// <summary>
    /// With a condition the frame count is ignored and at most 600 frames run; the condition is
    /// tested before each one, so one already met costs no frame.
    /// </summary>
    private void Step(int frames = 0, Func<bool>? until = null)
    {
        for (int i = 0; i < (until is null ? frames : 600) && !(until?.Invoke() ?? false); i++)
        {
            backend.Step(1, host);
        }
        Assert.True(until?.Invoke() ?? true, "the lab did not get there: " + string.Join(" | ", said) + string.Join(" | ", errors));
    }
}
