using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Implementation;
using Lodestar.Merge.Object.Interface;
using Lodestar.UI.ScrollingText.Implementation;
using Xunit;

namespace Game.Tests.MergeBoard.Objects;

/// <summary>
/// Board objects on small boards of shipped elements: taps by press length and light, drags allowed only
/// enabled and fully lit, the glide, and drops refused, pushing aside or committing. Plans are rows from y = 0 upwards.
/// </summary>
public sealed class BoardObjectInstanceTests
{
    public static TheoryData<float, char, string> Taps => new()
    {
        // press seconds, light of the seed's cell, what the tap does
        { 0.1f, '#', "runs" },
        { 0.49f, '#', "runs" },
        { 0.5f, '#', "nothing" },
        { 2f, '#', "nothing" },
        { 0.1f, 'a', "too dark" },
        { 0.1f, '1', "too dark" },
        { 0.1f, '0', "nothing" },
    };

    /// <summary>
    /// A press shorter than 0.5 s is a tap: at full light it runs the element's interaction, on a dim cell it
    /// shows "Too dark!" in red at 1.2 times the base size, rising, on an unlit cell nothing; the delayed tap hint
    /// goes at any tap, also one that then does nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapRunsTheInteractionOnlyAtFullLight(float seconds, char light, string outcome)
    {
        using BoardRig board = new([light + "#"], ["g."]);
        RecordingInteraction interaction = new SceneObject("Taps").AddComponent<RecordingInteraction>();
        ((MergeChainElement)board.Definition("Glow Seed")).tapInteraction = interaction;
        MergeObjectInstance seed = board.MergeObjectAt(0, 0);
        int sounds = Sounds(board);

        seed.OnTap(seconds);
        // the error sound comes with the refusal only
        Assert.Equal(outcome == "too dark" ? 1 : 0, Sounds(board) - sounds);
        board.game.Step();

        Assert.Equal(outcome == "runs" ? [seed] : [], interaction.executed);
        UIScrollingText[] texts = Texts(board);
        Assert.Equal(outcome == "too dark" ? ["Too dark!"] : [], texts.Select(t => t.label!.GetText()));
        if (outcome == "too dark")
        {
            Assert.Equal(new Color(1f, 0f, 0f, 1f), texts[0].GetComponent<Engine.UI.Text>()!.color);
            Assert.Equal(1.2f, texts[0].scale);
            Assert.Equal(100f, texts[0].movementPerSecondInScreenSpace.Y);
            Assert.True(texts[0].positionIsWorldPosition);
            Assert.Equal(seed.transform.position + new Vector3(0f, 0.5f, 0f), texts[0].position);
        }
        Assert.Equal(seconds < 0.5f, !seed.tapHelperFloaterAnchor!.sceneObject.activeSelf);
        Assert.Empty(board.Errors);
    }

    /// <summary>An element without a tap interaction does nothing at any light, but its tap hint still goes.</summary>
    [Fact]
    public void AnElementWithoutInteractionOnlyLosesItsHint()
    {
        using BoardRig board = new(["#1"], ["gg"]);
        MergeObjectInstance lit = board.MergeObjectAt(0, 0), dim = board.MergeObjectAt(1, 0);

        lit.OnTap(0.1f);
        dim.OnTap(0.1f);
        board.game.Step();

        Assert.Empty(Texts(board));
        Assert.False(lit.tapHelperFloaterAnchor!.sceneObject.activeSelf);
        Assert.False(dim.tapHelperFloaterAnchor!.sceneObject.activeSelf);
    }

    /// <summary>ShowScrollingText puts the text at the object's text anchor, rising, without a sound; after 1.1 s it is gone.</summary>
    [Fact]
    public void AShownTextStartsAtTheTextAnchorAndGoesAfterItsFade()
    {
        using BoardRig board = new(["#"], ["t"]);
        IMergeChainElementInstance twig = board.At(0, 0).Single();

        twig.ShowScrollingText("+3", new Color(0f, 1f, 0f, 1f));
        board.game.Step();
        UIScrollingText text = Assert.Single(Texts(board));
        Assert.Equal("+3", text.label!.GetText());
        Assert.Equal(((MergeChainElementInstance)twig).scrollingTextSpawnAnchor!.position, text.position);

        board.game.Step(56);
        Assert.Empty(Texts(board));
    }

    public static TheoryData<char, bool, bool> Drags => new()
    {
        // light of the cell, enabled, can be dragged
        { '#', true, true },
        { 'a', true, false },
        { '0', true, false },
        { '#', false, false },
    };

