using System;
using System.Collections.Generic;
using System.Numerics;
using Campaign.World.Interface;
using FloodfillLighting.Interface;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Merge.Game.Implementation;
using Merge.TerrainTile.Interface;

namespace Lodestar.Merge.Object.Implementation;

/// <summary>A prop on a board: tapped, never moved.</summary>
[ContentType("propObjectInstance")]
public sealed class PropObjectInstance : MergeChainElementInstance, IPropObjectInstance
{
    /// <summary>The definition of a prop placed directly in a blueprint, used when no data was set.</summary>
    public Blueprint? propObjectReference;

    public FailureServiceLocator? failureServiceLocator;

    protected override void OnStart()
    {
        base.OnStart();
        if (BlueprintDefinitions.Get<IPropObject>(propObjectReference) is { } definition)
        {
            if (GetGuid() == Guid.Empty)
            {
                DisablePersistence();
            }
            SetData(definition);
        }
    }

    public override IGridPlacementObjectData? GetData() => data ?? BlueprintDefinitions.Get<IPropObject>(propObjectReference);

    public override bool CanDrag() => false;

    /// <summary>
    /// A harvestable prop stands raised on the platform of the terrain tile under its first cell, the platform
    /// made under its view's light tint so that the two are lit as one. Other props, and props off a campaign
    /// board, stay as they are.
    /// </summary>
    public void CreateStaticObjectPlatform()
    {
        if ((GetData() as IMergeChainElement)?.GetTapInteraction() is not HarvestInteraction
            || GetComponentInParent<ICampaignWorldController>(includeInactive: true)?.GetTerrainGridController() is not { } terrain)
        {
            return;
        }
        IGridTenant tenant = GetGridTenant();
        GridCoordinates.Enumerator cells = tenant.GetAllCoordinates(tenant.GetGridPlacement()).GetEnumerator();
        if (!cells.MoveNext() || !terrain.GetGrid().TryGetOccupants(cells.Current, out List<ITerrainTileInstance>? tiles) || tiles.Count == 0)
        {
            return;
        }
        if (view is not null)
        {
            view.GetTransform().localPosition = new Vector3(0f, 0.15f, 0f);
        }
        if ((tiles[0].GetData() as ITerrainTile)?.GetStaticObjectPlatform() is not { } platform)
        {
            return;
        }
        if (viewRoot?.sceneObject.GetComponentInChildren<IFloodfillRenderController>(includeInactive: true) is { } tint)
        {
            platform.Instantiate(tint.GetSceneObject());
            tint.RefreshMeshRenderers();
        }
    }
}
