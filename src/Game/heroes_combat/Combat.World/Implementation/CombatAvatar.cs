/*
 * Plays one fighter of a fight on screen. Initialize builds the model, timelines, health bar and
 * action tables, so it has to run before StartAction has anything to play. StartAction queues the
 * hits of the named action, and each matching signal then takes one from the queue; FlushHits
 * lands the rest at once. DoHit works out the damage from the two unit infos and changes the
 * target's health, which can lead to the target's Die. Step, run from OnUpdate, advances walking,
 * sinking and the slot countdowns.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Combat.Parameter.Interface;
using Combat.World.Interface;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Hero.View.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.HealthBar.Interface;
using Lodestar.UI.ScrollingText.Interface;
using Utility.Destruction.Implementation;

namespace Combat.World.Implementation;

/// <summary>
/// One fighter of a replay: its model, one timeline player per action, a health bar and the numbers it
/// takes. Its hits land on the hit signals of its action timelines, in the order the action lists them.
/// </summary>
[ContentType("combatAvatar")]
public sealed class CombatAvatar : Behaviour, ICombatAvatar
{
    /// <summary>World units per second.</summary>
    public const float maxSpeed = 5f;

    /// <summary>World units per second squared.</summary>
    public const float acceleration = 2f;

    /// <summary>
    /// Compared by reference in OnSignal, so the action timelines have to raise this very asset for
    /// a hit to land on time.
    /// </summary>
    public SignalAsset? hitSignal;

    /// <summary>The blueprint of the floating health bar over the avatar.</summary>
    public Blueprint? floatingHealthBarBlueprint;

    public Color healthBarFillColor = Color.White;

    public Color healthBarBurnInColor = Color.White;

    /// <summary>The fill of an enemy's bar; the party's is <see cref="healthBarFillColor"/>.</summary>
    public Color enemyHealthBarFillColor = Color.White;

    public Transform? viewContainer;

    public Transform? directorContainer;

    public FloaterAnchor? floatingHealthBarAnchor;

    public FloaterAnchor? scrollTextAnchor;

    public SignalReceiver? signalReceiver;

    public UICanvasLayerLocator? scrollingTextLayerLocator;

    /// <summary>
    /// Holds only actions whose blueprint yielded a TimelinePlayer, while actionsByActionName holds
    /// every action; StartAction therefore looks the two up separately.
    /// </summary>
    private readonly Dictionary<string, TimelinePlayer> directorsByActionName = new();
    private readonly Dictionary<string, ICombatAction> actionsByActionName = new();
    private readonly Queue<CombatActionHit> queuedHits = new();
    private readonly ScrollTextDirection[] scrollTextDirections = new ScrollTextDirection[4];
    private readonly HitPositionOffset[] hitPositionOffsets =
    {
        new(new Vector3(0f, 0f, -0.5f)), new(new Vector3(-0.25f, 0f, -0.5f)), new(new Vector3(0.25f, 0f, -0.5f)),
        new(new Vector3(-0.5f, 0f, -0.5f)), new(new Vector3(0.5f, 0f, -0.5f)),
    };

    private ICombatUnitInfo? unitInfo;
    private IHeroView? view;
    /// <summary>
    /// Null while there is nowhere to walk; Step clears it on arrival.
    /// </summary>
    private Vector3? destination;
    private float speed;
    /// <summary>
    /// False until the first destination is reached, which makes Step place the avatar there at
    /// once instead of walking it in from wherever it was created.
    /// </summary>
    private bool isPositionInitialized;
    private IUIFloatingHealthBar? floatingHealthBar;
    private int health;
    private int maxHealth;
    private CombatAvatar? target;
    private bool listening;
    private bool isTeam1 = true;

    /// <summary>Seconds a fallen fighter takes to sink out of sight after its "Die".</summary>
    public const float sinkSeconds = 0.8f;

    private float secondsSinceDeath;

    /// <summary>True once it died; a dead avatar takes no more hits.</summary>
    public bool isDead { get; private set; }

    public int queuedHitCount => queuedHits.Count;

    public void Initialize(ICombatUnitInfo info, bool isTeam1)
    {
        unitInfo = info;
        this.isTeam1 = isTeam1;
        if (info.GetView() is { } model)
        {
            // The model has to exist before the actions are read, because each timeline is bound
            // to its view, and before the hand equipment is attached.
            SceneObject copy = model.Instantiate(viewContainer?.sceneObject ?? sceneObject);
            view = copy.GetComponent<IHeroView>();
            view?.SetAnimationBool("Combat", true);
        }
        foreach (ICombatAction action in info.GetActions())
        {
            if (action.GetDirector() is not { } directorBlueprint)
            {
                // An action without a timeline is still registered so that its hits are queued.
                // With no timeline of its own to signal them, they normally wait for the next
                // FlushHits, from StartAction, Cheer or Die.
                actionsByActionName[action.GetName()] = action;
                continue;
            }
            TimelinePlayer? director = directorBlueprint.Instantiate(directorContainer?.sceneObject ?? sceneObject).GetComponent<TimelinePlayer>();
            if (director is not null)
            {
                view?.BindDirector(director, signalReceiver);
                directorsByActionName[action.GetName()] = director;
            }
            actionsByActionName[action.GetName()] = action;
        }
        if (view is not null)
        {
            if (info.GetRightHandEquipment() is { } right)
            {
                view.EquipRightHand(right.Instantiate());
            }
            if (info.GetLeftHandEquipment() is { } left)
            {
                view.EquipLeftHand(left.Instantiate());
            }
        }
        isPositionInitialized = false;
        // Negative health counts as 0. Both values are set before the health bar receives this
        // avatar as its data source.
        health = maxHealth = System.Math.Max(0, info.GetHealth());
        if (floatingHealthBarBlueprint is not null && floatingHealthBarAnchor is not null)
        {
            floatingHealthBar = floatingHealthBarBlueprint.Instantiate().GetComponent<IUIFloatingHealthBar>();
            floatingHealthBar?.GetHealthBar().SetData(this);
            floatingHealthBar?.Initialize(floatingHealthBarAnchor);
        }
        // Mirrors the sideways drift for the second team. The first direction (-2, 4) has length
        // of about 4.47, so it becomes (-0.45, 0.89) for team 1 and (0.45, 0.89) for team 2. The
        // list must not outgrow the four slots of scrollTextDirections.
        float side = isTeam1 ? 1f : -1f;
        Vector2[] directions = { new(-2f, 4f), new(2f, 4f), new(-1f, 5f), new(1f, 5f) };
        for (int i = 0; i < directions.Length; i++)
        {
            scrollTextDirections[i] = new ScrollTextDirection(Vector3.Normalize(new Vector3(side * directions[i].X, directions[i].Y, 0f)));
        }
        // The flag keeps a repeated Initialize from subscribing twice, which would make one signal
        // take two hits from the queue.
        if (signalReceiver is not null && !listening)
        {
            signalReceiver.signalReceived += OnSignal;
            listening = true;
        }
    }

    public ICombatUnitInfo? GetUnitInfo() => unitInfo;

    public int CurrentHealth() => health;

    public int MaxHealth() => maxHealth;

    public Color FillColor() => isTeam1 ? healthBarFillColor : enemyHealthBarFillColor;

    public Color BurnInColor() => healthBarBurnInColor;

    /// <summary>Hits still queued from the last action land on the target they were meant for before the new one is taken.</summary>
    public void StartAction(string actionName, CombatAvatar newTarget)
    {
        // Must come before the target changes, since queued hits don't remember their target and
        // DoHit reads the current one.
        FlushHits();
        target = newTarget;
        if (directorsByActionName.TryGetValue(actionName, out TimelinePlayer? director) && !director.IsDestroyed())
        {
            director.Stop();
            director.Play();
        }
        if (actionsByActionName.TryGetValue(actionName, out ICombatAction? action))
        {
            foreach (CombatActionHit hit in action.GetHits())
            {
                if (hit is not null)
                {
                    queuedHits.Enqueue(hit);
                }
            }
        }
    }

    /// <summary>Every queued hit, in order, on the current target.</summary>
    public void FlushHits()
    {
        // The count is read anew on each pass because a hit can re-enter this method: killing the
        // target flushes its hits, which may kill this avatar, whose own Die then drains the same
        // queue.
        while (queuedHits.Count > 0)
        {
            DoHit(queuedHits.Dequeue());
        }
    }

    /// <summary>
    /// One signal lands at most one hit, the oldest; signals beyond the number of queued hits do
    /// nothing.
    /// </summary>
    public void OnSignal(SignalAsset signal)
    {
        if (ReferenceEquals(signal, hitSignal) && queuedHits.Count > 0)
        {
            DoHit(queuedHits.Dequeue());
        }
    }

    /// <summary>
    /// A hit that finds no living target is dropped, not requeued, since callers have already
    /// dequeued it. Only the target's death is checked, so a dying attacker can still land its
    /// remaining hits from Die.
    /// </summary>
    public void DoHit(CombatActionHit hit)
    {
        if (target is null || target.IsDestroyed() || unitInfo is null || target.unitInfo is null || target.isDead)
        {
            return;
        }
        int damage = hit.ComputeDamage(unitInfo, target.unitInfo);
        target.ModifyHealth(-damage);
        target.GetHit(damage);
        if (hit.vfx is not null)
        {
            SceneObject effect = hit.vfx.Instantiate(target.sceneObject);
            // Picks the slot with the least time left, the lowest index winning ties, so effects
            // in quick succession spread over the five offsets. From all zeros the first effect
            // takes slot 0, which is then set to 1 second, and the next takes slot 1. The slots
            // belong to the attacker, not the target.
            int slot = 0;
            for (int i = 1; i < hitPositionOffsets.Length; i++)
            {
                if (hitPositionOffsets[i].secondsUntilAvailable < hitPositionOffsets[slot].secondsUntilAvailable)
                {
                    slot = i;
                }
            }
            effect.transform.position += hitPositionOffsets[slot].offset;
            hitPositionOffsets[slot].secondsUntilAvailable = 1f;
            effect.AddComponent<SelfDestruct>().delayInSeconds = 3f;
        }
    }

    public void ModifyHealth(int delta)
    {
        // Adding as long keeps an extreme delta from wrapping around before the clamp. With health
        // 30 and delta -50 the sum is -20, which clamps to 0 and calls Die; healing stops at
        // maxHealth.
        long next = (long)health + delta;
        health = (int)System.Math.Clamp(next, 0L, maxHealth);
        if (health == 0)
        {
            Die();
        }
    }

    public void GetHit(int damage)
    {
        view?.SetAnimationTrigger("Hit");
        // Same choice as for effects in DoHit, but over this avatar's own four directions; a fifth
        // number within a second reuses the direction with the least time left.
        int slot = 0;
        for (int i = 1; i < scrollTextDirections.Length; i++)
        {
            if (scrollTextDirections[i].secondsUntilAvailable < scrollTextDirections[slot].secondsUntilAvailable)
            {
                slot = i;
            }
        }
        scrollTextDirections[slot].secondsUntilAvailable = 1f;
        lastTextDirection = scrollTextDirections[slot].direction;
        // Without a layer no number appears, yet the slot is still taken and lastTextDirection
        // still updated.
        IUIScrollingTextLayer? layer = scrollingTextLayerLocator?.Get()?.GetRectTransform()?.sceneObject.GetComponent<IUIScrollingTextLayer>();
        Vector3 anchor = (scrollTextAnchor?.transform ?? transform).position;
        layer?.CreateScrollingText(
            damage.ToString(CultureInfo.InvariantCulture), Color.White, 1.1f, anchor + (0.1f * Vector3.UnitY), true,
            Vector3.Zero, scrollTextDirections[slot].direction * 600f, true, null, null, 400f, 800f);
    }

    /// <summary>The direction of the last number shown.</summary>
    public Vector3 lastTextDirection { get; private set; }

    /// <summary>Hits still queued land first, then the timelines stop; once dead it stays so.</summary>
    public void Die()
    {
        if (isDead)
        {
            return;
        }
        // Set before the flush, because a flushed hit may kill the opponent, whose own flush
        // strikes back here; DoHit then sees this avatar as dead and the exchange ends instead of
        // entering Die again.
        isDead = true;
        FlushHits();
        InterruptAllDirectors();
        view?.SetAnimationTrigger("Die");
    }

    /// <summary>Hits still queued land first, then the timelines stop.</summary>
    public void Cheer()
    {
        FlushHits();
        InterruptAllDirectors();
        view?.SetAnimationTrigger("Cheer");
    }

    public void InterruptAllDirectors()
    {
        foreach (TimelinePlayer director in directorsByActionName.Values)
        {
            if (!director.IsDestroyed())
            {
                director.Stop();
            }
        }
    }

    /// <summary>
    /// Only records the goal for Step. A new goal given in mid-walk replaces the old one and keeps
    /// the current speed.
    /// </summary>
    public void MoveTo(Vector3 newDestination) => destination = newDestination;

    public float currentSpeed => speed;

    protected override void OnUpdate() => Step(host.time.deltaTime);

    /// <summary>One frame of walking and of the number and effect slots counting down.</summary>
    public void Step(float deltaTime)
    {
        if (isDead && secondsSinceDeath < sinkSeconds && viewContainer is not null)
        {
            // a fallen fighter folds down into the sand, models with a "Die" clip and without alike
            secondsSinceDeath = System.Math.Min(sinkSeconds, secondsSinceDeath + deltaTime);
            // Share of the height still left: 0.4 seconds after death it is 0.5. At 0.8 seconds it
            // is 0, where the floor of 0.05 below keeps the model from being scaled to nothing.
            float left = 1f - (secondsSinceDeath / sinkSeconds);
            viewContainer.localScale = new Vector3(1f, System.Math.Max(0.05f, left), 1f);
        }
        if (destination is Vector3 goal)
        {
            if (!isPositionInitialized)
            {
                transform.position = goal;
                destination = null;
                isPositionInitialized = true;
            }
            else
            {
                // Speed builds up from rest: a frame of 0.1 seconds adds 0.2, so full speed takes
                // 2.5 seconds. It falls back to 0 only on arrival, without slowing down
                // beforehand.
                speed = MoveTowards(speed, maxSpeed, acceleration * deltaTime);
                Vector3 position = transform.position;
                Vector3 towards = goal - position;
                float step = speed * deltaTime;
                float distance = towards.Length();
                // Landing exactly on the goal when the step would reach it prevents overshooting,
                // and the tiny threshold keeps the division by distance below away from zero.
                if (distance <= step || distance < 1e-5f)
                {
                    transform.position = goal;
                    destination = null;
                    speed = 0f;
                    view?.SetAnimationFloat("Forward", 0f);
                }
                else
                {
                    transform.position = position + (towards / distance * step);
                    view?.SetAnimationFloat("Forward", speed / maxSpeed);
                }
            }
        }
        // Countdowns stop at 0, so all slots that are free again compare as equal and the lowest
        // index is chosen first.
        for (int i = 0; i < scrollTextDirections.Length; i++)
        {
            scrollTextDirections[i].secondsUntilAvailable = System.Math.Max(0f, scrollTextDirections[i].secondsUntilAvailable - deltaTime);
        }
        for (int i = 0; i < hitPositionOffsets.Length; i++)
        {
            hitPositionOffsets[i].secondsUntilAvailable = System.Math.Max(0f, hitPositionOffsets[i].secondsUntilAvailable - deltaTime);
        }
    }

    protected override void OnDestroy()
    {
        if (listening && signalReceiver is not null)
        {
            signalReceiver.signalReceived -= OnSignal;
        }
    }

    /// <summary>
    /// Moves by at most maxDelta and never past the goal: from 1 towards 5 by 0.2 gives 1.2, from
    /// 4.9 it gives 5.
    /// </summary>
    private static float MoveTowards(float current, float goal, float maxDelta) =>
        System.Math.Abs(goal - current) <= maxDelta ? goal : current + (System.Math.Sign(goal - current) * maxDelta);

    /// <summary>
    /// A mutable struct, so the countdown has to be written through the array element, as the code
    /// above does; changing a copy held in a local would be lost.
    /// </summary>
    private struct ScrollTextDirection(Vector3 direction)
    {
        public readonly Vector3 direction = direction;
        public float secondsUntilAvailable;
    }

    private struct HitPositionOffset(Vector3 offset)
    {
        public readonly Vector3 offset = offset;
        public float secondsUntilAvailable;
    }
}
