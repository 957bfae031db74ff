using System.Collections.Generic;
using System.Numerics;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using FloodfillLighting.Interface;
using Lodestar.Audio.Implementation;
using Lodestar.Audio.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace FloodfillLighting.Implementation;

/// <summary>
/// Marks the moment a cell comes into full light: a short sparkle on every revealed cell and one chime
/// for the cells revealed together, at the end of the frame they were revealed in. Sight and sound only;
/// nothing is kept. The reveals of a level's load (the board lighting up as it is laid out) are not
/// the player's doing and pass unmarked: a level's enter event drops the reveals of its frame before it.
/// </summary>
[ContentType("floodfillRevealEffects")]
public sealed class FloodfillRevealEffects : Behaviour, IGameEventListener<IFloodfillLightEvent>, IGameEventListener<IMergeLevelEvent>
{
    /// <summary>Shown on each revealed cell, at the cell's ground; it removes itself.</summary>
    public Blueprint? sparkle;

    /// <summary>Where the sparkles are made (the board); the scene's root when unset.</summary>
    public Transform? sparkleContainer;

    /// <summary>The board's object grid: a reveal's cell is one of its cells.</summary>
    public IGridController? gridController;

    public AudioClipPlayerReference? audioClipPlayer;

    public AudioTrigger? revealAudioTrigger;

    public GameEventServiceLocator? gameEventServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    private readonly List<Vector2Int> revealed = new();
    private bool isListening;

    protected override void OnStart() => StartListening();

    /// <summary>Subscribes to the reveals and the level enter events, once.</summary>
    public void StartListening()
    {
        if (isListening || gameEventServiceLocator is null || constantParametersServiceLocator is null)
        {
            return;
        }
        isListening = true;
        IGameEventService bus = gameEventServiceLocator.Get();
        IConstantParametersService constants = constantParametersServiceLocator.Get();
        if (constants.GetRevealEventType() is { } reveal)
        {
            bus.AddListener<IFloodfillLightEvent>(new FloodfillLightEventSignature(reveal, []), this);
        }
        if (constants.GetEnterMergeLevelEventType() is { } enter)
        {
            bus.AddListener<IMergeLevelEvent>(new MergeLevelEventSignature(enter), this);
        }
    }

    public void HandleEvent(IFloodfillLightEvent gameEvent)
    {
        // while the world is not shown, nothing is marked, then or later
        if (!isActiveAndEnabled)
        {
            return;
        }
        Vector2Int cell = gameEvent.GetCoordinate();
        if (!revealed.Contains(cell))
        {
            revealed.Add(cell);
        }
    }

    /// <summary>The level just laid out: what its load revealed is its starting light, not a reveal to mark.</summary>
    public void HandleEvent(IMergeLevelEvent gameEvent) => revealed.Clear();

    protected override void OnDisable() => revealed.Clear();

    protected override void OnLateUpdate()
    {
        if (revealed.Count == 0)
        {
            return;
        }
        if (sparkle is not null)
        {
            IGrid? grid = gridController?.GetGrid();
            foreach (Vector2Int cell in revealed)
            {
                Vector3 at = grid?.GridPositionToWorldPosition(new Vector2(cell.x, cell.y)) ?? new Vector3(cell.x, 0f, cell.y);
                SceneObject made = sparkle.Instantiate(sparkleContainer?.sceneObject);
                made.transform.position = at;
            }
        }
        revealed.Clear();
        if (revealAudioTrigger is not null && audioClipPlayer?.Get() is { } player)
        {
            player.Play(revealAudioTrigger);
        }
    }
}
