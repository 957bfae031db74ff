/*
 * Checks what merge and light objectives report as their quantity, target, stage picture and
 * beacon cells. The constructor writes two views and two targets as JSON into a temporary folder
 * and then opens the host's content library on it, so the targets can be looked up by name. xUnit
 * builds a new instance for each test case, so no case sees another's folder or host.
 */
using System;
using System.IO;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using FloodfillLighting.Implementation;
using Game.Tests.Foundation;
using Merge.Event.Implementation;
using Merge.Objective.Implementation;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>The objective kinds over a small content folder of their own: a target pictured by its view and one that is not.</summary>
public sealed class ExplorationObjectiveTests : IDisposable
{
    private readonly TempFolder content = new();
    private readonly GameHost host = new(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });

    public ExplorationObjectiveTests()
    {
        // The two views differ only in the renderTextureStageObjectReference component, so that
        // component alone decides whether an objective is pictured.
        Write("blueprints/Pictured View.blueprint.json", """{ "name": "Pictured View", "components": [ { "type": "objectView" }, { "type": "renderTextureStageObjectReference" } ] }""");
        Write("blueprints/Plain View.blueprint.json", """{ "name": "Plain View", "components": [ { "type": "objectView" } ] }""");
        // A target reaches its view by blueprint path, so the objective has to go from target to
        // view to find the stage component.
        Write("resources/Targets/Pictured.blueprint.json", """{ "name": "Pictured", "components": [ { "type": "gridLabObjectData", "view": { "blueprint": "blueprints/Pictured View" } } ] }""");
        Write("resources/Targets/Plain.blueprint.json", """{ "name": "Plain", "components": [ { "type": "gridLabObjectData", "view": { "blueprint": "blueprints/Plain View" } } ] }""");
        host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);
    }

    public void Dispose()
    {
        // The host goes first, since its content library was opened on the folder deleted next.
        host.Dispose();
        content.Dispose();
    }

    /// <summary>A merge objective needs its quantity and is pictured by its target's view only when that view carries a stage object.</summary>
    [Theory]
    [InlineData("Pictured", 3, true)]
    [InlineData("Plain", 1, false)]
    public void AMergeObjectiveNeedsItsQuantityAndIsPicturedByItsTargetsView(string target, int quantity, bool pictured)
    {
        ExplorationMergeObjective objective = new SceneObject("Objective").AddComponent<ExplorationMergeObjective>();
        objective.mergeEventType = new MergeEventType { name = "Combine" };
        objective.quantity = quantity;
        objective.target = Target(target);

        Assert.Equal(quantity, objective.GetRequiredQuantity());
        Assert.Equal(target, objective.GetTarget()!.GetName());
        Assert.Equal(pictured, objective.TryGetRenderTextureStageObjectReference(out var stage));
        // The out value must agree with the returned flag: a stage on true, null on false.
        Assert.Equal(pictured, stage is not null);
        Assert.False(objective.TryGetBeaconPositions(out var positions));
        Assert.Null(positions);
    }

    /// <summary>A light objective needs one reveal, is never pictured and marks its own cell.</summary>
    [Fact]
    public void ALightObjectiveNeedsOneRevealAndMarksItsCell()
    {
        ExplorationFloodfillLightObjective objective = new SceneObject("Objective").AddComponent<ExplorationFloodfillLightObjective>();
        objective.floodfillLightEventType = new FloodfillLightEventType { name = "Reveal" };
        objective.coordinate = new Vector2Int(7, 4);

        // The quantity is 1 although the test sets none; only the event type and the cell are
        // given.
        Assert.Equal(1, objective.GetRequiredQuantity());
        Assert.False(objective.TryGetRenderTextureStageObjectReference(out var stage));
        Assert.Null(stage);
        Assert.True(objective.TryGetBeaconPositions(out var positions));
        Assert.Equal([new Vector2Int(7, 4)], positions);
    }

    /// <summary>
    /// Finds blueprints written under resources/Targets. A wrong name throws here, so it shows up
    /// as a broken setup and not as a failed objective check.
    /// </summary>
    private Blueprint Target(string name) =>
        host.content.TryGetResource("Targets", name, out Blueprint blueprint) ? blueprint : throw new InvalidOperationException(name);

    private void Write(string path, string text)
    {
        string file = Path.Combine(content.path, path);
        // WriteAllText does not create missing folders, so the parent is made first; repeating
        // that for an existing folder does no harm.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
