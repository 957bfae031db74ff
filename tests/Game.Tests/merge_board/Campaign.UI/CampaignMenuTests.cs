using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Campaign.Mission.Implementation;
using Campaign.Mission.Interface;
using Campaign.UI.Implementation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Xunit;

namespace Game.Tests.MergeBoard;

/// <summary>
/// The shipped campaign menu on the game's canvas over test content: a registry of two test missions and
/// the first one, each on the first mission's level. A new player's start-up has run and the agreements
/// are accepted, so the board is loaded and the menu takes the clicks.
/// </summary>
public sealed class CampaignMenuTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly ContentCopy content = new();
    private readonly HeadlessGame game;
    private readonly UICampaignMenu menu;

    public CampaignMenuTests()
    {
        TestMission("T1 Reed Cove", "Reed Cove");
        TestMission("T2 Moth Shoal", "Moth Shoal");
        content.Replace("blueprints/services/CampaignRegistryService.blueprint.json",
            "\"missions\": [{ \"blueprint\": \"blueprints/campaign/O1 Lantern Landing\" }, { \"blueprint\": \"blueprints/campaign/O2 Reedmarsh\" }, { \"blueprint\": \"blueprints/campaign/O3 Mothwater Ford\" }, { \"blueprint\": \"blueprints/campaign/M1 Hollow Banks\" }, { \"blueprint\": \"blueprints/campaign/M2 Kilnstone Rise\" }, { \"blueprint\": \"blueprints/campaign/M3 Moth Hollow\" }, { \"blueprint\": \"blueprints/campaign/M4 Wreckers Cove\" }, { \"blueprint\": \"blueprints/campaign/M5 Toadmire\" }, { \"blueprint\": \"blueprints/campaign/M6 The Thornkeep\" }]",
            "\"missions\": [{\"blueprint\": \"blueprints/campaign/T1 Reed Cove\"}, {\"blueprint\": \"blueprints/campaign/T2 Moth Shoal\"}, {\"blueprint\": \"blueprints/campaign/O1 Lantern Landing\"}]");
        game = new HeadlessGame(data.path, contentFolder: content.path).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        UICanvasLayerLocator layer = game.host.content.LoadAsset<UICanvasLayerLocator>("assets/layer-locators/Menu");
        menu = game.host.content.LoadBlueprint("blueprints/ui/Campaign Menu").Instantiate(layer.Get()!.GetRectTransform()!.sceneObject).GetComponent<UICampaignMenu>()!;
        game.Step(2);
    }

    public void Dispose()
    {
        game.Dispose();
        content.Dispose();
        data.Dispose();
    }

    private UICampaignMissionOptionList list => menu.campaignMissionOptionList!;

    /// <summary>
    /// One row per mission of the registry, in order, with the mission's title and the one tutorial tag
    /// "mission: " + its name; the panel stands in the middle of the screen below the top 64 pixels.
    /// </summary>
    [Fact]
    public void TheMenuListsTheRegistrysMissionsInOrderWithTitlesAndTutorialTags()
    {
        IReadOnlyList<UICampaignMissionOption> rows = list.GetElementViews();

        Assert.Equal(["Reed Cove", "Moth Shoal", "Lantern Landing"], rows.Select(r => r.label!.GetText()));
        Assert.Equal([["mission: T1 Reed Cove"], ["mission: T2 Moth Shoal"], ["mission: O1 Lantern Landing"]], rows.Select(r => r.tutorialTarget!.tags));
        Rect panel = menu.sceneObject.Find("Panel")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(640f, panel.center.X, 1);
        Assert.True(panel.yMax <= 720 - 64 && panel.yMin >= 0, $"the panel should leave the top 64 pixels free, got {panel}");
        // the rows stand one below the other, in list order, inside the panel
        Rect[] placed = rows.Select(r => r.GetComponent<RectTransform>()!.GetScreenRect()).ToArray();
        Assert.True(placed.Zip(placed.Skip(1)).All(p => p.First.yMin > p.Second.yMax), string.Join(", ", placed));
        Assert.True(placed[^1].yMin > panel.yMin && placed[0].yMax < panel.yMax);
        Assert.Empty(game.errors);
    }

    /// <summary>Go on a row takes the player to the campaign world's vertex and loads that row's mission, on a board of its own.</summary>
    [Fact]
    public void GoLoadsTheRowsMissionInTheCampaignWorld()
    {
        Guid firstBoard = game.FindCampaignWorld().mergeLevelController!.mergeLevelStateGuid;

        game.Click(list.GetElementViews()[1].goButton!.GetComponent<RectTransform>()!);

        Assert.Equal("T2 Moth Shoal", game.FindCampaignWorld().GetCurrentMission()!.GetName());
        Assert.Same(game.host.content.LoadAsset<NavigationVertex>("assets/navigation-vertices/Campaign"),
            game.host.content.LoadAsset<NavigationServiceLocator>("assets/locators/NavigationServiceLocator").Get().GetCurrentVertex());
        Assert.NotEqual(firstBoard, game.FindCampaignWorld().mergeLevelController!.mergeLevelStateGuid);
        Assert.Equal(11, game.FindCampaignWorld().gridController!.GetObjects().Count);
        Assert.Empty(game.errors);
    }

    /// <summary>
    /// The list keeps exactly one view per element and reuses them: from three to one, the two last views
    /// go and the first stays with the only element; a live sequence shows its changes on the next frame;
    /// shown nothing, the list empties its container.
    /// </summary>
    [Fact]
    public void TheListKeepsOneViewPerElementReusingThemFromTheFront()
    {
        UICampaignMissionOption first = list.GetElementViews()[0];
        SceneObject second = list.GetElementViews()[1].sceneObject, third = list.GetElementViews()[2].sceneObject;
        ICampaignMission only = Mission("Lone Isle");

        list.ShowElements([only]);
        game.Step();

        Assert.Same(first, list.GetElementViews().Single());
        Assert.Same(only, first.GetMission());
        Assert.Equal("Lone Isle", first.label!.GetText());
        Assert.True(second.IsDestroyed() && third.IsDestroyed());

        List<ICampaignMission> live = [only];
        list.ShowElements(live);
        live.Add(Mission("Far Isle"));
        game.Step();
        Assert.Equal(["Lone Isle", "Far Isle"], list.GetElementViews().Select(r => r.label!.GetText()));

        list.ShowElements(null);
        game.Step();
        Assert.Empty(list.GetElementViews());
        Assert.Equal(0, list.elementViewContainer!.childCount);
    }

    private void TestMission(string name, string title) =>
        File.WriteAllText(Path.Combine(content.path, "blueprints", "campaign", name + ".blueprint.json"), $$"""
            { "name": "{{name}}",
              "components": [ { "type": "campaignMission", "title": "{{title}}", "mergeLevelName": "O1 Lantern Landing" }, { "type": "campaignMissionReference" } ] }
            """);

    private static ICampaignMission Mission(string title)
    {
        CampaignMission mission = new SceneObject(title).AddComponent<CampaignMission>();
        mission.title = title;
        mission.mergeLevelName = "O1 Lantern Landing";
        return mission;
    }
}
