namespace Combat.Parameter.Interface;

/// <summary>The combat parameters of one kind of fighter; a hero without one is a villager and never fights.</summary>
public interface ICombatUnitInfo
{
}
