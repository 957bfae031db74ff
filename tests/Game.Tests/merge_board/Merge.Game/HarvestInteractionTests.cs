using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Scenes;
using Merge.Game.Implementation;
using Xunit;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Game.Tests.MergeBoard;

/// <summary>
/// Harvest steps on a 5 × 4 board of the shipped services: the harvest state in the save after every
/// step, the tool and its payment, the drops on the nearest fully lit free cells, and the clearing.
/// </summary>
public sealed class HarvestInteractionTests : IDisposable
{
    private readonly InteractionRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Three steps with a consumed tool: each pays one Lamp Oil, drops on the nearest lit free cell and
    /// counts in the save; the third drops its two and clears the object in the same step: the clear event
    /// while it still stands, the clear quest event, the "clear" record, and both states gone from the save.
    /// </summary>
    [Fact]
    public void HarvestsRunThroughToTheClearWithTheSaveAfterEachStep()
    {
        BoardObjectDouble tangle = rig.Place("Bramble Tangle", 2, 1);
        rig.Watch(tangle);
        rig.Stock("Lamp Oil", 5);
        HarvestInteraction harvest = rig.Harvest(3, normal: rig.Drops("Twig"), final: rig.Drops("Glow Seed", "Glow Seed"), tool: "Lamp Oil");
        Guid objectGuid = tangle.GetGuid();

        harvest.DoHarvest(tangle);
        Assert.Equal(2, rig.Remaining(tangle));
        Assert.Equal(4, rig.inventory.GetQuantity("Lamp Oil"));
        // the ring round (2, 1) starts at its top-left corner
        Assert.Equal(["Twig"], rig.On(1, 2));
        string saved = rig.SavedText();
        Assert.Contains("\"numHarvestsRemaining\":2", saved, StringComparison.Ordinal);
        Assert.Contains("\"" + objectGuid.ToString("D") + "\":", saved, StringComparison.Ordinal);

        harvest.DoHarvest(tangle);
        Assert.Equal(1, rig.Remaining(tangle));
        Assert.Equal(1, rig.HarvestStates);
        Assert.Contains("\"numHarvestsRemaining\":1", rig.SavedText(), StringComparison.Ordinal);
        Assert.Empty(rig.mergeEvents);

        harvest.DoHarvest(tangle);
        Assert.Equal(2, rig.inventory.GetQuantity("Lamp Oil"));
        Assert.Equal([("Clear", "Bramble Tangle", true)], rig.mergeEvents);
        Assert.Equal([("Clear Merge Object:Bramble Tangle", 1)], rig.questEvents);
        Assert.Null(rig.Remaining(tangle));
        Assert.Equal(0, rig.HarvestStates);
        Assert.Empty(rig.On(2, 1));
        Assert.Equal(["Glow Seed", "Glow Seed", "Twig", "Twig"], rig.Board().Values.Order());
        Assert.Equal(["Hit", "Hit", "Hit", "Collect"], tangle.cues);
        Assert.Single(rig.Records("merge_level_actions"), r => r.Contains("\\\"action\\\":\\\"clear\\\",\\\"object\\\":\\\"Bramble Tangle\\\",\\\"x\\\":2,\\\"y\\\":1", StringComparison.Ordinal));
        rig.Step();
        Assert.True(tangle.IsDestroyed());
        string cleared = rig.SavedText();
        Assert.DoesNotContain("numHarvestsRemaining", cleared, StringComparison.Ordinal);
        Assert.DoesNotContain(objectGuid.ToString("D"), cleared, StringComparison.Ordinal);
        Assert.Contains("\"harvestStateGuidsByObjectGuid\":{}", cleared, StringComparison.Ordinal);
        Assert.Empty(rig.errors);
    }

    public enum Tool
    {
        Consumed,
        Kept,
    }

