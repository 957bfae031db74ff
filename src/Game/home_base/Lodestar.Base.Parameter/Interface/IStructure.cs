using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Content;
using Engine.Physics;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Lodestar.Base.Function.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.UI.DialogueBox.Interface;
using ObjectViews.Interface;

namespace Lodestar.Base.Parameter.Interface;

/// <summary>
/// A building of the home base: a blueprint in the "Structures" folder, found by its object name. Its
/// name keys it in the saved base, on screens and in analytics.
/// </summary>
public interface IStructure : IEngineObject
{
    /// <summary>The display name, or the definition's object name when that is empty.</summary>
    string GetName();

    string GetDescription();

    /// <summary>The view of a level: view 0 before the first build, then one per <c>levelsPerViewChange</c> levels, the last one beyond.</summary>
    IObjectView? GetView(int level);

    /// <summary>The preview a marker shows: the first view, else the second.</summary>
    IObjectView? GetMarkerView();

    /// <summary>The side of the square footprint.</summary>
    int GetGridSize();

    IReadOnlyList<IStructureFunction> GetFunctions();

    /// <summary>The first function that is a <typeparamref name="T"/>; none when no function is.</summary>
    T? GetFunction<T>()
        where T : class;

    /// <summary>Element n is the requirement for reaching level n; the last level is the length minus 1.</summary>
    IReadOnlyList<IStructureLevelRequirement> GetLevelRequirements();

    bool TryGetLevelRequirement(int level, [NotNullWhen(true)] out IStructureLevelRequirement? requirement);

    BoxCollider? GetBoundingBox();

    bool CanBeBuilt();

    /// <summary>The dialogue played before the first build of a hero's structure; may be empty.</summary>
    IReadOnlyList<UIDialogueUnitSequence> GetBuildDialogue();

    /// <summary>The owner's four scenes, blueprints with an <see cref="IStructureOwnerScenario"/> on their roots; each may be none.</summary>
    Blueprint? GetReadyToBuildScenario();

    Blueprint? GetBuildScenario();

    Blueprint? GetWorkScenario();

    Blueprint? GetIdleScenario();

    /// <summary>The definition's object; its name is the argument of build-structure quest events.</summary>
    SceneObject GetSceneObject();
}

/// <summary>Another structure must have reached at least a level.</summary>
public interface IStructureLevel
{
    IStructure? GetStructure();

    int GetLevel();
}

/// <summary>What reaching one level takes: items, other structures' levels, an owned hero and a building time.</summary>
public interface IStructureLevelRequirement
{
    IReadOnlyList<ItemStack> GetRequiredItemStacks();

    IReadOnlyList<IStructureLevel> GetRequiredStructureLevels();

    /// <summary>The hero who must be owned; none when the requirement names none.</summary>
    IHero? GetRequiredHero();

    TimeSpan GetWaitDuration();
}

[ContentType("structureReference")]
public sealed class StructureReference : ComponentReference<IStructure>
{
}
