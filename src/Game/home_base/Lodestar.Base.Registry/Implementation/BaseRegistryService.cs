/*
 * Checks the structure definitions, loads them with the appointment parameters, and answers
 * lookups from dictionaries built out of them. Initialize does this in a fixed order: check the
 * folder, load both folders into the parameter registry, then read the loaded definitions back to
 * fill the maps. The lookups only read those maps, so they find nothing until Initialize has run.
 * Scaffolding, empty lot and foundation views come from the lists set on this component, not from
 * the folders.
 */
using System.Collections.Generic;
using System.Globalization;
using Base.StructureFunctions.Implementation;
using Craft.Registry.Interface;
using System.Diagnostics.CodeAnalysis;
using Base.Appointment.Interface;
using Engine.Content;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Lodestar.Base.Parameter.Implementation;
using Lodestar.Base.Function.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Base.Registry.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.ParameterRegistry.Interface;
using ObjectViews.Interface;
using RenderTextures.Interface;

namespace Lodestar.Base.Registry.Implementation;

/// <summary>
/// Registers "Structures" and "Structure Appointment Parameters" when it initializes and keeps the
/// lookups by type, grid size and hero. The Structures folder is refused, naming the file and the
/// field, when a definition is named unlike its file, has a grid size below 1 or no view, or a
/// requirement names no structure or no hero, a dispenser
/// dispenses no item, collects from a share outside 0 to 1 or starts below 0, or a crafter lists a non-recipe.
/// </summary>
[ContentType("baseRegistryService")]
public sealed class BaseRegistryService : Service, IBaseRegistryService, IPreparesInBackground
{
    public const string StructuresFolder = "Structures";
    public const string AppointmentParametersFolder = "Structure Appointment Parameters";

    public List<StructureViewInfo> scaffoldingInfos = new();
    public List<StructureViewInfo> emptyLotInfos = new();
    public List<StructureViewInfo> foundationInfos = new();
    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    private readonly Dictionary<StructureAppointmentType, IStructureAppointmentParameters> structureAppointmentParametersByType = new();
    private readonly Dictionary<int, IObjectView> scaffoldingViewsByGridSize = new();
    private readonly Dictionary<int, IObjectView> emptyLotViewsByGridSize = new();
    private readonly Dictionary<int, IObjectView> foundationViewsByGridSize = new();
    /// <summary>
    /// Keyed by the hero that a structure's level 1 requirement names; structures without such a
    /// hero have no entry.
    /// </summary>
    private readonly Dictionary<IHero, IStructure> unlockedStructuresByHero = new();

    public static string MissingAppointmentParametersMessage(StructureAppointmentType type) =>
        "Failed to find structure appointment parameters for appointment type '" + type + "'.";

    /// <summary>
    /// Touches only the two definition folders; the lookup maps are left for Initialize to fill.
    /// </summary>
    void IPreparesInBackground.PrepareInBackground()
    {
        BlueprintDefinitions.PrepareFolder(host, host.content, StructuresFolder);
        BlueprintDefinitions.PrepareFolder(host, host.content, AppointmentParametersFolder);
    }

