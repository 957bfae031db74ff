using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Combat.Event.Implementation;
using Combat.Event.Interface;
using Combat.Parameter.Interface;
using Combat.Simulation.Interface;
using Combat.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;

namespace Combat.World.Implementation;

/// <summary>
/// Replays a decided fight in real time: a tick is a tenth of a second, the spawn is applied at once, every
/// recorded movement and action start on its tick; then the winners cheer and the combat end is dispatched.
/// The replay changes no game state.
/// </summary>
[ContentType("combatWorldController")]
public sealed class CombatWorldController : Behaviour, ICombatWorldController
{
    public const float tickDurationInSeconds = 0.1f;

    public const float cheerDelayInSeconds = 1f;

    public const float endDelayInSeconds = 1.5f;

    /// <summary>The blueprint of a <see cref="CombatAvatar"/>.</summary>
    public Blueprint? avatarBlueprint;

    public Transform? avatarContainer;

    public GameEventServiceLocator? gameEventServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    private readonly Dictionary<Guid, CombatAvatar> avatarsByGuid = new();
    private readonly List<CombatAvatar> avatarsInTeam1 = new();
    private readonly List<CombatAvatar> avatarsInTeam2 = new();
    private Routine? replay;

    public int ticksRemaining { get; private set; } = CombatConstants.maxTicks;

    /// <summary>True from <see cref="Show"/> until the combat end was dispatched.</summary>
    public bool isReplaying { get; private set; }

    public void Show(ICombatSimulationResult simulationResult)
    {
        replay?.Stop();
        Transform container = avatarContainer ?? transform;
        for (int i = container.childCount - 1; i >= 0; i--)
        {
            container.GetChild(i).sceneObject.DestroySelf();
        }
        avatarsByGuid.Clear();
        avatarsInTeam1.Clear();
        avatarsInTeam2.Clear();
        Spawn(simulationResult, simulationResult.GetUnitGuidsForTeam1(), true, avatarsInTeam1, container);
        Spawn(simulationResult, simulationResult.GetUnitGuidsForTeam2(), false, avatarsInTeam2, container);
        ticksRemaining = CombatConstants.maxTicks;
        isReplaying = true;
        replay = StartRoutine(Replay(simulationResult));
    }

    public int GetNumSecondsRemaining() => (ticksRemaining + CombatConstants.ticksPerSecond - 1) / CombatConstants.ticksPerSecond;

    public IReadOnlyList<ICombatAvatar> GetAvatarsInTeam1() => avatarsInTeam1;

    public IReadOnlyList<ICombatAvatar> GetAvatarsInTeam2() => avatarsInTeam2;

    /// <summary>The avatar of a unit of the replayed fight, or null.</summary>
    public CombatAvatar? GetAvatar(Guid unitGuid) => avatarsByGuid.TryGetValue(unitGuid, out CombatAvatar? avatar) ? avatar : null;

    private void Spawn(ICombatSimulationResult result, IReadOnlyList<Guid> guids, bool isTeam1, List<CombatAvatar> into, Transform container)
    {
        foreach (Guid guid in guids)
        {
            if (avatarBlueprint is null || result.GetUnitInfo(guid) is not ICombatUnitInfo info)
            {
                continue;
            }
            CombatAvatar? avatar = avatarBlueprint.Instantiate(container.sceneObject).GetComponent<CombatAvatar>();
            if (avatar is null)
            {
                continue;
            }
            avatar.Initialize(info, isTeam1);
            avatar.transform.rotation = MathUtil.LookRotation(isTeam1 ? Vector3.UnitX : -Vector3.UnitX, Vector3.UnitY);
            avatarsByGuid[guid] = avatar;
            into.Add(avatar);
        }
    }

    private IEnumerator Replay(ICombatSimulationResult result)
    {
        // Each tick is due a tenth of a second after the one before, counted from the start, so frames
        // that do not divide a tenth neither stretch nor shorten the replay.
        double startTime = host.time.time;
        int elapsed = 0;
        int previous = 0;
        foreach (ICombatSimulationTick tick in result.GetTimeline().GetTicks())
        {
            int gap = tick.GetNumber() - previous;
            previous = tick.GetNumber();
            for (int i = 0; i < gap; i++)
            {
                elapsed++;
                double due = startTime + (elapsed * (double)tickDurationInSeconds);
                while (host.time.time < due - 1e-6)
                {
                    yield return null;
                }
                ticksRemaining--;
            }
            foreach (PositionChange change in tick.GetPositionChanges())
            {
                GetAvatar(change.unitGuid)?.MoveTo(new Vector3(change.position.x, 0f, change.position.y));
            }
            foreach (ActionStart start in tick.GetActionStarts())
            {
                if (GetAvatar(start.unitGuid) is { } actor && GetAvatar(start.targetGuid) is { } target)
                {
                    actor.StartAction(start.actionName, target);
                }
            }
        }
        yield return new WaitForSeconds(cheerDelayInSeconds);
        foreach (CombatAvatar avatar in result.IsVictory() ? avatarsInTeam1 : avatarsInTeam2)
        {
            if (!avatar.IsDestroyed() && !avatar.isDead)
            {
                avatar.Cheer();
            }
        }
        // the losers' last hits land too, so every avatar ends at the health the fight decided
        foreach (CombatAvatar avatar in result.IsVictory() ? avatarsInTeam2 : avatarsInTeam1)
        {
            if (!avatar.IsDestroyed())
            {
                avatar.FlushHits();
            }
        }
        yield return new WaitForSeconds(endDelayInSeconds);
        isReplaying = false;
        if (constantParametersServiceLocator?.Get().GetCombatEndEventType() is { } endType && gameEventServiceLocator is not null)
        {
            gameEventServiceLocator.Get().Dispatch<ICombatEvent>(new CombatEvent(new CombatEventSignature(endType), result));
        }
    }
}
