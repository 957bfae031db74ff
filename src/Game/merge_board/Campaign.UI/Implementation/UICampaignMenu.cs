using System;
using Campaign.Mission.Interface;
using Campaign.Registry.Interface;
using Campaign.UI.Interface;
using Campaign.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.UI;
using Lodestar.Navigation.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Lodestar.World.Interface;

namespace Campaign.UI.Implementation;

/// <summary>The campaign menu: a centred panel whose option list shows the registry's missions, in order.</summary>
[ContentType("uiCampaignMenu")]
public sealed class UICampaignMenu : UIRootController, IUICampaignMenu
{
    public CampaignRegistryServiceLocator? campaignRegistryServiceLocator;

    public UICampaignMissionOptionList? campaignMissionOptionList;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (campaignRegistryServiceLocator is null || campaignMissionOptionList is null)
        {
            host.log.Error("The campaign menu is missing its registry locator or its option list and lists no mission.", this);
            return;
        }
        campaignMissionOptionList.ShowElements(campaignRegistryServiceLocator.Get().GetMissions());
    }
}

/// <summary>One row per mission of the campaign menu.</summary>
[ContentType("uiCampaignMissionOptionList")]
public sealed class UICampaignMissionOptionList : UIListView<UICampaignMissionOption, ICampaignMission>
{
}

/// <summary>
/// A mission's row: its title and a Go button that takes the player to the campaign world and loads the
/// mission there. Its tutorial target carries the one tag "mission: " and the mission's name.
/// </summary>
[ContentType("uiCampaignMissionOption")]
public sealed class UICampaignMissionOption : UIView, IElementView<ICampaignMission>
{
    public const string TutorialTagPrefix = "mission: ";

    public NavigationServiceLocator? navigationServiceLocator;
    public WorldServiceLocator? worldServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public UILabel? label;

    public TutorialTarget? tutorialTarget;

    public Button? goButton;

    private ICampaignMission? mission;

    public ICampaignMission? GetMission() => mission;

    /// <summary>Given every frame by the list; only a new mission changes the title and the tag.</summary>
    public void SetElement(ICampaignMission element)
    {
        if (ReferenceEquals(element, mission))
        {
            return;
        }
        mission = element;
        // named after its mission, so that a script can press one row's Go among several
        sceneObject.name = element.GetName();
        label?.SetText(element.GetTitle());
        if (tutorialTarget is not null)
        {
            tutorialTarget.tags = [TutorialTagPrefix + element.GetName()];
        }
    }

    public void OnTapGoButton()
    {
        if (mission is null)
        {
            return;
        }
        IConstantParametersService constants = Require(constantParametersServiceLocator, "constant parameters").Get();
        NavigationVertex vertex = constants.GetCampaignWorldVertex()
            ?? throw new InvalidOperationException("The constant parameters name no campaign world vertex.");
        Require(navigationServiceLocator, "navigation").Get().GoTo(vertex);
        string worldName = constants.GetCampaignWorld()?.GetName()
            ?? throw new InvalidOperationException("The constant parameters name no campaign world.");
        ICampaignWorldController campaign = Require(worldServiceLocator, "world").Get().GetWorld(worldName)?.GetSceneObject().GetComponent<ICampaignWorldController>()
            ?? throw new InvalidOperationException("The campaign world '" + worldName + "' carries no campaign world controller.");
        campaign.Load(mission);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        goButton?.onClick.AddListener(OnTapGoButton);
    }

    private T Require<T>(T? locator, string what)
        where T : class =>
        locator ?? throw new InvalidOperationException("Campaign mission option '" + name + "' has no " + what + " service locator.");
}
