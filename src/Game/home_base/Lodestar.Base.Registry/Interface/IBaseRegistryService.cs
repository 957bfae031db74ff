using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Base.Appointment.Interface;
using Engine.Content;
using Hero.Parameter.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Foundation.Interface;
using ObjectViews.Interface;
using RenderTextures.Interface;

namespace Lodestar.Base.Registry.Interface;

/// <summary>
/// Registers the structure folders and answers what structures and screens share: appointment icons,
/// the scaffolding, empty-lot and foundation views by grid size, the structure a hero brings.
/// </summary>
public interface IBaseRegistryService : IService
{
    /// <summary>The structure whose level-1 requirement names the hero.</summary>
    bool TryGetStructureUnlockedByHero(IHero hero, [NotNullWhen(true)] out IStructure? structure);

    /// <summary>The parameters of the type; none, reported, when there are none.</summary>
    IStructureAppointmentParameters? GetStructureAppointmentParameters(StructureAppointmentType appointmentType);

    bool TryGetScaffoldingView(int gridSize, [NotNullWhen(true)] out IObjectView? view);

    bool TryGetEmptyLotView(int gridSize, [NotNullWhen(true)] out IObjectView? view);

    bool TryGetFoundationView(int gridSize, [NotNullWhen(true)] out IObjectView? view);

    /// <summary>What to stage for a picture of a level: the level view's stage object, then the foundation's.</summary>
    List<RenderTextureStageObjectReference> GetRenderTextureStageObjects(IStructure structure, int level);
}

[ContentType("baseRegistryServiceLocator")]
public sealed class BaseRegistryServiceLocator : ServiceLocator<IBaseRegistryService>
{
}
