using System.Collections.Generic;
using Campaign.Mission.Interface;
using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Campaign.Registry.Interface;

/// <summary>The campaign's missions, in the order the campaign menu lists them.</summary>
public interface ICampaignRegistryService : IService
{
    IReadOnlyList<ICampaignMission> GetMissions();
}

[ContentType("campaignRegistryServiceLocator")]
public sealed class CampaignRegistryServiceLocator : ServiceLocator<ICampaignRegistryService>
{
}
