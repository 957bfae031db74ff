using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Campaign.World.Implementation;
using Engine.Device;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Foundation.Startup;
using Lodestar.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Persistence.Interface;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Foundation;

/// <summary>
/// The shipped first-mission script played headless on a small disk of its own that fills up while the
/// mission is played and frees again before its end, on each back end, with the device's own install id.
/// </summary>
public sealed class FullDiskPlaythroughTests
{
    private readonly ITestOutputHelper output;

    public FullDiskPlaythroughTests(ITestOutputHelper output) => this.output = output;

    /// <param name="fullAtStart">
    /// The disk is full from the start instead: the new player's save and the install id cannot be written
    /// at first, and each says so once; both land once there is room.
    /// </param>
    [SmallDiskTheory]
    [InlineData(StorageKind.Json, false)]
    [InlineData(StorageKind.DocStore, false)]
    [InlineData(StorageKind.Json, true)]
    [InlineData(StorageKind.DocStore, true)]
    public void A_disk_that_fills_and_frees_mid_mission_costs_one_report_and_leaves_the_save_whole(StorageKind storage, bool fullAtStart)
    {
        using SmallDisk disk = new(4096);
        using ContentCopy? content = storage == StorageKind.DocStore
            ? new ContentCopy().Replace("assets/settings/Foundation.asset.json", "\"blueprints/services/JSONPersistenceService\"", "\"blueprints/services/DocStorePersistenceService\"")
            : null;
        Assert.True(InputScript.TryParse(File.ReadAllText(Fixture("o1-playthrough.input")), out InputScript script, out string problem), problem);
        string id;
        Dictionary<string, string> board;
        List<string> reports;
        using (HeadlessGame game = Game(disk.path, content))
        {
            game.backend.frameSeconds = 1.0 / 60.0;
            ScriptedInputBackend scripted = new(game.backend, script);
            string? filler = fullAtStart ? disk.Fill() : null;
            int frame = 0;
            for (int after = 0; frame < 40000 && after < 300; frame++)
            {
                Assert.True(game.host.scenes.WaitForBackgroundBuilds(TimeSpan.FromSeconds(60)), "a scene build hung");
                game.host.RunFrame(game.backend.frameSeconds, scripted);
                // the disk fills once the mission is under way (the menu accepted, the first merge made) and frees
                // before its last harvests, five seconds of play later
                if (frame == 400 && !fullAtStart)
                {
                    filler = disk.Fill();
                }
                else if (frame == 700)
                {
                    File.Delete(filler!);
                    // a transaction the database could not roll back on the full disk must not be left for the
                    // finalizer thread, whose clean-up of it throws and ends the process
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }
                after += scripted.isFinished && frame > 700 ? 1 : 0;
            }
            Assert.True(scripted.isFinished, "the script did not play to its end; errors: " + string.Join(" | ", game.errors));
            id = AppPlatform.For(game.host).deviceUniqueIdentifier;
            CampaignWorldController world = game.FindCampaignWorld();
            Assert.Equal([1, 2, 1], Progress(game, world));
            board = Board(world);
            reports = [.. game.errors, .. game.warnings];
        }

        string[] files = Directory.GetFiles(disk.path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        output.WriteLine($"{storage}{(fullAtStart ? ", full at the start" : string.Empty)}: reports: {string.Join(" | ", reports.Select(r => r.Split('\n')[0]))}");
        output.WriteLine($"{storage}: on disk: {string.Join(", ", files)}");
        if (fullAtStart)
        {
            Assert.Equal(2, reports.Count);
            Assert.Contains(reports, r => r.StartsWith("The install id could not be saved to ", StringComparison.Ordinal) && r.EndsWith("; it is written again with the save until it lands", StringComparison.Ordinal));
            reports.RemoveAll(r => r.StartsWith("The install id ", StringComparison.Ordinal));
        }
        // one report: the autosave (or the new save's creation) that met the full disk, with what happens next
        string report = Assert.Single(reports);
        Assert.StartsWith((fullAtStart ? "Failed to create save file at: " : "Failed to write save file at: ") + Path.Combine(disk.path, "current.wrapper") + " (", report, StringComparison.Ordinal);
        // the reason is the disk's own, on the database too (not a fault of its rollback after it)
        Assert.Contains("(No space left on device : '" + disk.path, report, StringComparison.Ordinal);
        Assert.Contains("; the save is retried every 1 s and the game goes on.", report, StringComparison.Ordinal);
        Assert.DoesNotContain(files, f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.Contains(".reading", StringComparison.Ordinal));
        Assert.Equal(id, File.ReadAllText(Path.Combine(disk.path, DeviceFacilities.InstallIdFileName)).Trim());

        // the next start reads the whole save: the board as it was left, the same install id, nothing to report
        using HeadlessGame again = Game(disk.path, content).Boot();
        again.Step(300);
        Assert.Equal(board, Board(again.FindCampaignWorld()));
        Assert.Equal(id, AppPlatform.For(again.host).deviceUniqueIdentifier);
        Assert.Empty(again.errors);
        Assert.Empty(again.warnings);
    }

    /// <summary>The shipped game on that folder, with the device's own platform facts (its install id) in place of fixed ones.</summary>
    private static HeadlessGame Game(string folder, ContentCopy? content)
    {
        HeadlessGame game = new(folder, contentFolder: content?.path);
        AppPlatform.Set(game.host, new DeviceAppPlatform(game.host.device));
        return game;
    }

    private static int[] Progress(HeadlessGame game, CampaignWorldController world)
    {
        IPersistenceService persistence = game.host.content.LoadAsset<PersistenceServiceLocator>("assets/locators/PersistenceServiceLocator").Get();
        IMergeLevelState state = persistence.GetStateByGUID<IMergeLevelState>(world.mergeLevelController!.mergeLevelStateGuid)!;
        return Enumerable.Range(0, 3).Select(state.GetObjectiveProgress).ToArray();
    }

    private static Dictionary<string, string> Board(CampaignWorldController world) =>
        world.gridController!.GetObjects().ToDictionary(
            o => "(" + o.GetGridTenant().GetGridPlacement().coordinate.x + ", " + o.GetGridTenant().GetGridPlacement().coordinate.y + ")",
            o => o.GetData()!.GetName());

    private static string Fixture(string name)
    {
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
