using System;
using Campaign.Mission.Interface;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Grids.Placement.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Persistence.Interface;

namespace Campaign.World.Interface;

/// <summary>
/// The campaign world's board: it loads a mission's merge level (from the mission's saved board, or
/// fresh from the level's template) and announces it; leaving the level announces the exit and forgets
/// the level and its mission, but leaves the board standing until the next load.
/// </summary>
public interface ICampaignWorldController
{
    /// <summary>Call right after navigating to the campaign world: the world must be active.</summary>
    void Load(ICampaignMission mission);

    /// <summary>The level loaded now; none before the first load, after <see cref="ExitLevel"/> and after a load whose level was missing.</summary>
    IMergeLevel? GetCurrentMergeLevel();

    /// <summary>The mission whose level is loaded; none before the first load, after <see cref="ExitLevel"/> and after a load whose level was missing.</summary>
    ICampaignMission? GetCurrentMission();

    IGridController? GetTerrainGridController();

    void ExitLevel();
}

/// <summary>Which saved level state belongs to each mission, by the mission's name.</summary>
public interface ICampaignWorldState : IPersistentReadState
{
    bool TryGetMergeLevelStateGuid(string missionName, out Guid mergeLevelStateGuid);
}

[ContentType("campaignWorldControllerReference")]
public sealed class CampaignWorldControllerReference : ComponentReference<ICampaignWorldController>
{
}
