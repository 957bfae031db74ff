using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Base.Function.Interface;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.StructureMenus.Implementation;

/// <summary>
/// Satisfied while the transaction's costs can be paid and the structure runs no appointment: a paid order
/// or build could not start beside a running one, so it is refused before anything is charged.
/// </summary>
public class StructureCostRequirement : IUIRequirement
{
    private readonly IStructureFunctionTarget? structure;

    public StructureCostRequirement(IItemTransaction transaction, IStructureFunctionTarget? structure)
    {
        this.transaction = transaction;
        this.structure = structure;
    }

    public IItemTransaction transaction { get; }

    public bool CanPayCosts() => transaction.CanExecuteCosts();

    public bool StructureIsFree() => structure is null || structure.GetAppointmentGuid() == Guid.Empty;

    public virtual bool IsSatisfied() => CanPayCosts() && StructureIsFree();
}

/// <summary>
/// An upgrade's whole requirement: its costs, a free structure and other structures' levels. The highest level
/// of each required structure among the base's saved structures is read once, when the requirement is made.
/// </summary>
public sealed class BuildRequirement : StructureCostRequirement
{
    private readonly IReadOnlyList<IStructureLevel> requiredStructureLevels;
    private readonly IBaseState? baseState;
    private readonly IPersistenceService persistenceService;
    private readonly Dictionary<string, int> highestLevelsByRequiredStructureName = new(StringComparer.Ordinal);

    public BuildRequirement(IItemTransaction transaction, IReadOnlyList<IStructureLevel> requiredStructureLevels, IBaseState? baseState,
        IPersistenceService persistenceService, IStructureFunctionTarget? structure = null)
        : base(transaction, structure)
    {
        this.requiredStructureLevels = requiredStructureLevels;
        this.baseState = baseState;
        this.persistenceService = persistenceService;
        foreach (IStructureLevel level in requiredStructureLevels)
        {
            if (level.GetStructure() is { } required)
            {
                highestLevelsByRequiredStructureName[required.GetName()] = 0;
            }
        }
        UpdateHighestLevels();
    }

    public void UpdateHighestLevels()
    {
        if (baseState is null)
        {
            return;
        }
        foreach (Guid guid in baseState.GetStructureStateGuids())
        {
            if (persistenceService.GetStateByGUID<IStructureState>(guid) is { } state
                && highestLevelsByRequiredStructureName.TryGetValue(state.GetStructureName(), out int highest) && state.GetLevel() > highest)
            {
                highestLevelsByRequiredStructureName[state.GetStructureName()] = state.GetLevel();
            }
        }
    }

    public override bool IsSatisfied() => base.IsSatisfied() && GetUnattainedCount() == 0;

    public List<IStructureLevel> GetUnattainedStructureLevels()
    {
        List<IStructureLevel> unattained = new();
        foreach (IStructureLevel level in requiredStructureLevels)
        {
            if (!IsAttained(level))
            {
                unattained.Add(level);
            }
        }
        return unattained;
    }

    private int GetUnattainedCount()
    {
        int count = 0;
        foreach (IStructureLevel level in requiredStructureLevels)
        {
            count += IsAttained(level) ? 0 : 1;
        }
        return count;
    }

    private bool IsAttained(IStructureLevel level) =>
        level.GetStructure() is { } structure && highestLevelsByRequiredStructureName.TryGetValue(structure.GetName(), out int highest) && highest >= level.GetLevel();
}

/// <summary>A button bound to a requirement: its label (and its face, when given) greyed while the requirement is not met.</summary>
[ContentType("uiRequirementButton")]
public sealed class UIRequirementButton : Behaviour
{
    public UIRequirementLabel? requirementLabel;

    /// <summary>Tinted <see cref="unmetColor"/> while the requirement is not met, its own colour otherwise.</summary>
    public Image? face;

    public Color unmetColor = new(0.62f, 0.62f, 0.62f, 1f);

    private Color metColor = Color.White;
    private bool tookColor;

    public IUIRequirement? requirement { get; private set; }

    public void Initialize(IUIRequirement? requirement)
    {
        this.requirement = requirement;
        requirementLabel?.Initialize(requirement);
    }

    public bool IsSatisfied() => requirement?.IsSatisfied() == true;

    protected override void OnUpdate()
    {
        if (face is null)
        {
            return;
        }
        if (!tookColor)
        {
            metColor = face.color;
            tookColor = true;
        }
        Color wanted = requirement is null || requirement.IsSatisfied() ? metColor : unmetColor;
        if (face.color != wanted)
        {
            face.color = wanted;
        }
    }
}