    /// <summary>
    /// The tool check: a consumed tool is paid at each step, a kept one never, and too few of either refuses
    /// the step with "Need item: " and the error sound: nothing is paid, dropped or counted.
    /// </summary>
    [Theory]
    [InlineData(Tool.Consumed, 1, 3, true, 2)]
    [InlineData(Tool.Consumed, 2, 2, true, 0)]
    [InlineData(Tool.Consumed, 2, 1, false, 1)]
    [InlineData(Tool.Consumed, 1, 0, false, 0)]
    [InlineData(Tool.Kept, 1, 1, true, 1)]
    [InlineData(Tool.Kept, 2, 1, false, 1)]
    [InlineData(Tool.Kept, 1, 0, false, 0)]
    public void TheToolIsCheckedAndPaidOnlyWhenAStepSpendsIt(Tool tool, int required, int held, bool counts, int heldAfter)
    {
        BoardObjectDouble shrub = rig.Place("Dead Shrub", 0, 0);
        rig.Stock("Hatchet", held);
        HarvestInteraction harvest = rig.Harvest(2, normal: rig.Drops("Twig"), tool: "Hatchet", toolQuantity: required, consumed: tool == Tool.Consumed);

        Assert.Equal(counts, harvest.CanHarvest(shrub));
        harvest.DoHarvest(shrub);

        Assert.Equal(heldAfter, rig.inventory.GetQuantity("Hatchet"));
        Assert.Equal(counts ? 1 : 2, rig.Remaining(shrub));
        Assert.Equal(counts ? 2 : 1, rig.Board().Count);
        if (counts)
        {
            Assert.Empty(rig.texts.created);
            Assert.Equal(["Hit"], shrub.cues);
        }
        else
        {
            var refusal = Assert.Single(rig.texts.created);
            Assert.Equal("Need item: Hatchet", refusal.text);
            Assert.Equal(HarvestInteraction.RefusalColor, refusal.color);
            Assert.Equal(1.2f, refusal.scale);
            Assert.True(refusal.isWorld);
            Assert.Equal(new Vector3(0f, 0.5f, 0f), refusal.position);
            Assert.Equal(new Vector3(0f, 100f, 0f), refusal.movement);
            Assert.Equal(["Error"], shrub.cues);
        }
        // the last of a consumed tool spent
        Assert.Equal(counts && heldAfter == 0 && tool == Tool.Consumed ? 1 : 0, rig.Records("tool_empty").Length);
    }

    /// <summary>The step that spends the last of a tool records "tool_empty" once; the next step needing it, on any object, is refused.</summary>
    [Fact]
    public void SpendingTheLastToolIsRecordedOnceAndTheNextStepIsRefused()
    {
        BoardObjectDouble first = rig.Place("Boulder", 0, 0);
        BoardObjectDouble second = rig.Place("Boulder", 4, 3);
        rig.Stock("Spark Jar", 2);
        HarvestInteraction harvest = rig.Harvest(2, normal: rig.Drops("Pebble"), final: rig.Drops("Cobble"), tool: "Spark Jar");

        harvest.DoHarvest(first);
        Assert.Empty(rig.Records("tool_empty"));
        harvest.DoHarvest(second);
        string record = Assert.Single(rig.Records("tool_empty"));
        Assert.Contains("\\\"type\\\":\\\"tool_empty\\\",\\\"session_id\\\":1,\\\"item\\\":\\\"Spark Jar\\\"}", record, StringComparison.Ordinal);

        Assert.False(harvest.CanHarvest(first));
        harvest.DoHarvest(first);
        Assert.Equal("Need item: Spark Jar", Assert.Single(rig.texts.created).text);
        Assert.Equal(1, rig.Remaining(first));
        Assert.Single(rig.Records("tool_empty"));
    }

    /// <summary>
    /// With no fully lit free cell for any drop the step shows "No space. Merge objects!" with the error
    /// sound and spends and counts nothing; with a cell for one of two drops the step pays, places that one,
    /// shows the refusal for the other and counts. Dim cells never take a drop.
    /// </summary>
    [Fact]
    public void AFullBoardRefusesTheStepBeforeTheToolIsPaid()
    {
        using InteractionRig small = new(3, 1);
        BoardObjectDouble tangle = small.Place("Bramble Tangle", 1, 0);
        small.Place("Pebble", 0, 0);
        small.light.dim.Add(new Vector2Int(2, 0));
        small.Stock("Lamp Oil", 3);
        HarvestInteraction harvest = small.Harvest(2, normal: small.Drops("Twig", "Twig"), tool: "Lamp Oil");

        harvest.DoHarvest(tangle);
        Assert.Equal([(HarvestInteraction.NoSpaceText, HarvestInteraction.RefusalColor)], tangle.texts);
        Assert.Equal(["Error"], tangle.cues);
        Assert.Equal(3, small.inventory.GetQuantity("Lamp Oil"));
        Assert.Equal(2, small.Remaining(tangle));
        Assert.Empty(small.On(2, 0));

        small.light.dim.Clear();
        tangle.texts.Clear();
        tangle.cues.Clear();
        harvest.DoHarvest(tangle);
        Assert.Equal(["Twig"], small.On(2, 0));
        Assert.Equal([(HarvestInteraction.NoSpaceText, HarvestInteraction.RefusalColor)], tangle.texts);
        Assert.Equal(["Error", "Hit"], tangle.cues);
        Assert.Equal(2, small.inventory.GetQuantity("Lamp Oil"));
        Assert.Equal(1, small.Remaining(tangle));
        Assert.Empty(small.errors);
    }

