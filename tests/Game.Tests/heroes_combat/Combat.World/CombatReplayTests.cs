/*
 * Checks how a recorded fight is played back in the world: its timing, its single end event, and
 * the avatars' health, queued hits and walking. HandResult supplies a timeline with chosen tick
 * numbers and no actions, so timing can be tested alone; a simulated Fight supplies real actions
 * to compare healths against. The controller tests call Show and then advance the game in frames
 * of 0.02 s, while the fixture listens for the combat end event and collects its arguments in
 * ends. The walking test drives an avatar directly through Step.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Combat.Event.Interface;
using Combat.Parameter.Interface;
using Combat.Simulation.Interface;
using Combat.World.Implementation;
using Constants.Interface;
using Engine.Scenes;
using Game.Tests.Economy;
using Game.Tests.Foundation;
using Game.Tests.HeroesCombat.Fights;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Transaction.Interface;
using Xunit;

namespace Game.Tests.HeroesCombat.Replay;

/// <summary>A result written by hand: the given ticks, one unit a side.</summary>
internal sealed class HandResult : ICombatSimulationResult, ICombatSimulationTimeline
{
    internal readonly Guid hero = Guid.NewGuid();
    internal readonly Guid enemy = Guid.NewGuid();
    private readonly List<ICombatSimulationTick> ticks;
    private readonly bool victory;

    internal HandResult(bool victory, params int[] tickNumbers)
    {
        this.victory = victory;
        ticks = tickNumbers.Select(n => (ICombatSimulationTick)new HandTick(n)).ToList();
    }

    /// <summary>
    /// Shared by both units and left assignable, so a test can give the two sides other stats with
    /// an object initializer.
    /// </summary>
    internal ICombatUnitInfo info = new TestUnit("Unit", 20, 2, 1);

    public ICombatSimulationTimeline GetTimeline() => this;

    public IReadOnlyList<ICombatSimulationTick> GetTicks() => ticks;

    public ICombatUnitInfo? GetUnitInfo(Guid unitGuid) => unitGuid == hero || unitGuid == enemy ? info : null;

    public IReadOnlyList<Guid> GetUnitGuidsForTeam1() => new[] { hero };

    public IReadOnlyList<Guid> GetUnitGuidsForTeam2() => new[] { enemy };

    public bool IsVictory() => victory;

    public IItemTransaction? GetRewardTransaction() => null;

    /// <summary>
    /// Carries only its number. With no moves and no action starts, a replay of these ticks changes
    /// nothing but the time.
    /// </summary>
    private sealed class HandTick(int number) : ICombatSimulationTick
    {
        public int GetNumber() => number;

        public IReadOnlyList<PositionChange> GetPositionChanges() => Array.Empty<PositionChange>();

        public IReadOnlyList<ActionStart> GetActionStarts() => Array.Empty<ActionStart>();
    }
}

public sealed class CombatReplayTests : IDisposable, IGameEventListener<ICombatEvent>
{
    private readonly TempFolder data = new();
    private readonly EconomyGame game;
    private readonly CombatWorldController controller;
    /// <summary>
    /// Holds the argument of each end event received, so its count shows how often the end was
    /// raised and its content shows for which result.
    /// </summary>
    private readonly List<object?> ends = new();

    public CombatReplayTests()
    {
        game = new EconomyGame(data.path, EconomyGame.Start);
        controller = new SceneObject("Combat World").AddComponent<CombatWorldController>();
        controller.avatarBlueprint = game.host.content.LoadBlueprint("blueprints/combat/Combat Avatar");
        controller.gameEventServiceLocator = (GameEventServiceLocator)game.host.content.LoadAsset("assets/locators/GameEventServiceLocator");
        controller.constantParametersServiceLocator = (ConstantParametersServiceLocator)game.host.content.LoadAsset("assets/locators/ConstantParametersServiceLocator");
        ICombatEventType end = controller.constantParametersServiceLocator.Get().GetCombatEndEventType()!;
        // Subscribed here, before any test calls Show, so no end event can be missed.
        controller.gameEventServiceLocator.Get().AddListener<ICombatEvent>(new CombatEventSignature(end), this);
    }

    void IGameEventListener<ICombatEvent>.HandleEvent(ICombatEvent gameEvent) => ends.Add(gameEvent.GetArgument());

    public void Dispose()
    {
        game.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Turns seconds into frames, rounding up and adding one so that at least the requested time
    /// passes: 0.5 s gives 25 + 1 = 26 frames.
    /// </summary>
    private void Seconds(float seconds) => game.Step((int)MathF.Ceiling(seconds / 0.02f) + 1);

    /// <summary>
    /// The count starts at 300 ticks, ten to a second, and seconds round up: after tick 19, 281
    /// ticks remain and read as 29; after tick 20, 280 read as 28.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 30)]
    [InlineData(7, 293, 30)]
    [InlineData(10, 290, 29)]
    [InlineData(19, 281, 29)]
    [InlineData(20, 280, 28)]
    [InlineData(299, 1, 1)]
    public void TheCountdownFallsOneTickPerTenthAndStopsAtTheLastRecordedTick(int lastTick, int ticksRemaining, int seconds)
    {
        // The middle tick leaves gaps in the recording, such as 0, 3, 7, yet the countdown must
        // still fall by one per tenth of a second. For zero a single tick is used, as the three
        // would repeat the same number.
        HandResult result = new(true, lastTick == 0 ? new[] { 0 } : new[] { 0, lastTick / 2, lastTick });
        controller.Show(result);
        Assert.Equal(30, controller.GetNumSecondsRemaining());
        // Half a second past the last tick the countdown has stopped but the end event must still
        // be outstanding; the further 2.5 s below must bring it exactly once, carrying the same
        // result object.
        Seconds((lastTick * 0.1f) + 0.5f);
        Assert.Equal(ticksRemaining, controller.ticksRemaining);
        Assert.Equal(seconds, controller.GetNumSecondsRemaining());
        Assert.Empty(ends);
        Seconds(2.5f);
        Assert.Same(result, Assert.Single(ends));
        Assert.Empty(game.errors);
    }

    [Fact]
    public void AReplayedFightEndsAtTheSimulatedHealthsEachTime()
    {
        ICombatUnitInfo[] party =
        {
            new TestUnit("Brannoc", 60, 9, 1, new TestAction("Swing", 4, 3, 1f, 0.5f)),
            new TestUnit("Lirra", 40, 7, 3, new TestAction("Shot", 3, 4, 1f)),
        };
        ICombatUnitInfo[] enemies = Enumerable.Range(0, 3).Select(i => (ICombatUnitInfo)new TestUnit("Mite " + i, 25 + i, 4, 1, new TestAction("Bite", 2, 2, 1f))).ToArray();
        CombatCell[] left = { new(1, 2), new(1, 3), new(1, 4) };
        CombatCell[] right = { new(8, 1), new(8, 3), new(8, 5) };
        Fight fight = new(left, party, right, enemies);

        // The second run reuses the controller, so Show must begin again with full healths and
        // fresh avatars. Any left over from the first run would raise team one's count above 2.
        for (int run = 0; run < 2; run++)
        {
            ends.Clear();
            controller.Show(fight.result);
            // Three seconds past the last tick cover the pause before the end event, so one event
            // is expected per run.
            Seconds((fight.TickNumbers[^1] * 0.1f) + 3f);
            Assert.Single(ends);
            Assert.Equal(fight.Healths1, controller.GetAvatarsInTeam1().Select(a => a.CurrentHealth()).ToArray());
            Assert.Equal(fight.Healths2, controller.GetAvatarsInTeam2().Select(a => a.CurrentHealth()).ToArray());
            Assert.Equal(2, controller.GetAvatarsInTeam1().Count);
        }
        Assert.Empty(game.errors);
    }

    [Fact]
    public void QueuedHitsLandOnTheirOwnTargetBeforeANewOneAndBeforeDeathOrCheer()
    {
        // Swing queues two hits of 5 and 3; no timeline fires them, so they wait in the queue.
        TestUnit striker = new("S", 50, 10, 1, new TestAction("Swing", 3, 0, 0.5f, 0.3f));
        TestUnit dummy = new("D", 30, 1, 1);
        // Both avatars made from this result have the striker's 50 health, 10 attack and Swing,
        // which lets first strike back later on.
        HandResult result = new(true, 0) { info = striker };
        controller.Show(result);
        game.Step(1);
        CombatAvatar a = (CombatAvatar)controller.GetAvatarsInTeam1()[0];
        CombatAvatar first = (CombatAvatar)controller.GetAvatarsInTeam2()[0];
        CombatAvatar second = new SceneObject("Second").AddComponent<CombatAvatar>();
        second.Initialize(dummy, false);

        a.StartAction("Swing", first);
        Assert.Equal(2, a.queuedHitCount);
        // Starting a new action first lands what is still queued on the old target, then queues
        // two new hits for second.
        a.StartAction("Swing", second);
        Assert.Equal(50 - 5 - 3, first.CurrentHealth()); // the old target took them
        Assert.Equal(30, second.CurrentHealth());

        a.Cheer();
        Assert.Equal(30 - 8, second.CurrentHealth());
        Assert.Equal(0, a.queuedHitCount);

        // a dying avatar lands its own queued hits first; once dead it takes no more
        second.StartAction("Nothing", a);
        first.StartAction("Swing", a);
        // First is at 42, so -100 kills it. Its two queued hits must reach a before it dies,
        // taking a from 50 to 42.
        first.ModifyHealth(-100);
        Assert.True(first.isDead);
        Assert.Equal(50 - 8, a.CurrentHealth());
        a.StartAction("Swing", first);
        a.FlushHits();
        // Health stops at zero: neither the excess of the -100 nor the hits flushed onto the dead
        // avatar push it lower.
        Assert.Equal(0, first.CurrentHealth());
    }

    [Fact]
    public void TheFirstMovePlacesLaterOnesWalkWithAccelerationAndStopOnTheCell()
    {
        CombatAvatar avatar = new SceneObject("Walker").AddComponent<CombatAvatar>();
        avatar.Initialize(new TestUnit("W", 10, 1, 1), true);
        // An avatar that has not been placed yet jumps to its first target instead of walking
        // there, so its speed is still 0 after the step.
        avatar.MoveTo(new Vector3(2, 0, 3));
        avatar.Step(0.02f);
        Assert.Equal(new Vector3(2, 0, 3), avatar.transform.position);
        Assert.Equal(0f, avatar.currentSpeed);

        avatar.MoveTo(new Vector3(3, 0, 3));
        // Speed grows by 2 per second and is raised before the move: 2 × 0.5 = 1, then 1 × 0.5 =
        // 0.5 units, from 2 to 2.5.
        avatar.Step(0.5f); // speed 1, half a unit
        Assert.Equal(1f, avatar.currentSpeed, 4);
        Assert.Equal(2.5f, avatar.transform.position.X, 4);
        // Speed 2 for 0.5 s would cover a whole unit with only half a unit left, so the position
        // is held at the target and the speed returns to 0.
        avatar.Step(0.5f); // speed 2 would pass the cell: it stops on it
        Assert.Equal(new Vector3(3, 0, 3), avatar.transform.position);
        Assert.Equal(0f, avatar.currentSpeed);
    }
}