    public override void Initialize()
    {
        base.Initialize();
        if (host.content is { } content)
        {
            // Runs before anything is loaded, so a bad definition is met before it can reach the
            // maps. The check needs only the structure itself and ignores the second argument.
            DefinitionFolders.Check<Structure>(content, StructuresFolder, static (structure, _) => Check(structure));
        }
        IParameterRegistryService parameters =
            UnsetField.Require(this, parameterRegistryServiceLocator, "BaseRegistryService has no parameter registry service locator.").Get();
        // The Structures folder is loaded twice, once under each reference type, because its
        // definitions are looked up both as grid placement data and as structures.
        parameters.LoadParameters<GridPlacementObjectDataReference, IGridPlacementObjectData>(StructuresFolder, null, null, null);
        parameters.LoadParameters<StructureReference, IStructure>(StructuresFolder, null, null, null);
        parameters.LoadParameters<StructureAppointmentParametersReference, IStructureAppointmentParameters>(AppointmentParametersFolder, null, null, null);
        // Must follow the load above, since it reads back what the registry now holds. If two
        // definitions share a type, the later one in the registry's order replaces the earlier.
        foreach (IStructureAppointmentParameters appointment in parameters.GetAllParameters<IStructureAppointmentParameters>(null))
        {
            structureAppointmentParametersByType[appointment.GetAppointmentType()] = appointment;
        }
        Fill(scaffoldingViewsByGridSize, scaffoldingInfos);
        Fill(emptyLotViewsByGridSize, emptyLotInfos);
        Fill(foundationViewsByGridSize, foundationInfos);
        foreach (IStructure structure in parameters.GetAllParameters<IStructure>(null))
        {
            // Index 1 is the step from unbuilt to level 1, so a structure with fewer than two
            // requirements is passed over. When two structures name the same hero, the later one
            // wins.
            if (structure.TryGetLevelRequirement(1, out IStructureLevelRequirement? first) && first.GetRequiredHero() is { } hero)
            {
                unlockedStructuresByHero[hero] = structure;
            }
        }
    }

    public bool TryGetStructureUnlockedByHero(IHero hero, [NotNullWhen(true)] out IStructure? structure) =>
        unlockedStructuresByHero.TryGetValue(hero, out structure);

    /// <summary>
    /// A type without parameters is reported through the failure service if its locator is set, and
    /// the caller gets null either way, so callers must handle null.
    /// </summary>
    public IStructureAppointmentParameters? GetStructureAppointmentParameters(StructureAppointmentType appointmentType)
    {
        if (structureAppointmentParametersByType.TryGetValue(appointmentType, out IStructureAppointmentParameters? found))
        {
            return found;
        }
        failureServiceLocator?.Get().Fail(MissingAppointmentParametersMessage(appointmentType), sceneObject, false, false, false);
        return null;
    }

    public bool TryGetScaffoldingView(int gridSize, [NotNullWhen(true)] out IObjectView? view) => scaffoldingViewsByGridSize.TryGetValue(gridSize, out view);

    public bool TryGetEmptyLotView(int gridSize, [NotNullWhen(true)] out IObjectView? view) => emptyLotViewsByGridSize.TryGetValue(gridSize, out view);

    public bool TryGetFoundationView(int gridSize, [NotNullWhen(true)] out IObjectView? view) => foundationViewsByGridSize.TryGetValue(gridSize, out view);

    /// <summary>
    /// Gives zero to two entries, the structure's view first and its foundation second. A missing
    /// view, a grid size without a foundation, or a view object lacking the stage reference just
    /// leaves that entry out.
    /// </summary>
    public List<RenderTextureStageObjectReference> GetRenderTextureStageObjects(IStructure structure, int level)
    {
        List<RenderTextureStageObjectReference> staged = new();
        if (structure.GetView(level)?.GetSceneObject().GetComponent<RenderTextureStageObjectReference>() is { } viewStage)
        {
            staged.Add(viewStage);
        }
        if (TryGetFoundationView(structure.GetGridSize(), out IObjectView? foundation)
            && foundation.GetSceneObject().GetComponent<RenderTextureStageObjectReference>() is { } foundationStage)
        {
            staged.Add(foundationStage);
        }
        return staged;
    }