    public enum Rig
    {
        None,
        Sequence,
        Normal,
        Final,
        NormalAndFinal,
    }

    /// <summary>
    /// The harvest each step of a four-step object uses: a sequence of two rigged harvests takes the first two
    /// steps and the interaction's own take the rest; a rigged normal or final harvest takes only its steps.
    /// </summary>
    [Theory]
    [InlineData(Rig.None, "Twig", "Twig", "Twig", "Oil Drop")]
    [InlineData(Rig.Sequence, "Pebble", "Cobble", "Twig", "Oil Drop")]
    [InlineData(Rig.Normal, "Silver Speck", "Silver Speck", "Silver Speck", "Oil Drop")]
    [InlineData(Rig.Final, "Twig", "Twig", "Twig", "Glow Seed")]
    [InlineData(Rig.NormalAndFinal, "Silver Speck", "Silver Speck", "Silver Speck", "Glow Seed")]
    public void RiggedHarvestsTakeTheirStepsOverTheNormalAndFinalHarvests(Rig rigged, string first, string second, string third, string fourth)
    {
        BoardObjectDouble wreck = rig.Place("Wreck Pile", 0, 0);
        if (rigged != Rig.None)
        {
            HarvestOverride rigging = wreck.sceneObject.AddComponent<HarvestOverride>();
            rigging.shouldOverrideWithHarvestSequence = rigged == Rig.Sequence;
            rigging.riggedHarvests = [rig.Rigged("Pebble"), rig.Rigged("Cobble")];
            rigging.shouldOverrideNormalHarvest = rigged is Rig.Normal or Rig.NormalAndFinal;
            rigging.riggedNormalHarvest = rig.Rigged("Silver Speck");
            rigging.shouldOverrideFinalHarvest = rigged is Rig.Final or Rig.NormalAndFinal;
            rigging.riggedFinalHarvest = rig.Rigged("Glow Seed");
        }
        HarvestInteraction harvest = rig.Harvest(4, normal: rig.Drops("Twig"), final: rig.Drops("Oil Drop"));

        List<string> dropped = new();
        for (int step = 0; step < 4; step++)
        {
            HashSet<Vector2Int> before = rig.Board().Keys.ToHashSet();
            harvest.DoHarvest(wreck);
            dropped.Add(rig.Board().Where(p => !before.Contains(p.Key)).Select(p => p.Value).Single());
        }

        Assert.Equal([first, second, third, fourth], dropped);
        Assert.Empty(rig.On(0, 0));
    }

    /// <summary>A prop marker carrying an override hands its copy to the prop made for it; the arrays are shared.</summary>
    [Fact]
    public void APropMarkerHandsItsOverrideToItsProp()
    {
        SceneObject markerObject = new("Bramble Tangle Marker");
        Lodestar.Merge.Foundation.Implementation.PropObjectMarker marker = markerObject.AddComponent<Lodestar.Merge.Foundation.Implementation.PropObjectMarker>();
        HarvestOverride authored = markerObject.AddComponent<HarvestOverride>();
        authored.shouldOverrideFinalHarvest = true;
        authored.riggedFinalHarvest = rig.Rigged("Glow Seed", "Glow Seed");
        authored.riggedHarvests = [rig.Rigged("Twig")];
        BoardObjectDouble tangle = rig.Place("Bramble Tangle", 1, 1);
        BoardObjectDouble plain = rig.Place("Bramble Tangle", 3, 1);

        marker.InitializeInstance(tangle);
        new SceneObject("Plain Marker").AddComponent<Lodestar.Merge.Foundation.Implementation.PropObjectMarker>().InitializeInstance(plain);

        HarvestOverride copy = tangle.sceneObject.GetComponent<HarvestOverride>()!;
        Assert.NotSame(authored, copy);
        Assert.True(copy.shouldOverrideFinalHarvest);
        Assert.False(copy.shouldOverrideWithHarvestSequence);
        Assert.Same(authored.riggedFinalHarvest, copy.riggedFinalHarvest);
        Assert.Same(authored.riggedHarvests, copy.riggedHarvests);
        Assert.Null(plain.sceneObject.GetComponent<HarvestOverride>());
    }

