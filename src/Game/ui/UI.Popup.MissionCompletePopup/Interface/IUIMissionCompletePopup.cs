using Campaign.Mission.Interface;
using Lodestar.UI.Popup.Interface;

namespace UI.Popup.MissionCompletePopup.Interface;

/// <summary>Shown when a mission's objectives are met; its continue control closes it and goes on to the next mission, if any.</summary>
public interface IUIMissionCompletePopup : IUIPopup
{
    /// <summary>The mission that continuing loads; none: continuing only closes the popup.</summary>
    void Initialize(ICampaignMission? nextMission);
}
