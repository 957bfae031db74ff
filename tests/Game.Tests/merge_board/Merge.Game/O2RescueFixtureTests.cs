/*
 * Plays an input script from the fixtures folder through a headless game whose data folder starts
 * empty. Frames run until the script reports its end, the live world is checked next, and the
 * state file is read as raw text only after the using block has closed the game. Hero and party
 * entries are tied together by comparing the guids that two regular expressions cut from that
 * text.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Campaign.World.Implementation;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.MergeBoard;

/// <summary>The shipped O2 script on a fresh folder, headless at 60 frames a second: Lirra is freed, joins the party and her cocoon leaves the save.</summary>
public sealed class O2RescueFixtureTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void TheScriptFreesLirraIntoTheSecondPartySlotAndTheCocoonLeavesTheSave()
    {
        Assert.True(InputScript.TryParse(File.ReadAllText(Fixture("o2-rescue-lirra.input")), out InputScript script, out string problem), problem);
        using (HeadlessGame game = new(data.path))
        {
            game.backend.frameSeconds = 1.0 / 60.0;
            ScriptedInputBackend scripted = new(game.backend, script);
            int frame = 0;
            // The bound is about 333 seconds of game time (20000 / 60), so a script that stalls
            // leaves the loop and fails below with the collected errors.
            for (; frame < 20000 && !scripted.isFinished; frame++)
            {
                Assert.True(game.host.scenes.WaitForBackgroundBuilds(TimeSpan.FromSeconds(60)), "a scene build hung");
                game.host.RunFrame(game.backend.frameSeconds, scripted);
            }
            output.WriteLine("script finished at frame " + frame + "; errors: " + string.Join(" | ", game.errors));
            Assert.True(scripted.isFinished, "the script did not play to its end; errors: " + string.Join(" | ", game.errors));
            // Two more seconds of game time (120 / 60) pass before the world is inspected.
            for (int i = 0; i < 120; i++)
            {
                game.host.RunFrame(game.backend.frameSeconds, scripted);
            }
            CampaignWorldController world = game.FindCampaignWorld();
            Assert.True(world.sceneObject.activeInHierarchy, "the campaign world should be current again after Confirm");
            Assert.DoesNotContain(world.gridController!.GetObjects(), o => o.GetData()!.GetName() == "Lirra Cocoon");
            Assert.Empty(game.errors);
        }

        // Single throws when there is no state file or more than one.
        string saved = File.ReadAllText(Directory.GetFiles(data.path, "state_*.dat").Single());
        Match lirra = Regex.Match(saved, "\"heroStateGuidsByHeroName\":\\{[^}]*\"Lirra\":\"([0-9a-f-]{36})\"");
        Assert.True(lirra.Success, "the save holds no hero state of Lirra");
        // The first slot must hold a guid too, because the pattern needs one right before the
        // captured second.
        Match party = Regex.Match(saved, "\"heroStateGuids\":\\[\"[0-9a-f-]{36}\",\"([0-9a-f-]{36})\"");
        Assert.True(party.Success, "the campaign party has no second slot filled");
        Assert.Equal(lirra.Groups[1].Value, party.Groups[1].Value);
        Assert.DoesNotContain("\"dataParameterKey\":\"Lirra Cocoon\"", saved, StringComparison.Ordinal);
    }

    private static string Fixture(string name)
    {
        // Climbs from the test's output folder towards the root; Parent is null there, which ends
        // the search.
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "tests", "fixtures", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("No tests/fixtures/" + name + " above " + AppContext.BaseDirectory);
    }
}
