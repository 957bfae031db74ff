using System.Collections.Generic;
using Combat.Parameter.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Item.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Combat.Parameter.Implementation;

/// <summary>One kind of fighter, hero or enemy, on its data blueprint beside a <see cref="CombatUnitInfoReference"/>.</summary>
[ContentType("combatUnitInfo")]
public sealed class CombatUnitInfo : Behaviour, ICombatUnitInfo
{
    public string displayName = string.Empty;

    public Sprite? portraitSprite;

    /// <summary>The blueprint of the fighter's model, a hero view at its root.</summary>
    public Blueprint? view;

    /// <summary>The authored level that scales health and attack; independent of any saved hero level.</summary>
    public int level = 1;

    private int rangeInCells = 1;

    /// <summary>The action blueprints, in order of preference.</summary>
    public List<Blueprint> actions = new();

    public Blueprint? rightHandEquipment;

    public Blueprint? leftHandEquipment;

    public List<Blueprint> unitTypes = new();

    public List<Blueprint> abilities = new();

    public int baseHealth;

    public int baseAttack;

    public int baseDefense;

    public int baseAgility;

    /// <summary>In cells, Chebyshev distance; 0 or more.</summary>
    public int range
    {
        get => rangeInCells;
        set => rangeInCells = ContentValues.AtLeast(value, 0);
    }

    public string GetName() => displayName;

    public IReadOnlyList<ICombatAbility> GetAbilities() => Resolve<ICombatAbility>(abilities);

    public IReadOnlyList<ICombatUnitType> GetUnitTypes() => Resolve<ICombatUnitType>(unitTypes);

    public int GetBaseHealth() => baseHealth;

    public int GetBaseAttack() => baseAttack;

    public int GetBaseDefense() => baseDefense;

    public int GetBaseAgility() => baseAgility;

    public int GetHealth() => CombatScaling.Scale(baseHealth, level);

    public int GetAttack() => CombatScaling.Scale(baseAttack, level);

    public int GetRange() => rangeInCells;

    public Blueprint? GetView() => view;

    public IReadOnlyList<ICombatAction> GetActions() => Resolve<ICombatAction>(actions);

    public Blueprint? GetRightHandEquipment() => rightHandEquipment;

    public Blueprint? GetLeftHandEquipment() => leftHandEquipment;

    public Sprite? GetPortraitSprite() => portraitSprite;

    /// <summary>The definitions on the blueprints, in order; a blueprint without one is skipped.</summary>
    internal static List<T> Resolve<T>(List<Blueprint> blueprints)
        where T : class
    {
        List<T> found = new(blueprints.Count);
        foreach (Blueprint blueprint in blueprints)
        {
            if (BlueprintDefinitions.Get<T>(blueprint) is T value)
            {
                found.Add(value);
            }
        }
        return found;
    }
}

/// <summary>One move a fighter can make, on its data blueprint beside a <see cref="CombatActionReference"/>.</summary>
[ContentType("combatAction")]
public sealed class CombatAction : Behaviour, ICombatAction
{
    public string actionName = string.Empty;

    private int cooldown;
    private int duration;

    public Blueprint? director;

    public List<CombatActionHit> hits = new();

    /// <summary>0 or more.</summary>
    public int cooldownInTicks
    {
        get => cooldown;
        set => cooldown = ContentValues.AtLeast(value, 0);
    }

    /// <summary>0 or more.</summary>
    public int durationInTicks
    {
        get => duration;
        set => duration = ContentValues.AtLeast(value, 0);
    }

    public string GetName() => actionName;

    public IReadOnlyList<CombatActionHit> GetHits() => hits;

    public int GetCooldownInTicks() => cooldown;

    public int GetDurationInTicks() => duration;

    public Blueprint? GetDirector() => director;
}

/// <summary>The spawn layout of the combat grid: transforms inside its blueprint, placed on cells.</summary>
[ContentType("combatConfiguration")]
public sealed class CombatConfiguration : Behaviour, ICombatConfiguration
{
    public List<Transform> firstTeamSpawnPositions = new();

    public List<Transform> secondTeamSpawnPositions = new();

    public IReadOnlyList<CombatCell> GetFirstTeamSpawnPositions() => Cells(firstTeamSpawnPositions);

    public IReadOnlyList<CombatCell> GetSecondTeamSpawnPositions() => Cells(secondTeamSpawnPositions);

    private static List<CombatCell> Cells(List<Transform> transforms)
    {
        List<CombatCell> cells = new(transforms.Count);
        foreach (Transform transform in transforms)
        {
            if (transform is not null)
            {
                cells.Add(CombatScaling.CellAt(transform.position.X, transform.position.Z));
            }
        }
        return cells;
    }
}

/// <summary>The loot of one encounter.</summary>
[ContentType("combatReward")]
public sealed class CombatReward : Behaviour, ICombatReward
{
    /// <summary>The item definitions shown on the battle floater, in order.</summary>
    public List<Blueprint> potentialDropShowcase = new();

    public List<ItemStack> fixedDrops = new();

    public List<ItemStack> randomDrops = new();

    public IReadOnlyList<ItemReference> GetPotentialDropShowcase() => CombatUnitInfo.Resolve<ItemReference>(potentialDropShowcase);

    public IReadOnlyList<ItemStack> GetFixedDrops() => fixedDrops;

    public IReadOnlyList<ItemStack> GetRandomDrops() => randomDrops;
}

[ContentType("combatStat")]
public sealed class CombatStat : Behaviour, ICombatStat
{
    public string statName = string.Empty;

    public Sprite? iconSprite;

    public string GetName() => statName;

    public Sprite? GetIconSprite() => iconSprite;
}

[ContentType("combatUnitType")]
public sealed class CombatUnitType : Behaviour, ICombatUnitType
{
    public string unitTypeName = string.Empty;

    public Sprite? iconSprite;

    public string GetName() => unitTypeName;

    public Sprite? GetIconSprite() => iconSprite;
}

[ContentType("combatAbility")]
public sealed class CombatAbility : Behaviour, ICombatAbility
{
    public string description = string.Empty;

    public Sprite? iconSprite;

    public string GetName() => sceneObject.name;

    public string GetDescription() => description;

    public Sprite? GetIconSprite() => iconSprite;
}

/// <summary>A marker on the combat grid's object in editor data.</summary>
[ContentType("combatGrid")]
public sealed class CombatGrid : Behaviour
{
}

/// <summary>A marker on the start layout's object in editor data.</summary>
[ContentType("combatStartConfiguration")]
public sealed class CombatStartConfiguration : Behaviour
{
}
