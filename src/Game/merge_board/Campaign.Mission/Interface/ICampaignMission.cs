using System.Collections.Generic;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Merge.Objective.Interface;

namespace Campaign.Mission.Interface;

/// <summary>One mission of the campaign: the merge level it is played on and the objectives that finish it. Saved states key on its name.</summary>
public interface ICampaignMission
{
    string GetName();

    string GetTitle();

    /// <summary>The level is loaded from "Merge Levels/" + this name.</summary>
    string GetMergeLevelName();

    /// <summary>In order: an objective's index here is its index in the level's objective progress.</summary>
    IReadOnlyList<ExplorationObjective> GetObjectives();

    /// <summary>The position of that very objective, or -1.</summary>
    int GetObjectiveIndex(ExplorationObjective objective);
}

[ContentType("campaignMissionReference")]
public sealed class CampaignMissionReference : ComponentReference<ICampaignMission>
{
}
