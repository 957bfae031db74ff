/*
 * Plays fights against a Mite Swarm through the shipped services and checks the result, the
 * reward, the enemy's leave and the floater's portrait. Each test places a swarm, then either taps
 * it, which runs the combat interaction, or writes an encounter status directly and switches the
 * board off and on. The encounter service holds the status that decides whether a beaten enemy
 * leaves, and the listener set up in the constructor collects the clear events this sends. Time
 * moves only through the rig's frames of 0.02 s, so checks made right after a call see what it did
 * at once.
 */
using System;
using System.Collections.Generic;
using Constants.Interface;
using Engine.Scenes;
using Lodestar.GameEvent.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.PlayerInventory.Interface;
using Merge.Encounter.Interface;
using Merge.Event.Interface;
using Merge.Game.Implementation;
using UI.SelectionFloater.Interface;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>The shipped Mite Swarm on a lit board of the shipped services, fought by the new player's party (Brannoc).</summary>
public sealed class CombatEncounterTests : IDisposable, IGameEventListener<IMergeEvent>
{
    /// <summary>
    /// Three rows of five fully lit, empty cells: x runs from 0 to 4 and y from 0 to 2, and swarms
    /// must be placed inside that range.
    /// </summary>
    private readonly BoardRig rig = new(["#####", "#####", "#####"], [".....", ".....", "....."]);
    /// <summary>
    /// One entry per clear event, so comparing the whole list checks both the object's name and
    /// that it was cleared once.
    /// </summary>
    private readonly List<string> clears = new();

