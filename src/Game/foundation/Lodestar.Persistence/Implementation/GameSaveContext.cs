using System;
using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Lodestar.Persistence.Implementation;

/// <summary>
/// The JSON contracts of the state file, made when the game is built: the cache and every class of
/// the closed table of saved types. A saved type missing here stops the table from being made (its
/// name is given), so a new state cannot be saved by a contract built at run time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(Dictionary<Guid, List<BasePersistenceService.PersistentStateCacheEntry>>))]
[JsonSerializable(typeof(List<BasePersistenceService.PersistentStateCacheEntry>))]
[JsonSerializable(typeof(Lodestar.Analytics.Implementation.AnalyticsState))]
[JsonSerializable(typeof(Lodestar.Session.Implementation.SessionState))]
[JsonSerializable(typeof(Lodestar.Time.Implementation.TimeState))]
[JsonSerializable(typeof(Lodestar.Item.Inventory.Implementation.InventoryState))]
[JsonSerializable(typeof(Lodestar.PlayerInventory.Implementation.PlayerInventoryState))]
[JsonSerializable(typeof(Lodestar.PlayerIdentity.Implementation.PlayerIdentityState))]
[JsonSerializable(typeof(Lodestar.Legal.State.Implementation.LegalState))]
[JsonSerializable(typeof(Onboarding.FeatureUnlock.Implementation.FeatureUnlockState))]
[JsonSerializable(typeof(Lodestar.Tutorials.Implementation.TutorialState))]
[JsonSerializable(typeof(Lodestar.Grids.Placement.Implementation.GridState))]
[JsonSerializable(typeof(Lodestar.Grids.Placement.Implementation.GridPlacementState))]
[JsonSerializable(typeof(Lodestar.Grids.Placement.Implementation.GridLabState))]
[JsonSerializable(typeof(Lodestar.Merge.Level.Implementation.MergeLevelState))]
[JsonSerializable(typeof(global::Merge.Game.Implementation.HarvestState))]
[JsonSerializable(typeof(global::Merge.Game.Implementation.CollectiveHarvestState))]
[JsonSerializable(typeof(Hero.Stable.Implementation.HeroStableState))]
[JsonSerializable(typeof(Hero.Stable.Implementation.HeroPartyState))]
[JsonSerializable(typeof(Hero.Stable.Implementation.HeroState))]
[JsonSerializable(typeof(Campaign.World.Implementation.CampaignWorldState))]
[JsonSerializable(typeof(Lodestar.Appointment.Implementation.AppointmentState))]
[JsonSerializable(typeof(Lodestar.Base.Instance.Implementation.StructureState))]
[JsonSerializable(typeof(Lodestar.Base.Instance.Implementation.BaseState))]
[JsonSerializable(typeof(global::Base.StructureFunctions.Implementation.DispenseStructureFunctionState))]
[JsonSerializable(typeof(global::Base.StructureFunctions.Implementation.CraftStructureFunctionState))]
[JsonSerializable(typeof(Main.Implementation.MainWorldState))]
[JsonSerializable(typeof(Lodestar.Quest.State.Implementation.QuestState))]
[JsonSerializable(typeof(Lodestar.Quest.State.Implementation.QuestProgressState))]
[JsonSerializable(typeof(Lodestar.Quest.State.Implementation.CyclicQuestProgressState))]
[JsonSerializable(typeof(Lodestar.Quest.State.Implementation.QuestProgress))]
[JsonSerializable(typeof(global::Merge.Encounter.Implementation.EncounterState))]
public sealed partial class GameSaveContext : JsonSerializerContext
{
}

/// <summary>The save wrapper "current.wrapper", indented as it always was.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(BasePersistenceService.SaveStateWrapper))]
internal sealed partial class SaveWrapperContext : JsonSerializerContext
{
}
