/*
 * Loads the real Sandbox scene from the content folder above the test binaries, steps it, and
 * checks a few of its objects and that no error was logged.
 */
using System;
using System.IO;
using Engine.Content;
using Engine.Device;
using Engine.Scenes;
using Xunit;

namespace Engine.Tests;

public sealed class ContentShippedSceneTests
{
    /// <summary>The engine-only sandbox scene the desktop program runs headless must keep loading.</summary>
    [Fact]
    public void SandboxScene_LoadsAndRunsWithoutErrors()
    {
        using TestHost test = new();
        int faults = 0;
        // Subscribed before the library is opened and the scene loaded, so errors logged during
        // loading count as well as those from the steps.
        test.host.log.messageReceived += entry => faults += entry.level >= LogLevel.Error ? 1 : 0;
        test.host.content = ContentLibrary.Open(FindContentFolder());

        Scene sandbox = test.host.scenes.LoadScene("Sandbox");
        test.Step(100);

        Assert.NotNull(sandbox.FindRoot("World")!.Find("Stack/Top"));
        Assert.False(sandbox.FindRoot("World")!.Find("Hidden")!.activeSelf);
        Assert.Equal(0, faults);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root and takes the first content
    /// folder that holds the Sandbox scene. Looking for that file, not just the folder name, passes
    /// over any other folder called content on the way.
    /// </summary>
    internal static string FindContentFolder()
    {
        for (DirectoryInfo? walk = new(AppContext.BaseDirectory); walk is not null; walk = walk.Parent)
        {
            string candidate = Path.Combine(walk.FullName, "content", "scenes", "Sandbox.scene.json");
            if (File.Exists(candidate))
            {
                return Path.Combine(walk.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("No content/ folder with the Sandbox scene above " + AppContext.BaseDirectory);
    }
}
