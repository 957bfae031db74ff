using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Game.Window.Tests;

/// <summary>
/// The home base's loop in a real window from a fresh data folder, played by the shipped script: the Sawpit and the
/// Quarry collected, the Lamp House selected (its full tank takes nothing), upgraded from its context menu and built
/// within the script's frames, which the window paces to 60 a second. The picture stays under lodestar-screens.
/// </summary>
public sealed class BaseLoopWindowTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string data = Path.Combine(Path.GetTempPath(), "lodestar-base-loop-" + Guid.NewGuid().ToString("N"));

    public BaseLoopWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [WindowFact]
    public void The_shipped_script_collects_and_upgrades_the_Lamp_House_to_level_2_in_the_window()
    {
        string script = Path.Combine(GameProcess.RepositoryRoot, "tests", "fixtures", "base-collect-upgrade.input");
        string shot = Path.Combine(GameProcess.ScreensFolder, "base-loop-upgraded.png");
        File.Delete(shot);
        using (GameProcess game = GameProcess.Start(Display.Require(), "--data", data, "--input-script", script, "--frames", "3000", "--screenshot", shot))
        {
            // 3000 frames are 50 s at 60 a second; a shared machine's software renderer draws fewer, so it may take longer
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(6)), "the program did not finish:\n" + game.log);
            output.WriteLine(game.log);
            Assert.Equal(0, game.exitCode);
            Assert.DoesNotContain("Error:", game.log, StringComparison.Ordinal);
        }
        output.WriteLine("kept " + shot);
        using (Picture upgraded = new(shot))
        {
            Assert.False(upgraded.IsOneColour());
        }
        (Dictionary<string, int> items, Dictionary<string, int> levels) = Read(FirstBoardLayout.StateFile(data));
        Assert.Equal((11, 21), (items["Timber"], items["Stone"]));
        Assert.Equal(2, levels["Lamp House"]);
        Assert.Equal(1, levels["Sawpit"]);
    }

    /// <summary>The main inventory's quantities by item name, and each structure's level by its name, as the state file holds them.</summary>
    private static (Dictionary<string, int> items, Dictionary<string, int> levels) Read(string stateFile)
    {
        using JsonDocument save = JsonDocument.Parse(stateFile);
        List<JsonElement> states = save.RootElement.EnumerateObject().SelectMany(e => e.Value.EnumerateArray()).Select(w => w.GetProperty("state")).ToList();
        Dictionary<string, int> levels = states.Where(s => s.TryGetProperty("structureName", out _))
            .ToDictionary(s => s.GetProperty("structureName").GetString()!, s => s.GetProperty("level").GetInt32());
        Dictionary<string, int> items = new();
        foreach (JsonElement state in states)
        {
            if (state.TryGetProperty("quantitiesByItemName", out JsonElement quantities) && quantities.ValueKind == JsonValueKind.Object
                && quantities.TryGetProperty("Timber", out _))
            {
                foreach (JsonProperty item in quantities.EnumerateObject())
                {
                    items[item.Name] = item.Value.GetInt32();
                }
            }
        }
        return (items, levels);
    }
}
