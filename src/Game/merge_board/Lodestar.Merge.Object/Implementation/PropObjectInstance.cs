using System;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Foundation.Interface;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;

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

    /// <summary>Only harvestable props stand on a platform; that comes with harvesting, so for now none does.</summary>
    public void CreateStaticObjectPlatform()
    {
    }
}
