using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Campaign.UI.Interface;

/// <summary>The campaign's list of missions, one row each with its title and a Go button.</summary>
public interface IUICampaignMenu : IUIRootController
{
}

[ContentType("uiCampaignMenuReference")]
public sealed class UICampaignMenuReference : ComponentReference<IUICampaignMenu>
{
}
