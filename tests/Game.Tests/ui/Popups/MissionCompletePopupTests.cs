/*
 * Checks what the mission-complete popup shows and what its Continue button does, with and without
 * a next mission. The constructor copies the content, adds a second mission on O1's level, boots a
 * headless game over that copy and clicks through the agreements, so each case begins on O1's
 * board. The test then opens the popup through the popup service, initializes it with the mission
 * or null, clicks Continue and compares the campaign world with what it noted beforehand.
 */
using System;
using System.IO;
using Campaign.Mission.Interface;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Lodestar.UI.Popup.Interface;
using UI.Popup.MissionCompletePopup.Implementation;
using Xunit;

namespace Game.Tests.UI.Popups;

/// <summary>
/// The shipped mission-complete popup over a new player's O1, the agreements accepted, with one test mission
/// on O1's level to go on to.
/// </summary>
public sealed class MissionCompletePopupTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly ContentCopy content = new();
    private readonly HeadlessGame game;

    public MissionCompletePopupTests()
    {
        // Goes into the copied content folder before the game boots on it, so that
        // "blueprints/campaign/T1 Reed Cove" can be loaded like any other mission. It names O1's
        // level as its own, so only the mission differs and not the level.
        File.WriteAllText(Path.Combine(content.path, "blueprints", "campaign", "T1 Reed Cove.blueprint.json"), """
            { "name": "T1 Reed Cove",
              "components": [ { "type": "campaignMission", "title": "Reed Cove", "mergeLevelName": "O1 Lantern Landing" }, { "type": "campaignMissionReference" } ] }
            """);
        game = new HeadlessGame(data.path, contentFolder: content.path).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        game.Step(2);
    }

    public void Dispose()
    {
        // The game goes first, since it runs on both folders that are deleted after it.
        game.Dispose();
        content.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Continue closes the popup (gone when the frame ends) and, with a next mission, loads it in the campaign
    /// world on a board of its own; without one the player stays on the board they were on.
    /// </summary>
    [Theory]
    [InlineData("T1 Reed Cove", "Next: Reed Cove")]
    [InlineData(null, "Well done, lamp-keeper!")]
    public void ContinueClosesThePopupAndLoadsTheNextMissionWhenThereIsOne(string? next, string nextText)
    {
        // Noted before the popup opens, as Continue may replace the board and the old id could
        // then no longer be read from the world.
        Guid firstBoard = game.FindCampaignWorld().mergeLevelController!.mergeLevelStateGuid;
        ICampaignMission? mission = next is null ? null
            : BlueprintDefinitions.Get<CampaignMissionReference>(game.host.content.LoadBlueprint("blueprints/campaign/" + next))!.Get();
        IUIPopupService popups = game.host.content.LoadAsset<UIPopupServiceLocator>("assets/locators/UIPopupServiceLocator").Get();
        UIMissionCompletePopup popup = (UIMissionCompletePopup)popups.ShowPopup(game.host.content.LoadBlueprint("blueprints/ui/Mission Complete Popup"), null)!;
        popup.Initialize(mission);
        game.Step();

        Assert.True(popup.nextMissionLabel!.sceneObject.activeSelf);
        Assert.Equal(nextText, popup.nextMissionLabel.GetText());
        Rect panel = popup.sceneObject.Find("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(640f, panel.center.X, 1);
        Assert.Equal(360f, panel.center.Y, 1);

        game.Click(popup.continueButton!.GetComponent<RectTransform>()!);
        // The popup is only gone when a frame ends, so the checks below need this step after the
        // click.
        game.Step();

        Assert.True(popup.IsDestroyed());
        Assert.Null(popups.GetTopPopup());
        Assert.Equal(next ?? "O1 Lantern Landing", game.FindCampaignWorld().GetCurrentMission()!.GetName());
        // Both missions share a level, so the board's id tells them apart: with T1 next the ids
        // must differ, with null they must be equal.
        Assert.Equal(next is null, firstBoard == game.FindCampaignWorld().mergeLevelController!.mergeLevelStateGuid);
        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Campaign"),
            game.host.content.LoadAsset<NavigationServiceLocator>("assets/locators/NavigationServiceLocator").Get().GetCurrentVertex());
        Assert.Empty(game.errors);
    }
}
