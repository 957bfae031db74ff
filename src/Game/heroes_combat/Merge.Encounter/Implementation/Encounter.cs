using System;
using System.Globalization;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Interface;
using Merge.Encounter.Interface;
using Merge.Game.Interface;

namespace Merge.Encounter.Implementation;

/// <summary>
/// Marks a board object as an enemy and says where it stands. The identity is taken from the level controller
/// above the object and the object's cell the first time anyone asks, at the latest when the object starts:
/// the enemy's view may check its status before this behaviour has started.
/// </summary>
[ContentType("encounter")]
public sealed class Encounter : Behaviour, IEncounter
{
    private EncounterIdentifier identifier;
    private IMergeLevel? mergeLevel;
    private bool isIdentified;

    public EncounterIdentifier GetIdentifier()
    {
        Identify();
        return identifier;
    }

    public IMergeLevel? GetMergeLevel()
    {
        Identify();
        return mergeLevel;
    }

    public string GetDescription()
    {
        Identify();
        string name = GetComponentInParent<IGridPlacementObject>(true)?.GetData()?.GetName() ?? sceneObject.name;
        return string.Create(CultureInfo.InvariantCulture, $"{name} at ({identifier.coordinate.x}, {identifier.coordinate.y}) of {mergeLevel?.GetName() ?? "no level"}");
    }

    protected override void OnStart() => Identify();

    private void Identify()
    {
        if (isIdentified)
        {
            return;
        }
        IMergeLevelController? controller = GetComponentInParent<IMergeLevelController>(true);
        IGridPlacementObject? placement = GetComponentInParent<IGridPlacementObject>(true);
        if (controller is null || placement is null)
        {
            // not yet on a board: asked again later
            return;
        }
        mergeLevel = controller.GetMergeLevel();
        identifier = new EncounterIdentifier(mergeLevel?.GetGuid() ?? Guid.Empty, placement.GetGridTenant().GetGridPlacement().coordinate);
        isIdentified = mergeLevel is not null;
    }
}

/// <summary>A status of the folder "Encounter Status", known by its object's name.</summary>
[ContentType("encounterStatus")]
public sealed class EncounterStatus : Behaviour, IEncounterStatus
{
    public string GetIdentifier() => sceneObject.name;
}
