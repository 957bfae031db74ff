using System;
using System.Collections.Generic;
using System.IO;
using Engine.Raylib;
using Xunit;
using Xunit.Abstractions;

namespace Game.Window.Tests;

/// <summary>Multisampling is left off where the window's GL draws in software, and on elsewhere unless asked otherwise.</summary>
public sealed class WindowGraphicsTests
{
    private readonly ITestOutputHelper output;

    public WindowGraphicsTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The environment that asks Mesa for its software renderer, or an X server with no way to a graphics
    /// card, means software GL; a card's extension, or no X server asked at all (Wayland), means hardware.
    /// </summary>
    [Theory]
    [InlineData("", "DRI3,DRI2", false)]
    [InlineData("", "NV-GLX", false)]
    [InlineData("", "", true)]
    [InlineData("", null, false)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=1", "DRI3", true)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=true", null, true)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=0", "DRI3", false)]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=false", "DRI3", false)]
    [InlineData("GALLIUM_DRIVER=llvmpipe", "DRI3", true)]
    [InlineData("GALLIUM_DRIVER=radeonsi", "DRI3", false)]
    [InlineData("MESA_LOADER_DRIVER_OVERRIDE=kms_swrast", "DRI2", true)]
    public void Software_GL_is_expected_from_the_environment_and_the_X_server(string environment, string? extensions, bool software)
    {
        Dictionary<string, string> variables = environment.Length == 0 ? new() : new() { [environment.Split('=')[0]] = environment.Split('=')[1] };
        IReadOnlyCollection<string>? offered = extensions?.Split(',', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(software, GraphicsProbe.ExpectsSoftwareRenderer(name => variables.GetValueOrDefault(name), offered));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI Intel(R) Software Rasterizer", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void A_renderer_name_says_whether_it_draws_in_software(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsProbe.IsSoftwareRenderer(renderer));

    /// <summary>
    /// On the tests' X server (Xvfb: Mesa's software renderer) the game, which never sets the option,
    /// opens its window without multisampling, as its GL itself reports.
    /// </summary>
    [WindowFact]
    public void The_game_window_under_software_GL_is_not_multisampled()
    {
        using TempDirectory data = new("graphics");
        string shot = Path.Combine(data.path, "shot.png");
        using GameProcess game = GameProcess.Start(Display.Require(), "--scene", "Showcase", "--data", data.path, "--screenshot", shot, "--frames", "5");
        string log = game.AssertFinished(output);

        string line = Assert.Single(log.Split('\n', StringSplitOptions.TrimEntries), l => l.StartsWith("Info: The window draws with ", StringComparison.Ordinal));
        string renderer = line["Info: The window draws with ".Length..line.LastIndexOf(',')];
        Assert.True(GraphicsProbe.IsSoftwareRenderer(renderer), "the tests' display draws with " + renderer);
        Assert.EndsWith(", without multisampling.", line);
    }
}
