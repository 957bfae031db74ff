using Campaign.Mission.Interface;
using Engine.Content;
using Engine.Input;
using Engine.Scenes;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Startup.Interface;
using Lodestar.UI.Popup.Interface;
using UI.Popup.MissionCompletePopup.Interface;

namespace Test.PopupPreview.Implementation;

/// <summary>
/// A developer scene's part: the game's popups over the booted canvas, one at a time, to look at and
/// click. Digit 1 shows the licences popup, 2 the mission-complete popup with a next mission, 3 the same
/// without one; each key closes what is open first.
/// </summary>
[ContentType("popupPreview")]
public sealed class PopupPreview : Behaviour, IDeveloperScene
{
    public UIPopupServiceLocator? popupServiceLocator;

    public Blueprint? licensesPopupBlueprint;

    public Blueprint? missionCompletePopupBlueprint;

    /// <summary>The mission the mission-complete popup names as next (the preview never loads it).</summary>
    public Blueprint? nextMissionBlueprint;

    private bool shown;

    public void ShowScene(IPersistenceService persistence)
    {
        shown = true;
        Open(1);
    }

    protected override void OnUpdate()
    {
        if (!shown)
        {
            return;
        }
        InputState input = host.input;
        if (input.GetKeyDown(Key.Digit1))
        {
            Open(1);
        }
        else if (input.GetKeyDown(Key.Digit2))
        {
            Open(2);
        }
        else if (input.GetKeyDown(Key.Digit3))
        {
            Open(3);
        }
    }

    private void Open(int which)
    {
        if (popupServiceLocator is null)
        {
            host.log.Error("The popup preview has no popup service locator.", this);
            return;
        }
        IUIPopupService popups = popupServiceLocator.Get();
        popups.HideAll();
        Blueprint? blueprint = which == 1 ? licensesPopupBlueprint : missionCompletePopupBlueprint;
        if (blueprint is null)
        {
            host.log.Error("The popup preview has no blueprint for popup " + which + ".", this);
            return;
        }
        if (popups.ShowPopup(blueprint, null) is IUIMissionCompletePopup missionComplete)
        {
            ICampaignMission? next = which == 2 ? BlueprintDefinitions.Get<CampaignMissionReference>(nextMissionBlueprint)?.Get() : null;
            missionComplete.Initialize(next);
        }
    }
}