    public CombatEncounterTests()
    {
        IMergeEventType clear = rig.Locate<ConstantParametersServiceLocator>().Get().GetClearMergeEventType()!;
        // With no arguments the signature's key is the bare type name, so the listener is not tied
        // to one element.
        rig.Locate<GameEventServiceLocator>().Get().AddListener<IMergeEvent>(new MergeEventSignature(clear, []), this);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// An event without data still leaves an entry, "?", so it cannot slip past the list
    /// comparisons.
    /// </summary>
    void IGameEventListener<IMergeEvent>.HandleEvent(IMergeEvent gameEvent) => clears.Add(gameEvent.GetGridPlacementObjectData()?.GetName() ?? "?");

    private IEncounterService store => rig.Locate<EncounterServiceLocator>().Get();

    /// <summary>
    /// The stored and the visible amount can differ while a reward is on its way to the counter, so
    /// tests read the stored one right after a tap and the visible one only after the icons had
    /// time to fly.
    /// </summary>
    private int Silver(bool shown) =>
        shown ? rig.Locate<PlayerInventoryServiceLocator>().Get().GetInventory().GetVisibleQuantity("Silver")
              : rig.Locate<PlayerInventoryServiceLocator>().Get().GetInventory().GetQuantity("Silver");

    /// <summary>
    /// Two frames run before the components are looked up, and the view is found even while it is
    /// inactive.
    /// </summary>
    private (IMergeChainElementInstance swarm, IEncounter encounter, CombatGridObjectView view) PlaceSwarm(int x, int y)
    {
        IMergeChainElementInstance swarm = rig.Place("Mite Swarm", x, y);
        rig.Settle(2);
        return (swarm, swarm.GetSceneObject().GetComponent<IEncounter>()!, swarm.GetSceneObject().GetComponentInChildren<CombatGridObjectView>(true)!);
    }

    /// <summary>
    /// Calls the definition's interaction directly, so press length and cell light play no part;
    /// the cast fails if the element is given another kind of interaction.
    /// </summary>
    private void Tap(IMergeChainElementInstance enemy) => ((CombatInteraction)rig.Definition("Mite Swarm").GetTapInteraction()!).Execute(enemy);

    /// <summary>
    /// Null when no floater exists yet or when it holds no combat content; hidden content is found
    /// too.
    /// </summary>
    private UICombatInteractionFloaterContent? Floater() =>
        ((global::UI.SelectionFloater.Implementation.UISelectionFloaterService)rig.Locate<UISelectionFloaterServiceLocator>().Get())
            .selectionFloaterInstance?.sceneObject.GetComponentInChildren<UICombatInteractionFloaterContent>(true);

    /// <summary>
    /// True for whatever status the service returns for the enemy; which one it is goes unchecked.
    /// </summary>
    private bool Beaten(IEncounter encounter) => store.TryGetEncounterStatus(encounter.GetIdentifier(), out _);

    /// <summary>
    /// No frame runs between the tap and the checks, so the result, the status and the stored
    /// reward must all be there when the tap returns.
    /// </summary>
    [Fact]
    public void TheEnemyKnowsItsCellAndATapDecidesTheFightAndMarksAVictory()
    {
        (IMergeChainElementInstance swarm, IEncounter encounter, CombatGridObjectView view) = PlaceSwarm(3, 2);
        Assert.Equal(new Engine.Mathematics.Vector2Int(3, 2), encounter.GetIdentifier().coordinate);
        Assert.Equal("Mite Swarm at (3, 2) of Test Board", encounter.GetDescription());
        int stored = Silver(false);

        Tap(swarm);

        UICombatInteractionFloaterContent floater = Assert.IsType<UICombatInteractionFloaterContent>(Floater());
        Assert.True(floater.decidedResult!.IsVictory());
        Assert.Equal("Gloom Mite", floater.enemyNameLabel!.GetText());
        Assert.Equal("Level 0", floater.enemyLevelLabel!.GetText()); // the level's combat level, not the mites'
        Assert.Equal(4, floater.potentialRewardContainer!.childCount);
        Assert.True(Beaten(encounter));
        Assert.Equal(stored + 10, Silver(false));
        Assert.False(view.isBeingDestroyed); // it dies only when its view is next enabled
        Assert.Empty(rig.Errors);
    }

    /// <summary>Closed without Battle, a victory's icons fly once; a second tap starts the leave instead of a second fight, so nothing pays twice.</summary>
    [Fact]
    public void AFloaterClosedAfterAVictoryPaysOnceAndTheNextTapMakesTheEnemyLeave()
    {
        (IMergeChainElementInstance swarm, IEncounter encounter, CombatGridObjectView view) = PlaceSwarm(1, 1);
        int stored = Silver(false);
        Tap(swarm);
        rig.Locate<UISelectionFloaterServiceLocator>().Get().HideFloater();
        // 200 frames are 4 s, time for the icons to land before the visible amount is read.
        rig.Settle(200);
        Assert.Equal(stored + 10, Silver(true));

        Tap(swarm);
        Assert.True(view.isBeingDestroyed);
        Assert.Equal(["Mite Swarm"], clears);
        rig.Settle(200);
        Assert.True(swarm.GetSceneObject().IsDestroyed());
        Assert.False(Beaten(encounter));
        Assert.Equal(stored + 10, Silver(false));
        Assert.Equal(stored + 10, Silver(true));
        Assert.Empty(rig.Errors);
    }

    /// <summary>The leave counts its clear once, survives an inactive world by starting again, and ends with the object and its status gone.</summary>
    [Fact]
    public void ABeatenEnemyLeavesWhenItsViewIsEnabledAndAnInterruptedLeaveStartsAgain()
    {
        (IMergeChainElementInstance swarm, IEncounter encounter, CombatGridObjectView view) = PlaceSwarm(2, 0);
        // Setting the status without a fight shows that the leave depends on the status alone,
        // with no floater or reward involved.
        store.SetEncounterStatus(encounter.GetIdentifier(), BeatenStatus());
        SceneObject board = rig.controller.sceneObject;

        // The view was already enabled when the status was set, so the board must go off and on
        // for it to be enabled again.
        board.SetActive(false);
        board.SetActive(true);
        Assert.True(view.isBeingDestroyed);
        rig.Settle(100); // 2 s of 3
        board.SetActive(false);
        board.SetActive(true);
        rig.Settle(100);
        Assert.False(swarm.GetSceneObject().IsDestroyed()); // started again: 2 s into its new 3
        // 60 more frames bring the restarted leave to 3.2 s, just past its 3 s.
        rig.Settle(60);
        Assert.True(swarm.GetSceneObject().IsDestroyed());
        Assert.False(Beaten(encounter));
        Assert.Equal(["Mite Swarm"], clears);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The portrait's texture goes back when the floater hides, once: a stage is pooled with its rental's GUID, so
    /// a second return after someone else rented it would take their stage away.
    /// </summary>
    [Fact]
    public void TheFloaterReturnsItsPortraitOnceAndNotSomeoneElsesAfterIt()
    {
        (IMergeChainElementInstance swarm, _, _) = PlaceSwarm(2, 2);
        global::UI.SelectionFloater.Implementation.UISelectionFloaterService floaters =
            (global::UI.SelectionFloater.Implementation.UISelectionFloaterService)rig.Locate<UISelectionFloaterServiceLocator>().Get();
        global::RenderTextures.Implementation.RenderTextureService textures =
            (global::RenderTextures.Implementation.RenderTextureService)rig.Locate<global::RenderTextures.Interface.RenderTextureServiceLocator>().Get();
        Tap(swarm);
        floaters.HideFloater();
        int stages = textures.stagesCreated;
        // Must be the same stage the floater rented, or the pool would have nothing to reuse and
        // the count below would rise.
        RenderTextures.Interface.RenderTextureStageObjectReference stage = Lodestar.ParameterRegistry.Interface.BlueprintDefinitions
            .Get<Hero.View.Interface.IHeroView>(rig.game.Blueprint("blueprints/combat/models/Gloom Mite Model"))!.GetRenderTextureStageObject()!;
        RenderTextures.Interface.IRenderTextureRental someoneElses = textures.RentRenderTexture(256, 256, stage, null);
        Assert.Equal(stages, textures.stagesCreated); // the floater's stage, reused

        // Shown and hidden again without a tap, the floater has rented nothing new, so this hide
        // must return nothing.
        floaters.selectionFloaterInstance!.Show();
        floaters.HideFloater();
        textures.RentRenderTexture(256, 256, stage, null);
        Assert.Equal(stages + 1, textures.stagesCreated); // the other rental is still out
        Assert.NotEqual(Guid.Empty, someoneElses.GetGuid());
    }

    [Fact]
    public void AnEnemyWhoseStatusTheFolderDoesNotKnowStays()
    {
        (IMergeChainElementInstance swarm, IEncounter encounter, CombatGridObjectView view) = PlaceSwarm(4, 2);
        // Writes the name straight into the save, since the service's own setter takes a status
        // object and none is called "Vanished".
        rig.persistence.MutateState(new global::Merge.Encounter.Implementation.EncounterService.SetEncounterStatusMutator(encounter.GetIdentifier(), "Vanished"));
        rig.controller.sceneObject.SetActive(false);
        rig.controller.sceneObject.SetActive(true);
        // 4 s is longer than a whole leave, so an enemy still standing never started one.
        rig.Settle(200);
        Assert.False(view.isBeingDestroyed);
        Assert.False(swarm.GetSceneObject().IsDestroyed());
        Assert.Empty(clears);
    }

    private IEncounterStatus BeatenStatus() =>
        Lodestar.ParameterRegistry.Interface.BlueprintDefinitions.Get<IEncounterStatus>(rig.game.Blueprint("resources/Encounter Status/Defeated"))!;
}
