/*
 * Carries one mission's editor-set values: the campaign menu shows the title, and the campaign
 * world controller loads the board by the level name.
 */
using System.Collections.Generic;
using Campaign.Mission.Interface;
using Engine.Content;
using Engine.Scenes;
using Merge.Objective.Interface;

namespace Campaign.Mission.Implementation;

/// <summary>A mission as editor data: its title, its level's name and its objectives in order.</summary>
[ContentType("campaignMission")]
public sealed class CampaignMission : Behaviour, ICampaignMission
{
    public string title = string.Empty;

    public string mergeLevelName = string.Empty;

    public ExplorationObjective[] objectives = [];

    /// <summary>
    /// Renaming the scene object makes the next load miss the mission's saved board and build a
    /// fresh one.
    /// </summary>
    public string GetName() => sceneObject.name;

    public string GetTitle() => title;

    public string GetMergeLevelName() => mergeLevelName;

    public IReadOnlyList<ExplorationObjective> GetObjectives() => objectives;

    /// <summary>
    /// Searches from the front, so an objective listed twice yields its lower index.
    /// </summary>
    public int GetObjectiveIndex(ExplorationObjective objective) => System.Array.IndexOf(objectives, objective);
}