    /// <summary>
    /// A step without drops counts and pays; an empty list of possible drops with drops asked for is reported
    /// and counts the same; an object of no harvests, or a saved count below 0, is cleared at its first step
    /// without a tool check, a drop or a payment.
    /// </summary>
    [Fact]
    public void StepsWithoutDropsCountAndObjectsWithoutHarvestsClearAtOnce()
    {
        rig.Stock("Lamp Oil", 4);
        BoardObjectDouble rock = rig.Place("Loose Rock", 0, 0);
        rig.Watch(rock);
        HarvestInteraction nothing = rig.Harvest(2, normal: new RandomHarvest { numDrops = 0, possibleDrops = [rig.Resource("Pebble")] }, tool: "Lamp Oil");
        nothing.DoHarvest(rock);
        Assert.Equal(1, rig.Remaining(rock));
        Assert.Equal(3, rig.inventory.GetQuantity("Lamp Oil"));
        Assert.Equal(["Hit"], rock.cues);

        HarvestInteraction empty = rig.Harvest(2, final: new RandomHarvest { numDrops = 2 }, tool: "Lamp Oil");
        empty.DoHarvest(rock);
        Assert.Equal([HarvestInteraction.MissingPossibleDropsMessage("Loose Rock", 2)], rig.reports);
        Assert.Null(rig.Remaining(rock));
        Assert.Equal(2, rig.inventory.GetQuantity("Lamp Oil"));
        Assert.Equal([("Clear", "Loose Rock", true)], rig.mergeEvents);
        rig.errors.Clear();

        BoardObjectDouble shrub = rig.Place("Dead Shrub", 2, 2);
        rig.Watch(shrub);
        rig.Harvest(0, normal: rig.Drops("Twig"), final: rig.Drops("Twig"), tool: "Hatchet").DoHarvest(shrub);
        Assert.Equal(("Clear", "Dead Shrub", true), rig.mergeEvents[^1]);
        Assert.Empty(rig.texts.created);
        Assert.Equal(["Collect"], shrub.cues);

        BoardObjectDouble below = rig.Place("Dead Shrub", 4, 0);
        Guid belowState = rig.persistence.CreateState<HarvestState, Merge.Game.Interface.IHarvestState>().GetGuid();
        rig.persistence.MutateState(new HarvestInteraction.AddHarvestStateMutator(below.GetGuid(), belowState));
        rig.persistence.MutateState(new HarvestInteraction.SetNumHarvestsRemainingMutator(belowState, -1));
        rig.Harvest(2, normal: rig.Drops("Twig"), tool: "Hatchet").DoHarvest(below);
        Assert.Equal(("Clear", "Dead Shrub", false), rig.mergeEvents[^1]);
        Assert.Equal(3, rig.mergeEvents.Count);
        Assert.Empty(rig.Board());
        Assert.Equal(0, rig.HarvestStates);
        Assert.Empty(rig.texts.created);
        Assert.Empty(rig.errors);
    }

    /// <summary>A map entry whose harvest state is gone (a damaged save) starts the object's count afresh instead of failing.</summary>
    [Fact]
    public void AnEntryWithoutItsStateStartsTheCountAfresh()
    {
        BoardObjectDouble tangle = rig.Place("Bramble Tangle", 2, 1);
        rig.persistence.CreateSingletonState<CollectiveHarvestState, Merge.Game.Interface.ICollectiveHarvestState>();
        rig.persistence.MutateState(new HarvestInteraction.AddHarvestStateMutator(tangle.GetGuid(), Guid.NewGuid()));

        rig.Harvest(3, normal: rig.Drops("Twig")).DoHarvest(tangle);

        Assert.Equal(2, rig.Remaining(tangle));
        Assert.Equal(1, rig.HarvestStates);
        Assert.Equal(2, rig.Board().Count);
        Assert.Empty(rig.errors);
    }

    /// <summary>A tap's harvest puts the object in its level controller's queue; a second one before its turn takes it out.</summary>
    [Fact]
    public void ATapQueuesTheObjectAndASecondTapTakesItOut()
    {
        BoardObjectDouble tangle = rig.Place("Bramble Tangle", 2, 1);
        HarvestInteraction harvest = rig.Harvest(2, normal: rig.Drops("Twig"));

        harvest.Execute(tangle);
        Assert.True(rig.controller.IsHarvestScheduled(tangle));
        harvest.Execute(tangle);
        Assert.False(rig.controller.IsHarvestScheduled(tangle));
        Assert.Null(rig.Remaining(tangle));
    }
}
