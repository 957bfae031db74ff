/*
 * Answers which definition plays a fixed role by reading the ConstantParameters asset at the
 * moment of the call. Items and worlds are stored as blueprints and go through
 * BlueprintDefinitions, while vertices and event types are returned as referenced. The tools list
 * is the one cached result: Initialize builds it, and GetTools builds it itself when asked
 * earlier. A new role needs a field in the asset, a getter here and its declaration in
 * IConstantParametersService.
 */
using System.Collections.Generic;
using Constants.Interface;
using Craft.Event.Interface;
using Engine.Content;
using FloodfillLighting.Interface;
using Hero.Event.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Quest.Event.Interface;
using Lodestar.World.Interface;
using Merge.Event.Interface;

namespace Constants.Implementation;

/// <summary>Hands out the definitions of <see cref="ConstantParameters"/> by role; keeps no copies but the tools list.</summary>
[ContentType("constantParametersService")]
public sealed class ConstantParametersService : Service, IConstantParametersService
{
    /// <summary>
    /// May be null: the getters read it with ?., so without an asset the vertices and event types
    /// come back null instead of throwing.
    /// </summary>
    public ConstantParameters? constants;

    /// <summary>
    /// Null only until the first BuildTools; after that GetTools returns this same array on each
    /// call.
    /// </summary>
    private IItem?[]? tools;

    public override void Initialize()
    {
        base.Initialize();
        // Builds the list again even if GetTools already made one, so a list fetched before this
        // point is a different array from the one handed out later.
        BuildTools();
    }

    public IItem? GetPlayerLevelItem() => Item(constants?.playerLevel);

    public IItem? GetPlayerXPItem() => Item(constants?.playerXP);

    public IItem? GetEnergyItem() => Item(constants?.energy);

    public IItem? GetMaxEnergyItem() => Item(constants?.maxEnergy);

    public IItem? GetCoinItem() => Item(constants?.coin);

    public IItem? GetGemItem() => Item(constants?.gem);

    public IItem? GetWoodItem() => Item(constants?.wood);

    public IItem? GetStoneItem() => Item(constants?.stone);

    public IItem? GetGoldItem() => Item(constants?.gold);

    public IItem? GetAxeItem() => Item(constants?.axe);

    public IItem? GetPickaxeItem() => Item(constants?.pickaxe);

    public IItem? GetHammerItem() => Item(constants?.hammer);

    // made with the service rather than on its first frame, so that a lookup during start-up already has it
    public IReadOnlyList<IItem?> GetTools() => tools ?? BuildTools();

    /// <summary>
    /// World getters give the definition held by the blueprint, so compare it with a live world by
    /// name and not by reference.
    /// </summary>
    public IWorld? GetMainWorld() => BlueprintDefinitions.Get<IWorld>(constants?.mainWorld);

    public IWorld? GetCampaignWorld() => BlueprintDefinitions.Get<IWorld>(constants?.campaignWorld);

    public IWorld? GetHeroUnlockWorld() => BlueprintDefinitions.Get<IWorld>(constants?.heroUnlockWorld);

    public IWorld? GetCombatWorld() => BlueprintDefinitions.Get<IWorld>(constants?.combatWorld);

    public NavigationVertex? GetMainWorldVertex() => constants?.mainWorldVertex;

    public NavigationVertex? GetCampaignWorldVertex() => constants?.campaignWorldVertex;

    public NavigationVertex? GetHeroUnlockWorldVertex() => constants?.heroUnlockWorldVertex;

    public NavigationVertex? GetCombatWorldVertex() => constants?.combatWorldVertex;

    public IMergeEventType? GetCollectMergeEventType() => constants?.mergeEventCollect;

    public IMergeEventType? GetClearMergeEventType() => constants?.mergeEventClear;

    public IMergeEventType? GetCombineMergeEventType() => constants?.mergeEventCombine;

    public IMergeLevelEventType? GetEnterMergeLevelEventType() => constants?.mergeLevelEventEnter;

    public IMergeLevelEventType? GetExitMergeLevelEventType() => constants?.mergeLevelEventExit;

    public ICraftEventType? GetStartCraftEventType() => constants?.craftEventStart;

    public ICraftEventType? GetCollectCraftEventType() => constants?.craftEventCollect;

    public IHeroEventType? GetUnlockRewardHeroEventType() => constants?.heroEventUnlockReward;

    public IHeroEventType? GetUnlockMonologueHeroEventType() => constants?.heroEventUnlockMonologue;

    public Combat.Event.Interface.ICombatEventType? GetCombatEndEventType() => constants?.combatEnd;

    public IFloodfillLightEventType? GetRevealEventType() => constants?.reveal;

    public IQuestEventType? GetCollectItemQuestEventType() => constants?.collectItem;

    public IQuestEventType? GetBuildStructureQuestEventType() => constants?.buildStructure;

    public IQuestEventType? GetCraftItemQuestEventType() => constants?.craftItem;

    public IQuestEventType? GetClearMergeObjectQuestEventType() => constants?.clearMergeObject;

    public IQuestEventType? GetFinishExplorationLevelQuestEventType() => constants?.finishExplorationLevel;

    public IQuestEventType? GetUnlockHeroQuestEventType() => constants?.unlockHero;

    /// <summary>
    /// Shared by the item getters, so a change in how a blueprint becomes an item is made here
    /// once.
    /// </summary>
    private static IItem? Item(Blueprint? blueprint) => BlueprintDefinitions.Get<IItem>(blueprint);

    /// <summary>
    /// The order axe, pickaxe, hammer is promised by the interface. An unset tool keeps its slot as
    /// null, so the list has three entries and the hammer stays at index 2.
    /// </summary>
    private IItem?[] BuildTools() => tools = [GetAxeItem(), GetPickaxeItem(), GetHammerItem()];
}