    /// <summary>Only an enabled object on a fully lit cell can be dragged; a prop never.</summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void OnlyAnEnabledObjectAtFullLightCanBeDragged(char light, bool enabled, bool draggable)
    {
        using BoardRig board = new([light + "#"], ["gb"]);
        MergeObjectInstance seed = board.MergeObjectAt(0, 0);
        seed.SetEnabled(enabled);

        Assert.Equal(draggable, seed.CanDrag());
        Assert.False(((PropObjectInstance)board.At(1, 0).Single()).CanDrag());
    }

    /// <summary>
    /// While dragged the object follows its cell smoothly, each frame covering (15 + 5 d) × the frame time
    /// at distance d; while it wiggles the drag no longer moves it, the wiggle's values do.
    /// </summary>
    [Fact]
    public void ADraggedObjectGlidesFasterTheFurtherItIsFromItsCell()
    {
        using BoardRig board = new(["#####"], ["g...."]);
        MergeObjectInstance seed = board.MergeObjectAt(0, 0);
        seed.OnStartDrag(Vector3.Zero);

        float x = 0f;
        foreach (int frame in Enumerable.Range(0, 3))
        {
            seed.OnUpdateDrag(new Vector3(3f, 0f, 0f));
            float d = 3f - x;
            x = System.Math.Min(3f, x + ((15f + (5f * d)) * 0.02f));
            Assert.Equal(x, seed.transform.position.X, 4);
            board.game.Step();
        }
        Assert.Equal(new Vector2(3, 0), new Vector2(seed.GetGridTenant().GetGridPlacement().coordinate.x, seed.GetGridTenant().GetGridPlacement().coordinate.y));

        seed.StartWiggling(Vector3.Zero, new Vector3(4f, 0f, 0f));
        Vector3 before = seed.transform.position;
        seed.OnUpdateDrag(new Vector3(1f, 0f, 0f));
        Assert.Equal(before, seed.transform.position);
        board.game.Step(20);
        // about cell 1 now, swaying at most 0.3 towards the target
        Assert.InRange(seed.transform.position.X, 1f, 1.3f);
        seed.StopWiggling();
        board.game.Step(30);
        seed.OnUpdateDrag(new Vector3(1f, 0f, 0f));
        for (int i = 0; i < 30; i++)
        {
            seed.OnUpdateDrag(new Vector3(1f, 0f, 0f));
            board.game.Step();
        }
        Assert.Equal(1f, seed.transform.position.X, 3);
    }

    public static TheoryData<string, string[], string[]> RefusedDrops => new()
    {
        { "a dim cell", ["#3"], ["g."] },
        { "an unlit cell", ["#0"], ["g."] },
        { "a cell closed to objects", ["##"], ["gx"] },
        { "a prop's cell", ["##"], ["gb"] },
    };

    /// <summary>A drop the level controller refuses sends the object back to its saved cell; nothing is saved and nothing is being placed.</summary>
    [Theory]
    [MemberData(nameof(RefusedDrops))]
    public void ARefusedDropGoesBackToItsCell(string name, string[] light, string[] objects)
    {
        using BoardRig board = new(light, objects);
        MergeObjectInstance seed = board.MergeObjectAt(0, 0);
        string[] saved = board.Saved();

        board.Drag(seed, (1, 0));

        Assert.Equal(new Vector3(0f, 0f, 0f), seed.transform.position);
        Assert.Equal(0, seed.GetGridTenant().GetGridPlacement().coordinate.x);
        Assert.Equal(saved, board.Saved());
        Assert.False(board.placement.TryGetObjectBeingPlaced(out _), name);
        Assert.Empty(board.combines);
    }

    /// <summary>A drop that merges nothing commits the object to the cell and pushes every other merge object there to the nearest lit free cell.</summary>
    [Fact]
    public void ADropWithoutAMergePushesTheOccupantAside()
    {
        using BoardRig board = new(["###", "33#"], ["gt.", "..."]);
        IMergeChainElementInstance twig = board.At(1, 0).Single();

        board.Drag(board.MergeObjectAt(0, 0), (1, 0));
        board.Settle(15);

        // the twig's nearest lit free cell in the ring round (1, 0), walked from its top-left: (0, 1) and (1, 1) are dim
        Assert.Equal([".g.", "..t"], board.Objects());
        Assert.Equal(["Glow Seed (1, 0)", "Twig (2, 1)"], board.Saved());
        Assert.Equal(new Vector3(2f, 0f, 1f), twig.GetView()!.transform.position);
        Assert.False(board.inputController.GetInteractionLock().IsLocked());
        Assert.Empty(board.combines);
        Assert.Empty(board.Errors);
    }

