using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Physics;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Lodestar.Base.Function.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Durations.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.UI.DialogueBox.Interface;
using ObjectViews.Interface;

namespace Lodestar.Base.Parameter.Implementation;

/// <summary>
/// A structure definition on a blueprint of the "Structures" folder, beside its <see cref="StructureReference"/>.
/// Immutable data for the whole run, apart from the one report of a view change below 1.
/// </summary>
[ContentType("structure")]
public sealed class Structure : Behaviour, IStructure
{
    public string displayName = string.Empty;
    public string description = string.Empty;
    public int levelsPerViewChange = 5;
    public List<StructureLevelRequirement> levelRequirements = new();
    public bool canBeBuilt = true;

    /// <summary>The owner's scenes, each a blueprint with a <see cref="StructureOwnerScenario"/> on its root.</summary>
    public Blueprint? readyToBuildScenario;
    public Blueprint? buildScenario;
    public Blueprint? workScenario;
    public Blueprint? idleScenario;

    /// <summary>Played before the first build of a hero's structure.</summary>
    public List<UIDialogueUnitSequence> buildDialogue = new();
    public int gridSize;

    /// <summary>View blueprints, each with an <see cref="ObjectViewReference"/> on its root, by view index.</summary>
    public List<Blueprint?> views = new();

    /// <summary>Function blueprints, each with a <see cref="StructureFunctionReference"/> on its root.</summary>
    public List<Blueprint?> functions = new();

    public BoxCollider? boundingBox;

    private bool reportedViewChange;

    public static string ViewChangeMessage(string structureName, int levelsPerViewChange) =>
        "Structure '" + structureName + "' changes its view every " + levelsPerViewChange + " levels; it is taken as every level.";

    public string GetName() => string.IsNullOrEmpty(displayName) ? name : displayName;

    public string GetDescription() => description;

    public IObjectView? GetView(int level) => BlueprintDefinitions.Get<IObjectView>(GetViewBlueprint(level));

    /// <summary>The blueprint of <see cref="GetView"/>, from which a shown copy is made.</summary>
    public Blueprint? GetViewBlueprint(int level)
    {
        if (views.Count == 0)
        {
            return null;
        }
        int index = ViewIndex(level, EffectiveLevelsPerViewChange());
        return views[Math.Min(index, views.Count - 1)];
    }

    /// <summary>0 for level 0, otherwise level / per-change + 1 (integer division).</summary>
    public static int ViewIndex(int level, int levelsPerViewChange) => level <= 0 ? 0 : level / Math.Max(1, levelsPerViewChange) + 1;

    public IObjectView? GetMarkerView()
    {
        if (views.Count == 0)
        {
            return null;
        }
        return BlueprintDefinitions.Get<IObjectView>(views[0]) ?? (views.Count > 1 ? BlueprintDefinitions.Get<IObjectView>(views[1]) : null);
    }

    public int GetGridSize() => gridSize;

    public IReadOnlyList<IStructureFunction> GetFunctions()
    {
        List<IStructureFunction> resolved = new(functions.Count);
        foreach (Blueprint? function in functions)
        {
            if (BlueprintDefinitions.Get<IStructureFunction>(function) is { } found)
            {
                resolved.Add(found);
            }
        }
        return resolved;
    }

    public T? GetFunction<T>()
        where T : class
    {
        foreach (Blueprint? function in functions)
        {
            if (BlueprintDefinitions.Get<IStructureFunction>(function) is T found)
            {
                return found;
            }
        }
        return null;
    }

    public IReadOnlyList<IStructureLevelRequirement> GetLevelRequirements() => levelRequirements;

    public bool TryGetLevelRequirement(int level, [NotNullWhen(true)] out IStructureLevelRequirement? requirement)
    {
        requirement = level >= 0 && level < levelRequirements.Count ? levelRequirements[level] : null;
        return requirement is not null;
    }

    public BoxCollider? GetBoundingBox() => boundingBox;

    public bool CanBeBuilt() => canBeBuilt;

    public SceneObject GetSceneObject() => sceneObject;

    public IReadOnlyList<UIDialogueUnitSequence> GetBuildDialogue() => buildDialogue;

    public Blueprint? GetReadyToBuildScenario() => readyToBuildScenario;

    public Blueprint? GetBuildScenario() => buildScenario;

    public Blueprint? GetWorkScenario() => workScenario;

    public Blueprint? GetIdleScenario() => idleScenario;

    /// <summary>The hero whose structure this is: the one the level-1 requirement names; none for the others.</summary>
    public IHero? GetOwnerHero() => TryGetLevelRequirement(1, out IStructureLevelRequirement? first) ? first.GetRequiredHero() : null;

    // a count of 0 or less would divide by zero; it is reported once and every level changes the view
    private int EffectiveLevelsPerViewChange()
    {
        if (levelsPerViewChange >= 1)
        {
            return levelsPerViewChange;
        }
        if (!reportedViewChange)
        {
            reportedViewChange = true;
            host.log.Error(ViewChangeMessage(name, levelsPerViewChange), this);
        }
        return 1;
    }
}

/// <summary>What reaching one level takes; a plain record inside a structure definition.</summary>
public sealed class StructureLevelRequirement : IStructureLevelRequirement
{
    public List<ItemStack> requiredItemStacks = new();
    public List<StructureLevel> requiredStructureLevels = new();

    /// <summary>A hero blueprint of the "Heroes" folder, or none.</summary>
    public Blueprint? requiredHero;

    public Duration waitDuration;

    public IReadOnlyList<ItemStack> GetRequiredItemStacks() => requiredItemStacks;

    public IReadOnlyList<IStructureLevel> GetRequiredStructureLevels() => requiredStructureLevels;

    public IHero? GetRequiredHero() => BlueprintDefinitions.Get<IHero>(requiredHero);

    public TimeSpan GetWaitDuration() => waitDuration.GetTimeSpan();
}

/// <summary>Another structure's level that must be reached; names the structure's blueprint.</summary>
public sealed class StructureLevel : IStructureLevel
{
    public Blueprint? structure;
    public int level;

    public StructureLevel()
    {
    }

    public StructureLevel(Blueprint? structure, int level)
    {
        this.structure = structure;
        this.level = level;
    }

    public IStructure? GetStructure() => BlueprintDefinitions.Get<IStructure>(structure);

    public int GetLevel() => level;
}
