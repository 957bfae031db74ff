using System.Collections.Generic;
using Campaign.Mission.Interface;
using Campaign.Registry.Interface;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Campaign.Registry.Implementation;

/// <summary>Lists the exploration missions as editor data; the onboarding missions are reached through the start-up instead.</summary>
[ContentType("campaignRegistryService")]
public sealed class CampaignRegistryService : Service, ICampaignRegistryService
{
    /// <summary>The missions' blueprints (content/blueprints/campaign), in order.</summary>
    public Blueprint[] missions = [];

    private ICampaignMission[]? resolved;

    public IReadOnlyList<ICampaignMission> GetMissions()
    {
        if (resolved is null)
        {
            List<ICampaignMission> found = new();
            foreach (Blueprint blueprint in missions)
            {
                if (BlueprintDefinitions.Get<ICampaignMission>(blueprint) is { } mission)
                {
                    found.Add(mission);
                }
            }
            resolved = found.ToArray();
        }
        return resolved;
    }
}