    /// <summary>The field at fault and what is wrong with a definition, or null when it is sound.</summary>
    public static (string field, string problem)? Check(Structure structure)
    {
        // Problems are tested in a fixed order and the first one found is returned, so a
        // definition with several faults shows them one at a time.
        if (structure.gridSize < 1)
        {
            return ("gridSize", "a structure stands on at least one cell, not " + structure.gridSize);
        }
        // One resolvable view at any index is enough; empty entries beside it are accepted.
        if (!structure.views.Exists(view => BlueprintDefinitions.Get<IObjectView>(view) is not null))
        {
            return ("views", "a structure shows at least one view");
        }
        // The list index is the level itself, so the message for the second entry speaks of level
        // 1.
        for (int level = 0; level < structure.levelRequirements.Count; level++)
        {
            StructureLevelRequirement requirement = structure.levelRequirements[level];
            // A requirement may leave its hero unset; only a blueprint that is set but resolves to
            // no hero is refused. Required structures below are stricter: an unset one is refused
            // too.
            if (requirement.requiredHero is not null && requirement.GetRequiredHero() is null)
            {
                return ("levelRequirements", "the requirement of level " + level + " names '" + requirement.requiredHero.path + "', which is no hero");
            }
            foreach (StructureLevel required in requirement.requiredStructureLevels)
            {
                if (required.GetStructure() is null)
                {
                    return ("levelRequirements", "the requirement of level " + level + " names " + (required.structure is null ? "no structure" : "'" + required.structure.path + "', which is no structure"));
                }
            }
        }
        for (int index = 0; index < structure.functions.Count; index++)
        {
            // Indexes in the message count from 0. An entry that resolves to no function yields no
            // problem, as null matches neither type test in CheckFunction.
            if (CheckFunction(BlueprintDefinitions.Get<IStructureFunction>(structure.functions[index])) is { } problem)
            {
                return ("functions", "function " + index + " (" + structure.functions[index]!.path + ") " + problem);
            }
        }
        return null;
    }

    /// <summary>
    /// Gives the rest of a sentence that Check begins with the function's index and path, or null
    /// when nothing is wrong. Function types other than dispensers and crafters pass without a
    /// test.
    /// </summary>
    private static string? CheckFunction(IStructureFunction? function)
    {
        if (function is DispenseStructureFunction dispenser)
        {
            if (dispenser.GetItem() is null)
            {
                return "dispenses " + (dispenser.item is null ? "no item" : "'" + dispenser.item.path + "', which is no item");
            }
            // Written as a negated range so that NaN, which fails both comparisons, is refused as
            // well; 0 and 1 themselves pass.
            if (!(dispenser.collectThreshold >= 0f && dispenser.collectThreshold <= 1f))
            {
                // The invariant culture keeps the decimal point the same on every machine, so 1.5
                // is not printed as 1,5.
                return "collects from a share of " + dispenser.collectThreshold.ToString(CultureInfo.InvariantCulture) + " of its capacity, outside 0 to 1";
            }
            // Zero is allowed for both values; only negative ones are refused.
            if (dispenser.startingProductionPerHour < 0 || dispenser.startingCapacity < 0)
            {
                return "starts at " + dispenser.startingProductionPerHour + " an hour and a capacity of " + dispenser.startingCapacity + ", and neither may be negative";
            }
        }
        if (function is CraftStructureFunction crafter)
        {
            for (int i = 0; i < crafter.recipes.Count; i++)
            {
                // Unset and unresolvable recipes are both refused, at the first one met, while an
                // empty recipe list passes.
                if (BlueprintDefinitions.Get<ICraftRecipe>(crafter.recipes[i]) is null)
                {
                    Blueprint? recipe = crafter.recipes[i];
                    return "lists " + (recipe is null ? "no recipe" : "'" + recipe.path + "', which is no recipe") + " as recipe " + i;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Entries whose blueprint gives no view are skipped without a report, so that size stays
    /// absent and its TryGet method returns false. For a repeated grid size the last resolvable
    /// entry wins.
    /// </summary>
    private static void Fill(Dictionary<int, IObjectView> map, List<StructureViewInfo> infos)
    {
        foreach (StructureViewInfo info in infos)
        {
            if (BlueprintDefinitions.Get<IObjectView>(info.view) is { } view)
            {
                map[info.gridSize] = view;
            }
        }
    }

    /// <summary>A view for one grid size.</summary>
    public struct StructureViewInfo
    {
        /// <summary>
        /// The key that the TryGet methods match exactly; a size without its own entry does not
        /// fall back to a neighbouring one.
        /// </summary>
        public int gridSize;

        /// <summary>A view blueprint with an <see cref="ObjectViewReference"/> on its root.</summary>
        public Blueprint? view;
    }
}