    /// <summary>A spawned object slides from the spawn point to its cell in about half a second.</summary>
    [Fact]
    public void ASpawnedObjectSlidesToItsCell()
    {
        using BoardRig board = new(["###"], ["..t"]);
        IMergeChainElementInstance twig = board.At(2, 0).Single();

        twig.SpawnFrom(new Vector3(0f, 1f, 0f));
        board.game.Step(5);
        Vector3 partWay = ((MergeChainElementInstance)twig).transform.position;
        board.game.Step(22);

        Assert.True(partWay.X is > 0f and < 2f, "part way: " + partWay);
        Assert.Equal(new Vector3(2f, 0f, 0f), ((MergeChainElementInstance)twig).transform.position);
    }

    /// <summary>Only harvestable elements have health: a Glow Seed none, a Bramble Tangle all its harvests before the first.</summary>
    [Fact]
    public void OnlyHarvestableElementsHaveHealth()
    {
        using BoardRig board = new(["##"], ["gb"]);
        MergeChainElementInstance seed = board.MergeObjectAt(0, 0);
        MergeChainElementInstance tangle = (MergeChainElementInstance)board.At(1, 0).Single();

        Assert.Equal((0, 0), (seed.CurrentHealth(), seed.MaxHealth()));
        Assert.Equal((2, 2), (tangle.CurrentHealth(), tangle.MaxHealth()));
        foreach (MergeChainElementInstance instance in new[] { seed, tangle })
        {
            Assert.Equal((new Color(0f, 1f, 0f, 1f), new Color(1f, 1f, 1f, 1f)), (instance.FillColor(), instance.BurnInColor()));
        }
    }

    /// <summary>
    /// Every shipped element stands on a board as its kind's object: merge objects draggable with a wiggle,
    /// props without a drag box; both with the floating-text layer, their anchors and the definition's data.
    /// </summary>
    [Fact]
    public void EveryShippedElementBecomesItsKindsObject()
    {
        using BoardRig board = new(["#"], ["."]);
        IReadOnlyList<string> names = board.game.host.content.ListResources("Merge Objects");
        Assert.True(names.Count > 30);
        int x = 0;
        board.objectController.grid!.ClearTenantsAndResize(Engine.Mathematics.Vector2Int.zero, new Engine.Mathematics.Vector2Int(names.Count, 0));
        foreach (string name in names)
        {
            IMergeChainElement element = board.Definition(name);
            var made = (MergeChainElementInstance)board.Place(name, x++, 0);
            Assert.Same(element, made.GetData());
            Assert.NotNull(made.scrollingTextLayerLocator);
            Assert.NotNull(made.scrollingTextSpawnAnchor);
            Assert.NotNull(made.selectionFloaterAnchor);
            Assert.NotNull(made.GetView());
            if (element is IMergeObject)
            {
                MergeObjectInstance mergeObject = Assert.IsType<MergeObjectInstance>(made);
                Assert.Equal("Draggable", made.sceneObject.layer);
                Assert.NotNull(mergeObject.wiggleOscillator?.Get());
                Assert.Same(element, mergeObject.GetMergeObject());
            }
            else
            {
                Assert.IsType<PropObjectInstance>(made);
                Assert.NotEqual("Draggable", made.sceneObject.layer);
                Assert.All(made.inputColliders, c => Assert.Equal("Tappable", c.sceneObject.layer));
            }
        }
        board.game.Step(2);
        Assert.Empty(board.Errors);
    }

    /// <summary>The one-shots sounding on the effect and interface sources.</summary>
    private static int Sounds(BoardRig board)
    {
        Lodestar.Audio.Interface.IAudioService audio = board.Locate<Lodestar.Audio.Interface.AudioServiceLocator>().Get();
        return (audio.GetAudioSourceForEffects()?.oneShotCount ?? 0) + (audio.GetAudioSourceForUI()?.oneShotCount ?? 0);
    }

    private static UIScrollingText[] Texts(BoardRig board)
    {
        var found = new List<UIScrollingText>();
        board.pointer.canvas.GetCanvas()!.sceneObject.GetComponentsInChildren(false, found);
        return found.Where(t => !Engine.Scenes.EngineObjectExtensions.IsDestroyedOrPending(t.sceneObject)).ToArray();
    }
}
