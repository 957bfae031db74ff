using System.Collections.Generic;
using Craft.Event.Interface;
using Engine.Content;
using FloodfillLighting.Interface;
using Hero.Event.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.World.Interface;
using Merge.Event.Interface;

namespace Constants.Interface;

/// <summary>
/// The definitions that stand in fixed roles in the code: the key items, the three tools, the world vertices and
/// the event types the code dispatches. Each getter answers the referenced definition, or null when the role is unset.
/// </summary>
public interface IConstantParametersService : IService
{
    IItem? GetPlayerLevelItem();

    IItem? GetPlayerXPItem();

    IItem? GetEnergyItem();

    IItem? GetMaxEnergyItem();

    IItem? GetCoinItem();

    IItem? GetGemItem();

    IItem? GetWoodItem();

    IItem? GetStoneItem();

    IItem? GetGoldItem();

    IItem? GetAxeItem();

    IItem? GetPickaxeItem();

    IItem? GetHammerItem();

    /// <summary>Axe, pickaxe and hammer, in that order.</summary>
    IReadOnlyList<IItem?> GetTools();

    /// <summary>The main world's definition (its blueprint's, not the live copy): ask the world service for the live one by its name.</summary>
    IWorld? GetMainWorld();

    IWorld? GetCampaignWorld();

    IWorld? GetHeroUnlockWorld();

    IWorld? GetCombatWorld();

    NavigationVertex? GetMainWorldVertex();

    NavigationVertex? GetCampaignWorldVertex();

    NavigationVertex? GetHeroUnlockWorldVertex();

    NavigationVertex? GetCombatWorldVertex();

    IMergeEventType? GetCollectMergeEventType();

    IMergeEventType? GetClearMergeEventType();

    IMergeEventType? GetCombineMergeEventType();

    IMergeLevelEventType? GetEnterMergeLevelEventType();

    IMergeLevelEventType? GetExitMergeLevelEventType();

    ICraftEventType? GetStartCraftEventType();

    ICraftEventType? GetCollectCraftEventType();

    IHeroEventType? GetUnlockRewardHeroEventType();

    IHeroEventType? GetUnlockMonologueHeroEventType();

    /// <summary>The event the combat world dispatches when a replay is over; its argument is the replayed result.</summary>
    Combat.Event.Interface.ICombatEventType? GetCombatEndEventType();

    /// <summary>The light event type of a cell that became fully lit.</summary>
    IFloodfillLightEventType? GetRevealEventType();

    IQuestEventType? GetCollectItemQuestEventType();

    IQuestEventType? GetBuildStructureQuestEventType();

    IQuestEventType? GetCraftItemQuestEventType();

    IQuestEventType? GetClearMergeObjectQuestEventType();

    IQuestEventType? GetFinishExplorationLevelQuestEventType();

    IQuestEventType? GetUnlockHeroQuestEventType();
}

[ContentType("constantParametersServiceLocator")]
public sealed class ConstantParametersServiceLocator : ServiceLocator<IConstantParametersService>
{
}
