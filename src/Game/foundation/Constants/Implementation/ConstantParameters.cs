/*
 * Holds the references that tie fixed roles in the code to definitions chosen in the editor. It
 * has no logic: ConstantParametersService reads the fields and hands them out through its getters.
 * A field left unset stays null, and callers of the matching getter have to expect that.
 */
using Combat.Event.Implementation;
using Craft.Event.Implementation;
using Engine.Content;
using FloodfillLighting.Implementation;
using Hero.Event.Implementation;
using Lodestar.Merge.Level.Implementation;
using Lodestar.Navigation.Interface;
using Lodestar.Quest.Event.Implementation;
using Merge.Event.Implementation;

namespace Constants.Implementation;

/// <summary>
/// The editor's choice of definition for each fixed role (content/assets/constants). Items are named by
/// their blueprints in the "Items" folder; event types are data assets.
/// </summary>
[ContentType("constantParameters")]
public sealed class ConstantParameters : DataAsset
{
    /// <summary>
    /// Item roles hold blueprints, not items; the service looks up the IItem behind the blueprint
    /// on each getter call.
    /// </summary>
    public Blueprint? playerLevel;
    public Blueprint? playerXP;
    public Blueprint? energy;
    public Blueprint? maxEnergy;
    public Blueprint? coin;
    public Blueprint? gem;
    public Blueprint? wood;
    public Blueprint? stone;
    public Blueprint? gold;
    /// <summary>
    /// Axe, pickaxe and hammer also feed the service's tools list, which is built once, so a later
    /// change here reaches GetAxeItem but not GetTools.
    /// </summary>
    public Blueprint? axe;
    public Blueprint? pickaxe;
    public Blueprint? hammer;

    /// <summary>World blueprints; callers compare worlds by name.</summary>
    public Blueprint? mainWorld;
    public Blueprint? campaignWorld;
    public Blueprint? heroUnlockWorld;
    public Blueprint? combatWorld;

    /// <summary>
    /// Vertices and the event types below are referenced directly and returned as they are, with no
    /// blueprint lookup.
    /// </summary>
    public NavigationVertex? mainWorldVertex;
    public NavigationVertex? campaignWorldVertex;
    public NavigationVertex? heroUnlockWorldVertex;
    public NavigationVertex? combatWorldVertex;

    public MergeEventType? mergeEventCollect;
    public MergeEventType? mergeEventClear;
    public MergeEventType? mergeEventCombine;

    public MergeLevelEventType? mergeLevelEventEnter;
    public MergeLevelEventType? mergeLevelEventExit;

    public CraftEventType? craftEventStart;
    public CraftEventType? craftEventCollect;

    public HeroEventType? heroEventUnlockReward;
    public HeroEventType? heroEventUnlockMonologue;

    public CombatEventType? combatEnd;

    public FloodfillLightEventType? reveal;

    public QuestEventType? collectItem;
    public QuestEventType? buildStructure;
    public QuestEventType? craftItem;
    public QuestEventType? clearMergeObject;
    public QuestEventType? finishExplorationLevel;
    public QuestEventType? unlockHero;
}
