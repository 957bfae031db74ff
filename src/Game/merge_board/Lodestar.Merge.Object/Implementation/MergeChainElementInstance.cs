using System;
using System.Collections;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using FloodfillLighting.Interface;
using Lodestar.Audio.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Implementation;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.Floater.Interface;
using Lodestar.UI.HealthBar.Interface;
using Lodestar.UI.ScrollingText.Interface;
using Merge.Game.Implementation;
using Merge.Game.Interface;
using Utility.Oscillator.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Lodestar.Merge.Object.Implementation;

/// <summary>
/// A chain element standing on a board. A short tap runs its element's tap interaction on a fully lit
/// cell, says "Too dark!" on a dim one and is ignored on an unlit one; it shows floating texts at its text
/// anchor, slides in from a spawn point, plays its sound cues and anchors its floaters.
/// </summary>
public abstract class MergeChainElementInstance : GridPlacementObject, IMergeChainElementInstance, IHealthBarData
{
    /// <summary>The longest press, in game seconds, that still counts as a tap.</summary>
    public const float tapTimeWindowInSeconds = 0.5f;

    public const string TooDarkText = "Too dark!";

    public const float ScrollingTextScale = 1.2f;

    /// <summary>Floating texts rise this many screen pixels a second.</summary>
    public static readonly Vector3 ScrollingTextMovement = new(0f, 100f, 0f);

    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>A spawned object's slide may cover this many units for every second it has already taken.</summary>
    private const float SpawnAcceleration = 2f;

    private const float SpawnSeconds = 0.5f;

    /// <summary>The floating bar made for harvestable elements: their remaining harvests.</summary>
    public Blueprint? floatingHealthBarBlueprint;

    /// <summary>The effect shown on collectable elements.</summary>
    public Blueprint? collectVFX;

    public FloaterAnchor? healthBarFloaterAnchor;

    public FloaterAnchor? selectionFloaterAnchor;

    /// <summary>Where the delayed tap hint is pinned; the first tap hides it.</summary>
    public FloaterAnchor? tapHelperFloaterAnchor;

    /// <summary>No rule reads it.</summary>
    public SceneObject? hover;

    /// <summary>Where floating texts start.</summary>
    public Transform? scrollingTextSpawnAnchor;

    /// <summary>Drives the pulse of collectable elements.</summary>
    public OscillatorReference? pulseOscillator;

    /// <summary>The object's sound cues; the creation puts the definition's own player in its place.</summary>
    public AudioClipPlayerReference? audioClipPlayer;

    public UICanvasLayerLocator? scrollingTextLayerLocator;

    public AudioServiceLocator? audioServiceLocator;

    /// <summary>The health bar made by <see cref="SetData"/> for a harvestable element.</summary>
    private IUIFloatingHealthBar? floatingHealthBar;

    protected override void OnStart()
    {
        base.OnStart();
        DecorateView();
    }

    public SceneObject? GetView() => viewRoot?.sceneObject;

    public IAudioClipPlayer? GetAudioClipPlayer() => audioClipPlayer.IsDestroyed() ? null : audioClipPlayer!.Get();

    /// <summary>Takes the copy of the definition's sound-cue player made under this object.</summary>
    public void SetAudioClipPlayer(AudioClipPlayerReference? player) => audioClipPlayer = player;

    public void TriggerAudio(IAudioTrigger trigger) => GetAudioClipPlayer()?.Play(trigger);

    public IFloaterAnchor? GetSelectionFloaterAnchor() => selectionFloaterAnchor;

    public Vector3 GetAnchorWorldPosition() => transform.position;

    public bool IsActiveInHierarchy() => sceneObject.activeInHierarchy;

    public virtual void OnTap(float secondsPressed)
    {
        if (secondsPressed >= tapTimeWindowInSeconds)
        {
            return;
        }
        // the delayed hint goes at the first tap, whatever the tap then does
        if (tapHelperFloaterAnchor is not null)
        {
            tapHelperFloaterAnchor.sceneObject.SetActive(false);
        }
        if (GetData() is not IMergeChainElement element || element.GetTapInteraction() is not { } interaction)
        {
            return;
        }
        IFloodfillLightMap? lightMap = GetComponentInParent<IFloodfillLightMap>(includeInactive: true);
        Vector2Int cell = GetGridTenant().GetGridPlacement().coordinate;
        if (lightMap is null || lightMap.GetLight(cell.x, cell.y) < 1)
        {
            return;
        }
        if (lightMap.IsFullyLit(cell))
        {
            interaction.Execute(this);
            return;
        }
        CreateScrollingText(TooDarkText, Red, transform.position + new Vector3(0f, 0.5f, 0f));
        audioServiceLocator?.Get().PlayErrorAlert();
    }

