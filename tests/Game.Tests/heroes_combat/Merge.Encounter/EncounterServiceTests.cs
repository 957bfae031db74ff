/*
 * Checks the text key of an encounter and the status that a fight leaves behind for it. Fights run
 * through the combat simulation service of a game kept in a temporary folder, and the tests then
 * read the status back through the encounter service. No call stands between the two, so the
 * simulation itself has to lead to the stored status. A restart is played by saving, disposing the
 * game and building another over the same folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Combat.Parameter.Interface;
using Combat.Simulation.Interface;
using Game.Tests.Economy;
using Game.Tests.Foundation;
using Game.Tests.HeroesCombat.Fights;
using Merge.Encounter.Implementation;
using Merge.Encounter.Interface;
using Xunit;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.HeroesCombat.Encounters;

public sealed class EncounterIdentifierTests
{
    [Theory]
    [InlineData(3, -2, "0d5b8e0c-7a1f-4d2e-9b57-2f0e3c4a6b18:3,-2")]
    [InlineData(0, 0, "0d5b8e0c-7a1f-4d2e-9b57-2f0e3c4a6b18:0,0")]
    [InlineData(-11, 7, "0d5b8e0c-7a1f-4d2e-9b57-2f0e3c4a6b18:-11,7")]
    public void TheKeyIsTheLevelGuidThenTheCellWithItsSigns(int x, int y, string key) =>
        Assert.Equal(key, new EncounterIdentifier(TestEncounter.LevelGuid, new Vector2Int(x, y)).ToKey());
}

public sealed class EncounterServiceTests : IDisposable
{
    /// <summary>
    /// Paired with a cell that was beaten in the test level, to show that the level is part of the
    /// key.
    /// </summary>
    private static readonly Guid OtherLevel = new("6a0f2d4e-1b3c-4e5f-8a9b-0c1d2e3f4a5b");

    private readonly TempFolder data = new();
    private EconomyGame game;

    public EncounterServiceTests() => game = new EconomyGame(data.path, EconomyGame.Start);

    /// <summary>
    /// The game goes first because it works on files inside the folder.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Looked up on every use, so after a restart it answers from the new game and not from the
    /// disposed one.
    /// </summary>
    private IEncounterService store => game.Locate<IEncounterService>("EncounterServiceLocator");

    private static EncounterIdentifier At(Guid level, int x, int y) => new(level, new Vector2Int(x, y));

    /// <summary>
    /// Null stands for a false answer from the service, so Assert.Null means that no usable status
    /// was found.
    /// </summary>
    private string? StatusAt(EncounterIdentifier identifier) => store.TryGetEncounterStatus(identifier, out IEncounterStatus? status) ? status.GetIdentifier() : null;

    private sealed class Spawns : ICombatConfiguration
    {
        public IReadOnlyList<CombatCell> GetFirstTeamSpawnPositions() => new CombatCell[] { new(0, 0) };

        public IReadOnlyList<CombatCell> GetSecondTeamSpawnPositions() => new CombatCell[] { new(2, 0) };
    }

    /// <summary>
    /// Only the hero's third argument depends on the wanted outcome, 50 to win and 1 to lose; the
    /// mite stays the same. The outcome is simulated, not forced, so a change to these numbers can
    /// turn a win into a loss.
    /// </summary>
    private ICombatSimulationResult Fight(IEncounter encounter, bool win)
    {
        TestUnit hero = new("Hero", 20, win ? 50 : 1, 1, new TestAction("Swing", 2, 1, 1f));
        TestUnit mite = new("Mite", 30, 4, 1, new TestAction("Bite", 1, 0, 1f));
        TestReward reward = new(new[] { game.Stack("Silver", 10) }, Array.Empty<Lodestar.Item.Foundation.Interface.ItemStack>());
        return game.Locate<ICombatSimulationService>("CombatSimulationServiceLocator")
            .GetResult(encounter, new Spawns(), new ICombatUnitInfo?[] { hero }, new ICombatUnitInfo?[] { mite }, reward);
    }

    [Fact]
    public void AVictoryMarksOnlyItsOwnEncounterBeatenAndADefeatLeavesNoEntry()
    {
        Assert.True(Fight(new TestEncounter("Near Ford", 3, -2), win: true).IsVictory());
        Assert.False(Fight(new TestEncounter("Far Ford", 5, 5), win: false).IsVictory());

        Assert.Equal("Defeated", StatusAt(At(TestEncounter.LevelGuid, 3, -2)));
        Assert.Null(StatusAt(At(TestEncounter.LevelGuid, 5, 5)));
        // the same cell in another level, and a neighbouring cell, stand apart
        Assert.Null(StatusAt(At(OtherLevel, 3, -2)));
        // Differs from the beaten cell 3,-2 by the sign alone, so a key that dropped signs would
        // fail here.
        Assert.Null(StatusAt(At(TestEncounter.LevelGuid, 3, 2)));
        Assert.Empty(game.errors);
    }

    [Fact]
    public void TheStatusOutlivesARestartUntilItIsCleared()
    {
        EncounterIdentifier beaten = At(TestEncounter.LevelGuid, 4, 3);
        Fight(new TestEncounter("Ford", 4, 3), win: true);
        // The status has to be on disk before the game is disposed, since the next one knows only
        // what the folder holds.
        game.Save();
        game.Dispose();
        game = new EconomyGame(data.path, EconomyGame.Start);
        Assert.Equal("Defeated", StatusAt(beaten));

        store.ClearEncounterStatus(beaten);
        store.ClearEncounterStatus(beaten); // clearing an absent entry is harmless
        Assert.Null(StatusAt(beaten));
        Assert.Empty(game.errors);
    }

    [Fact]
    public void AStoredStatusTheFolderDoesNotKnowReadsAsNone()
    {
        EncounterIdentifier identifier = At(TestEncounter.LevelGuid, 1, 1);
        // Writes the status straight into the state without a fight, the way to store an
        // identifier that no status definition matches.
        game.persistence.MutateState(new EncounterService.SetEncounterStatusMutator(identifier, "Vanished"));
        Assert.Null(StatusAt(identifier));
    }

    [Fact]
    public void ASaveMadeBeforeTheStoreGetsAnEmptyOneAndKeepsEverythingElse()
    {
        game.Grant(Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior.ExceedLimit, ("Silver", 7));
        // Read back instead of assumed to be 7, so the test does not depend on what the starting
        // state already holds.
        int silver = game.inventory.GetQuantity("Silver");
        game.Save();
        game.Dispose();

        // take the encounter state out of the state file, as a save of an older build would be
        string stateFile = Directory.GetFiles(data.path, "state_*.dat").Single();
        JsonObject root = JsonNode.Parse(File.ReadAllText(stateFile))!.AsObject();
        int removed = 0;
        foreach (KeyValuePair<string, JsonNode?> entry in root.ToList())
        {
            JsonArray list = entry.Value!.AsArray();
            // The list is copied because entries are removed from the array while the loop runs.
            foreach (JsonNode? wrapper in list.ToList())
            {
                // The encounter state is recognised by this property name, so renaming the
                // property breaks the match.
                if (wrapper!["state"]?["statusIdentifiersByEncounterIdentifier"] is not null)
                {
                    list.Remove(wrapper);
                    removed++;
                }
            }
        }
        // Guards the test itself: with nothing removed, the rest would pass without trying an old
        // save.
        Assert.Equal(1, removed);
        File.WriteAllText(stateFile, root.ToJsonString());
        // Backups written before the edit could still hold the removed state, so they must be gone
        // before the restart.
        foreach (string backup in Directory.GetFiles(data.path, "*.bak"))
        {
            File.Delete(backup);
        }

        game = new EconomyGame(data.path, EconomyGame.Start);
        Assert.NotNull(game.persistence.GetSingletonState<IEncounterState>());
        Assert.Equal(silver, game.inventory.GetQuantity("Silver"));
        // A fight shows that the newly made state also takes entries and is not merely present.
        Fight(new TestEncounter("Ford", 2, 2), win: true);
        Assert.Equal("Defeated", StatusAt(At(TestEncounter.LevelGuid, 2, 2)));
        Assert.Empty(game.errors);
    }
}
