using System;
using Campaign.Mission.Interface;
using Campaign.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.UI;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Popup.Implementation;
using Lodestar.World.Interface;
using UI.Popup.MissionCompletePopup.Interface;

namespace UI.Popup.MissionCompletePopup.Implementation;

/// <summary>
/// "Mission complete": Continue closes the popup and, when a next mission was given, takes the player to
/// the campaign world and loads it there, as any mission is loaded (from its saved board, or fresh).
/// </summary>
[ContentType("uiMissionCompletePopup")]
public sealed class UIMissionCompletePopup : UIPopup, IUIMissionCompletePopup
{
    public const string NextMissionPrefix = "Next: ";

    public WorldServiceLocator? worldServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public Button? continueButton;

    /// <summary>"Next: " and the next mission's title; without a next mission <see cref="noNextMissionText"/>, or hidden when that is empty.</summary>
    public UILabel? nextMissionLabel;

    public string noNextMissionText = string.Empty;

    private ICampaignMission? nextMission;

    public ICampaignMission? GetNextMission() => nextMission;

    public void Initialize(ICampaignMission? nextMission)
    {
        this.nextMission = nextMission;
        if (nextMissionLabel is null)
        {
            return;
        }
        string text = nextMission is null ? noNextMissionText : NextMissionPrefix + nextMission.GetTitle();
        nextMissionLabel.sceneObject.SetActive(text.Length > 0);
        nextMissionLabel.SetText(text);
    }

    [UICallable]
    public void Continue()
    {
        ICampaignMission? next = nextMission;
        // a second tap before the popup is gone loads nothing twice
        nextMission = null;
        Hide();
        if (next is null)
        {
            return;
        }
        IConstantParametersService constants = Require(constantParametersServiceLocator, "constant parameters").Get();
        string? worldName = constants.GetCampaignWorld()?.GetName();
        ICampaignWorldController? campaign = worldName is null
            ? null
            : Require(worldServiceLocator, "world").Get().GetWorld(worldName)?.GetSceneObject().GetComponent<ICampaignWorldController>();
        NavigationVertex? vertex = constants.GetCampaignWorldVertex();
        if (campaign is null || vertex is null)
        {
            // the player stays where they are, with the popup closed
            host.log.Error("Mission complete popup '" + name + "' cannot load '" + next.GetName() + "': " + (vertex is null
                ? "the constant parameters name no campaign world vertex."
                : "no campaign world controller is registered under the constants' campaign world '" + (worldName ?? "") + "'."), this);
            return;
        }
        Require(navigationServiceLocator, "navigation").Get().GoTo(vertex);
        campaign.Load(next);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        continueButton?.onClick.AddListener(Continue);
    }

    private T Require<T>(T? locator, string what)
        where T : class =>
        locator ?? throw new InvalidOperationException("Mission complete popup '" + name + "' has no " + what + " service locator.");
}