    public void ShowScrollingText(string text, Color color) =>
        CreateScrollingText(text, color, (scrollingTextSpawnAnchor ?? transform).position);

    public void SpawnFrom(Vector3 spawnPosition)
    {
        transform.position = spawnPosition;
        StartRoutine(Spawn());
    }

    /// <summary>
    /// The harvests left in the save for a harvestable element: all of them before its first harvest, 0 for
    /// an object without a saved placement; 0 for every other element.
    /// </summary>
    public int CurrentHealth()
    {
        if (Harvest() is not { } harvest)
        {
            return 0;
        }
        IPersistenceService? persistence = persistenceServiceLocator?.Get();
        Guid guid = GetGuid();
        if (persistence is null || persistence.GetStateByGUID<IGridPlacementState>(guid) is null)
        {
            return 0;
        }
        if (persistence.GetSingletonState<ICollectiveHarvestState>() is { } collective && collective.TryGetHarvestStateGuid(guid, out Guid stateGuid)
            && persistence.GetStateByGUID<IHarvestState>(stateGuid) is { } state)
        {
            return state.GetNumHarvestsRemaining();
        }
        return harvest.numHarvests;
    }

    public int MaxHealth() => Harvest()?.numHarvests ?? 0;

    public Color FillColor() => new(0f, 1f, 0f, 1f);

    public Color BurnInColor() => new(1f, 1f, 1f, 1f);

    /// <summary>A harvestable element also gets its floating health bar, pinned to its health-bar anchor.</summary>
    public override void SetData(IGridPlacementObjectData data)
    {
        base.SetData(data);
        if (Harvest() is null || floatingHealthBarBlueprint is null)
        {
            return;
        }
        if ((floatingHealthBar as EngineObject).IsDestroyed())
        {
            floatingHealthBar = floatingHealthBarBlueprint.Instantiate().GetComponent<IUIFloatingHealthBar>();
            if (floatingHealthBar is not null && healthBarFloaterAnchor is not null)
            {
                floatingHealthBar.Initialize(healthBarFloaterAnchor);
            }
        }
        floatingHealthBar?.GetHealthBar().SetData(this);
    }

    /// <summary>A collectable element's view carries the collect effect and breathes with the pulse.</summary>
    private void DecorateView()
    {
        if (GetData() is not IMergeChainElement element || element.GetTapInteraction() is not CollectInteraction || view is null)
        {
            return;
        }
        collectVFX?.Instantiate(view.GetSceneObject());
        if (pulseOscillator?.Get() is { } pulse)
        {
            pulse.Initialize(Breathe);
            pulse.StartOscillation();
        }
    }

    private void Breathe(float value)
    {
        if (!view.IsDestroyed())
        {
            view!.GetTransform().localScale = new Vector3(value, value, 1f);
        }
    }

    private HarvestInteraction? Harvest() => (GetData() as IMergeChainElement)?.GetTapInteraction() as HarvestInteraction;

    private void CreateScrollingText(string text, Color color, Vector3 worldPosition)
    {
        RectTransform? layer = scrollingTextLayerLocator?.Get()?.GetRectTransform();
        if (layer?.sceneObject.GetComponent<IUIScrollingTextLayer>() is not { } texts)
        {
            return;
        }
        texts.CreateScrollingText(text, color, ScrollingTextScale, worldPosition, true, Vector3.Zero, ScrollingTextMovement, true, null, null, 0f, 0f);
    }

    private IEnumerator Spawn()
    {
        IGridTenant tenant = GetGridTenant();
        Vector2Int cell = tenant.GetGridPlacement().coordinate;
        Vector3 destination = tenant.GetGrid()?.GridPositionToWorldPosition(new Vector2(cell.x, cell.y)) ?? new Vector3(cell.x, 0f, cell.y);
        float elapsed = 0f;
        while (true)
        {
            bool last = elapsed >= SpawnSeconds;
            if (last)
            {
                transform.position = destination;
                yield break;
            }
            elapsed += host.time.deltaTime;
            transform.position = MathUtil.MoveTowards(transform.position, destination, elapsed * SpawnAcceleration);
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
