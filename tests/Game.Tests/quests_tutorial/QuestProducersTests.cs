using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Constants.Interface;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.GameEvent.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.Quest.Foundation.Interface;
using Lodestar.Quest.Registry.Interface;
using Lodestar.Quest.State.Interface;
using Xunit;

namespace Game.Tests.QuestsTutorial;

/// <summary>
/// The shipped first-light-claim script played headless on a fresh folder (O1 to its end, Return, Quests, Claim on
/// First Light, the daily tab): every quest event the real game actions of the run produce, and the claim's effect.
/// Crafting is not part of it (its events come with the craft menu).
/// </summary>
public sealed class QuestProducersTests : IGameEventListener<IQuestEvent>
{
    private readonly List<string> heard = new();

    void IGameEventListener<IQuestEvent>.HandleEvent(IQuestEvent gameEvent) => heard.Add(gameEvent.GetSignature().GetKey() + " " + gameEvent.GetProgressDelta());

    /// <summary>
    /// Each action and the event it produced (key = type, then the argument's name; delta): a collect pays Timber
    /// when its icons land; each harvest pays Lamp Oil and the last clears the tangle; the finish goes out once; the
    /// base's first build sends each placed structure at its level; the claim's gains are collected too. The script
    /// cut before the claim ends with 30 Silver less and First Light unclaimed.
    /// </summary>
    [Fact]
    public void TheScriptsRealActionsProduceTheirQuestEventsAndTheClaimPaysFirstLight()
    {
        string[] lines = File.ReadAllLines(Fixture("first-light-claim.input"));
        using TempFolder full = new(), cut = new();

        (int silver, int claims, int firstLightProgress) claimed = Play(lines, full.path, listen: true);
        List<string> events = new(heard);
        (int silver, int claims, int _) before = Play(lines.TakeWhile(l => !l.Contains("First Light/Claim Button", StringComparison.Ordinal) || l.Contains(" wait ", StringComparison.Ordinal)).ToArray(), cut.path, listen: false);

        // (action, event) in the order they happened
        string[] table =
        [
            "Collect Item:Timber 1",                      // the Twig at (0, 4), credited as its icon lands
            "Clear Merge Object:Bramble Tangle 1",         // the second harvest of the tangle at (5, 4) clears it
            "Clear Merge Object:Bramble Tangle 1",         // the tangle at (5, 3)
            "Finish Exploration Level 1",                  // the last objective met
            "Build Structure:Lamp House 1",                // the first visit builds the base at the template's levels
            "Build Structure:Workshop 1",
            "Build Structure:Kiln 0",                      // a staked lot is placed at level 0
            "Collect Item:Renown 30",                      // First Light's reward: Renown has no counter and is credited at once,
            "Collect Item:Silver 1",                       // Silver one coin per icon as the icons land
        ];
        int at = 0;
        foreach (string expected in table)
        {
            at = events.IndexOf(expected, at);
            Assert.True(at >= 0, "missing, or out of order: " + expected + " in " + string.Join(" | ", events));
            at++;
        }
        Assert.Single(events, e => e.StartsWith("Finish Exploration Level", StringComparison.Ordinal));
        Assert.Equal(8, events.Count(e => e.StartsWith("Build Structure:", StringComparison.Ordinal)));
        Assert.Equal(30, events.Count(e => e == "Collect Item:Silver 1"));
        Assert.Equal((1, 1), (claimed.claims, claimed.firstLightProgress));
        Assert.Equal(0, before.claims);
        Assert.Equal(30, claimed.silver - before.silver);
    }

    private (int silver, int claims, int progress) Play(string[] lines, string dataPath, bool listen)
    {
        Assert.True(InputScript.TryParse(string.Join("\n", lines), out InputScript script, out string problem), problem);
        using HeadlessGame game = new(dataPath);
        game.backend.frameSeconds = 1.0 / 60.0;
        ScriptedInputBackend scripted = new(game.backend, script);
        bool listening = !listen;
        for (int frame = 0; frame < 40000 && !(scripted.isFinished && listening); frame++)
        {
            Assert.True(game.host.scenes.WaitForBackgroundBuilds(TimeSpan.FromSeconds(60)), "a scene build hung");
            game.host.RunFrame(game.backend.frameSeconds, scripted);
            if (!listening && game.initializer?.currentRun is not null && game.host.scenes.GetSceneByName("Main") is not null)
            {
                listening = TryListen(game);
            }
        }
        Assert.True(scripted.isFinished, "the script did not play to its end; errors: " + string.Join(" | ", game.errors));
        for (int frame = 0; frame < 300; frame++)
        {
            game.host.RunFrame(game.backend.frameSeconds, scripted);
        }
        Assert.Empty(game.errors);
        IQuestStateService quests = Locate<QuestStateServiceLocator>(game).Get();
        Assert.True(Locate<QuestRegistryServiceLocator>(game).Get().TryGetQuest("First Light", out IQuest? firstLight));
        int claims = quests.AreAllQuestRewardsClaimed(firstLight) ? 1 : 0;
        return (Locate<PlayerInventoryServiceLocator>(game).Get().GetInventory().GetQuantity("Silver"), claims, quests.GetProgress(firstLight));
    }

    /// <summary>Listens under every key a producer can make from the shipped definitions.</summary>
    private bool TryListen(HeadlessGame game)
    {
        IConstantParametersService constants = Locate<ConstantParametersServiceLocator>(game).Get();
        if (constants.GetCollectItemQuestEventType() is not { } collect)
        {
            return false;
        }
        IGameEventService bus = Locate<GameEventServiceLocator>(game).Get();
        (IQuestEventType? type, string folder)[] byFolder =
        [
            (collect, "Items"), (constants.GetBuildStructureQuestEventType(), "Structures"), (constants.GetClearMergeObjectQuestEventType(), "Merge Objects"),
        ];
        foreach ((IQuestEventType? type, string folder) in byFolder)
        {
            foreach (string name in game.host.content.ListResources(folder))
            {
                bus.AddListener<IQuestEvent>(new QuestEventSignature(type!, [new SceneObject(name)]), this);
            }
        }
        bus.AddListener<IQuestEvent>(new QuestEventSignature(constants.GetFinishExplorationLevelQuestEventType()!, []), this);
        bus.AddListener<IQuestEvent>(new QuestEventSignature(constants.GetUnlockHeroQuestEventType()!, []), this);
        return true;
    }

    private static T Locate<T>(HeadlessGame game)
        where T : Engine.Content.DataAsset => game.host.content.LoadAsset<T>("assets/locators/" + typeof(T).Name);

    private static string Fixture(string name) => Path.Combine(ShippedServicesTests.RepositoryContent(), "..", "tests", "fixtures", name);
}
