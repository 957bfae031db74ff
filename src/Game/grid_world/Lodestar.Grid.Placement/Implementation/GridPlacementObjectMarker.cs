using Engine.Content;
using Lodestar.Grids.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Template.Implementation;

namespace Lodestar.Grids.Placement.Implementation;

/// <summary>A spot in a level template: the tenant on its object says where the object goes and how big it is.</summary>
[ContentType("gridPlacementObjectMarker")]
public class GridPlacementObjectMarker : TemplateObjectMarker, IGridPlacementObjectMarker
{
    public IGridTenant? GetGridTenant() => GetComponent<IGridTenant>();

    public virtual void InitializeInstance(IGridPlacementObject instance)
    {
    }
}
