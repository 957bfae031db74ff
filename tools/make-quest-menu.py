#!/usr/bin/env python3
"""Writes the quest screen's blueprints (the screen, its two row kinds, the reward menu) and the quest badge types.

Run from the repository root: python3 tools/make-quest-menu.py
"""
import json
import os

THEME = {"asset": "assets/locators/UIThemeServiceLocator"}
FAIL = {"asset": "assets/locators/FailureServiceLocator"}
BOLD = {"asset": "assets/fonts/Bold"}


def loc(name):
    return {"asset": "assets/locators/" + name}


def rt(amin, amax, pivot, size, pos):
    return {"type": "rectTransform", "anchorMin": amin, "anchorMax": amax, "pivot": pivot, "sizeDelta": size, "anchoredPosition": pos}


def fill_parent(inset=(0, 0), pos=(0, 0)):
    return rt([0, 0], [1, 1], [0.5, 0.5], list(inset), list(pos))


def image(color, sprite=None, raycast=False, sliced=True, **extra):
    c = {"type": "image", "color": color, "raycastTarget": raycast}
    if sprite:
        c["sprite"] = {"asset": "assets/sprites/" + sprite}
        if sliced:
            c["imageType"] = "Sliced"
    c.update(extra)
    return c


def text(value, size, color, align="MiddleCenter", bold=False, color_set="Normal", themed=True):
    comps = [{"type": "text", "text": value, "fontSize": size, "color": color, "alignment": align, "raycastTarget": False}]
    if bold:
        comps[0]["font"] = BOLD
    if themed:
        comps.append({"type": "uiLabel", "themeServiceLocator": THEME, "failureServiceLocator": FAIL, "textColorSetName": color_set})
    else:
        comps.append({"type": "uiLabel", "useTextColorSet": False})
    return comps


def node(name, components, children=None, active=True):
    n = {"name": name, "components": components}
    if not active:
        n["active"] = False
    if children:
        n["children"] = children
    return n


def button(name, path, rect, label, color_set, color, border, on_click=None, font=20, extra=None, children=None, active=True):
    comps = [rect, image(color, "Rounded Button", raycast=True), {"type": "button", "clickSound": "ui/tap"}]
    if on_click:
        comps[2]["onClick"] = {"calls": [{"target": {"ref": on_click[0], "component": on_click[1]}, "method": on_click[2]}]}
    comps.append({"type": "uiButton", "buttonColorSetName": color_set, "themeServiceLocator": THEME,
                  "label": {"ref": path + "/Label"}, "border": {"ref": path + "/Border"}, "background": {"ref": path}})
    comps += extra or []
    kids = [node("Border", [fill_parent(), image(border, "Button Frame")]),
            node("Label", [fill_parent()] + text(label, font, "#3B2A1E", bold=True))] + (children or [])
    return node(name, comps, kids, active)


def badge_dot(path, badge_field, size=18):
    """A pulsing dot at the top-right corner: the badge sits on an always-active holder, its root is the dot."""
    comps = [rt([1, 1], [1, 1], [0.5, 0.5], [size, size], [-4, -4]),
             dict({"type": "uiBadge", "badgeServiceLocator": loc("UIBadgeStateServiceLocator"), "root": {"ref": path + "/Dot"}}, **badge_field),
             {"type": "uiBadgeReference"}]
    dot = node("Dot", [fill_parent(), image("#D9443A", "Circle", sliced=False),
                       {"type": "pulse", "oscillator": {"ref": path + "/Dot", "component": "oscillator"}},
                       {"type": "oscillator", "min": 0.85, "max": 1.15, "startValue": "Min", "intervalInSeconds": 0.9}],
               [node("Ring", [fill_parent(), image("#FFFFFF", "Ring", sliced=False)])], active=False)
    return node("Badge", comps, [dot])


def bar(path, rect, fill_color="#F2A541", track="#1B2236"):
    return node("Bar" if "/" not in path else path.split("/")[-1],
                [rect, {"type": "uiBar", "fillMask": {"ref": path + "/Fill", "component": "image"}, "border": {"ref": path + "/Track", "component": "image"}}],
                [node("Track", [fill_parent([2, 2]), image(track, "Rounded Button")]),
                 node("Fill", [fill_parent(), image(fill_color, None, imageType="Filled", fillMethod="Horizontal", fillAmount=0)])])


def row_common(kind):
    """The parts both rows share; a row is 900 × 56."""
    view = {
        "questStateServiceLocator": loc("QuestStateServiceLocator"),
        "navigationServiceLocator": loc("NavigationServiceLocator"),
        "dooberServiceLocator": loc("UIDooberServiceLocator"),
        "audioServiceLocator": loc("AudioServiceLocator"),
        "failureServiceLocator": FAIL,
        "tutorialServiceLocator": loc("TutorialServiceLocator"),
        "cameraServiceLocator": loc("CameraServiceLocator"),
        "claimAudioClip": {"asset": "assets/audio/clips/Collect 2"},
        "badgeReference": {"ref": "Badge", "component": "uiBadgeReference"},
        "descriptionLabel": {"ref": "Description", "component": "uiLabel"},
        "progressBar": {"ref": "Bar", "component": "uiBar"},
        "progressBarFill": {"ref": "Bar/Fill", "component": "image"},
        "incompleteColor": "#F2A541",
        "completeColor": "#7BC96F",
        "progressLabel": {"ref": "Progress", "component": "uiLabel"},
        "goButton": {"ref": "Go Button"},
        "claimButton": {"ref": "Claim Button"},
        "rewardDooberSpawner": {"ref": "Claim Button", "component": "rectTransform"},
        "viewsVisibleOnlyWhenComplete": [{"ref": "Done Tint"}],
        "viewsVisibleOnlyWhenIncomplete": [],
    }
    children = [
        node("Done Tint", [fill_parent(), image("#DDF0D0", "Rounded Panel")], active=False),
        node("Description", [rt([0, 0.5], [0, 0.5], [0, 0.5], [430, 28], [16, 10])] + text("Quest", 19, "#3B2A1E", "MiddleLeft", bold=True)),
        bar("Bar", rt([0, 0.5], [0, 0.5], [0, 0.5], [300, 10], [16, -14])),
        node("Progress", [rt([0, 0.5], [0, 0.5], [0, 0.5], [120, 24], [326, -14])] + text("0 / 0", 16, "#5E5045", "MiddleLeft", color_set="Description")),
        node("Rewards", [rt([0, 0.5], [0, 0.5], [0, 0.5], [220, 44], [460, 0]),
                         {"type": "horizontalLayoutGroup", "spacing": 6, "childAlignment": "MiddleLeft", "childControlWidth": False, "childControlHeight": False}]),
        button("Go Button", "Go Button", rt([1, 0.5], [1, 0.5], [0.5, 0.5], [100, 40], [-186, 0]), "Go", "Primary", "#F2A541", "#8A5A1C"),
        button("Claim Button", "Claim Button", rt([1, 0.5], [1, 0.5], [0.5, 0.5], [120, 40], [-70, 0]), "Claim", "Reward", "#7BC96F", "#3D7A34",
               extra=[{"type": "tutorialTarget", "tags": ["claim button"]}], active=False),
        badge_dot("Badge", {}),
    ]
    comps = [rt([0.5, 1], [0.5, 1], [0.5, 0.5], [900, 56], [0, 0]), image("#FFF1D6", "Rounded Panel", raycast=True)]
    return comps, view, children


def cyclic_row():
    comps, view, children = row_common("cyclic")
    view.update({"type": "uiCyclicQuestView", "questRegistryServiceLocator": loc("QuestRegistryServiceLocator"),
                 "rewardItemStackView": {"ref": "Rewards/Points", "component": "uiItemStackIconReference"}})
    for c in children:
        if c["name"] == "Rewards":
            c["children"] = [{"blueprint": "blueprints/ui/Item Stack Icon", "name": "Points",
                              "overrides": {"": {"rectTransform": {"sizeDelta": [44, 44]}}}}]
    return {"name": "Cyclic Quest View", "components": comps + [view], "children": children}


def campaign_row():
    comps, view, children = row_common("campaign")
    view.update({"type": "uiCampaignQuestView", "itemRegistryServiceLocator": loc("ItemRegistryServiceLocator"),
                 "itemStackIconBlueprint": {"blueprint": "blueprints/ui/Item Stack Icon"},
                 "rewardContainer": {"ref": "Rewards", "component": "rectTransform"}})
    return {"name": "Campaign Quest View", "components": comps + [view], "children": children}


def chest(path, index, x):
    comps = [rt([0, 0.5], [0, 0.5], [0.5, 0.5], [56, 56], [x, 4]), image("#00000000", raycast=True),
             {"type": "button", "clickSound": "ui/tap"},
             {"type": "uiQuestMenuChest", "audioServiceLocator": loc("AudioServiceLocator"),
              "questRegistryServiceLocator": loc("QuestRegistryServiceLocator"), "questStateServiceLocator": loc("QuestStateServiceLocator"),
              "playerInventoryServiceLocator": loc("PlayerInventoryServiceLocator"), "failureServiceLocator": FAIL,
              "menuLayerLocator": {"asset": "assets/layer-locators/Menu"},
              "rewardMenuBlueprint": {"blueprint": "blueprints/ui/Reward Menu"},
              "openChestAudioClip": {"asset": "assets/audio/clips/Reveal 1"},
              "lockedState": {"ref": path + "/Locked"}, "unlockedState": {"ref": path + "/Glowing"}, "openState": {"ref": path + "/Open"}},
             {"type": "tutorialTarget", "tags": ["chest"]}]

    def box(lid_color, body_color, band, lid_up):
        lid = node("Lid", [rt([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [44, 14], [0, 18 if lid_up else 8]), image(lid_color, "Rounded Button")])
        body = node("Body", [rt([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [44, 26], [-0, -8]), image(body_color, "Rounded Button")],
                    [node("Band", [rt([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [8, 26], [0, 0]), image(band)])])
        return [body, lid]

    locked = node("Locked", [fill_parent()], box("#8F887C", "#BDB6A8", "#7D776D", False))
    glow = node("Glowing", [fill_parent()],
                [node("Glow", [fill_parent([22, 22]), image("#FFD27A", "Glow", sliced=False),
                               {"type": "pulse", "oscillator": {"ref": path + "/Glowing/Glow", "component": "oscillator"}},
                               {"type": "oscillator", "min": 0.9, "max": 1.1, "startValue": "Min", "intervalInSeconds": 0.8}])]
                + box("#8A5A1C", "#F2A541", "#C9A227", False), active=False)
    opened = node("Open", [fill_parent()], box("#3D7A34", "#7BC96F", "#C9A227", True)
                  + [node("Check", [rt([1, 1], [1, 1], [0.5, 0.5], [22, 22], [-6, -6]), image("#4E9F3D", "Check", sliced=False)])], active=False)
    threshold = node("Threshold", [rt([0.5, 0], [0.5, 0], [0.5, 1], [56, 20], [0, -2])] + text(str(25 * (index + 1)), 14, "#5E5045", color_set="Description"))
    return node("Chest " + str(index + 1), comps, [locked, glow, opened, threshold])


def cyclic_panel(name, point_item):
    path = "Panel/Pages/" + name
    chests = [chest(path + "/Reward Strip/Chest " + str(i + 1), i, 140 + 180 * (i + 1)) for i in range(3)]
    strip = node("Reward Strip", [rt([0.5, 1], [0.5, 1], [0.5, 1], [940, 84], [0, 0]), image("#E8C99A", "Rounded Panel")], [
        node("Point Icon", [rt([0, 0.5], [0, 0.5], [0.5, 0.5], [40, 40], [32, 4]), image("#FFFFFF", None, preserveAspect=True)]),
        node("Points", [rt([0, 0.5], [0, 0.5], [0, 0.5], [60, 28], [56, 4])] + text("0", 22, "#3B2A1E", "MiddleLeft", bold=True)),
        bar(path + "/Reward Strip/Points Bar", rt([0, 0.5], [0, 0.5], [0, 0.5], [540, 14], [140, 4])),
    ] + chests + [
        node("Refreshes In", [rt([1, 0.5], [1, 0.5], [1, 0.5], [200, 28], [-16, 4])] + text("Refreshes In: ", 17, "#5E5045", "MiddleRight", color_set="Description")),
    ])
    rows = node("Quests", [rt([0.5, 1], [0.5, 1], [0.5, 1], [940, 320], [0, -94]),
                           {"type": "verticalLayoutGroup", "spacing": 6, "childAlignment": "UpperCenter", "childControlWidth": False, "childControlHeight": False}])
    comps = [fill_parent(),
             {"type": "uiCyclicQuestMenu", "questRegistryServiceLocator": loc("QuestRegistryServiceLocator"),
              "questStateServiceLocator": loc("QuestStateServiceLocator"), "playerInventoryServiceLocator": loc("PlayerInventoryServiceLocator"),
              "dooberServiceLocator": loc("UIDooberServiceLocator"), "timeServiceLocator": loc("TimeServiceLocator"),
              "questViewBadgeType": {"blueprint": "blueprints/ui/badges/" + name + " Quest"},
              "timeUntilRefreshLabel": {"ref": path + "/Reward Strip/Refreshes In", "component": "uiLabel"},
              "rewardPointIcon": {"ref": path + "/Reward Strip/Point Icon", "component": "image"},
              "rewardProgressBar": {"ref": path + "/Reward Strip/Points Bar", "component": "uiBar"},
              "rewardPointsLabel": {"ref": path + "/Reward Strip/Points", "component": "uiLabel"},
              "questViewBlueprint": {"blueprint": "blueprints/ui/Cyclic Quest View"},
              "questViewContainer": {"ref": path + "/Quests", "component": "rectTransform"},
              "chests": [{"ref": path + "/Reward Strip/Chest " + str(i + 1), "component": "uiQuestMenuChest"} for i in range(3)]}]
    return node(name, comps, [strip, rows])


def campaign_panel():
    path = "Panel/Pages/Campaign"
    view = node("View", [rt([0.5, 1], [0.5, 1], [0.5, 1], [940, 420], [0, 0]), image("#00000000", raycast=True), {"type": "rectMask2D"},
                         {"type": "scrollRect", "content": {"ref": path + "/View/Quests"}, "horizontal": False, "scrollSensitivity": 60}], [
        node("Quests", [rt([0, 1], [1, 1], [0.5, 1], [0, 0], [0, 0]),
                        {"type": "verticalLayoutGroup", "spacing": 6, "childAlignment": "UpperCenter", "childControlWidth": False, "childControlHeight": False},
                        {"type": "contentSizeFitter", "verticalFit": "PreferredSize"}])])
    comps = [fill_parent(),
             {"type": "uiCampaignQuestMenu", "questRegistryServiceLocator": loc("QuestRegistryServiceLocator"),
              "questStateServiceLocator": loc("QuestStateServiceLocator"),
              "questViewBadgeType": {"blueprint": "blueprints/ui/badges/Campaign Quest"},
              "questViewBlueprint": {"blueprint": "blueprints/ui/Campaign Quest View"},
              "questViewContainer": {"ref": path + "/View/Quests", "component": "rectTransform"}}]
    return node("Campaign", comps, [view])


def tab(name, x, badge):
    path = "Panel/Tabs/" + name
    comps = [rt([0, 1], [0, 1], [0, 1], [170, 44], [x, 0]), image("#5B8DB8", "Rounded Button", raycast=True),
             {"type": "button", "clickSound": "ui/tap", "onClick": {"calls": [{"target": {"ref": path, "component": "uiTab"}, "method": "OnTap"}]}},
             {"type": "uiTab", "failureServiceLocator": FAIL, "activeElements": [{"ref": path + "/Selected"}], "inactiveElements": [],
              "associatedRootControllers": [{"ref": "Panel/Pages/" + name, "component": ("uiCampaignQuestMenu" if name == "Campaign" else "uiCyclicQuestMenu")}]},
             {"type": "tutorialTarget", "tags": [name.lower() + " quests tab"]}]
    kids = [node("Selected", [fill_parent(), image("#F2A541", "Rounded Button")], active=False),
            node("Label", [fill_parent()] + text(name, 20, "#141414", bold=True, color_set="Darker")),
            badge_dot(path + "/Badge", {"badgeTypeDefinition": {"blueprint": "blueprints/ui/badges/" + badge}})]
    return node(name, comps, kids)


def quest_menu():
    panel = node("Panel", [rt([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [1000, 560], [0, -32]), image("#FFF6E5", "Rounded Panel", raycast=True),
                           {"type": "uiPanel", "themeServiceLocator": THEME, "panelColorSetName": "Primary",
                            "outerBorder": {"ref": "Panel/Outer Border"}, "innerBorder": {"ref": "Panel/Inner Border"}, "background": {"ref": "Panel"}}], [
        node("Shadow Frame", [fill_parent([6, 6], [0, -4]), image("#0000004D", "Panel Frame")]),
        node("Outer Border", [fill_parent(), image("#7A4E2D", "Panel Frame")]),
        node("Inner Border", [fill_parent([-6, -6]), image("#E8C99A", "Panel Frame", pixelsPerUnitMultiplier=1.5)]),
        node("Header", [rt([0.5, 1], [0.5, 1], [0.5, 0.5], [640, 48], [0, -36])] + text("Quests", 28, "#7A4E2D", bold=True, color_set="Header")),
        node("Tabs", [rt([0.5, 1], [0.5, 1], [0.5, 1], [526, 44], [0, -66]), {"type": "uiTabGroup", "defaultSelectedTab": {"ref": "Panel/Tabs/Campaign", "component": "uiTab"}}],
             [tab("Daily", 0, "Daily Tab"), tab("Weekly", 178, "Weekly Tab"), tab("Campaign", 356, "Campaign Tab")]),
        node("Pages", [rt([0.5, 1], [0.5, 1], [0.5, 1], [940, 420], [0, -124])],
             [dict(cyclic_panel("Daily", "Dawn Token"), active=False), dict(cyclic_panel("Weekly", "Moon Token"), active=False), campaign_panel()]),
        node("Close Button", [rt([1, 1], [1, 1], [0.5, 0.5], [48, 48], [-36, -36]), image("#5B8DB8", "Circle", raycast=True, sliced=False),
                              {"type": "button", "clickSound": "ui/tap", "onClick": {"calls": [{"target": {"ref": "Panel/Close Button", "component": "uiRootHider"}, "method": "HideRootElement"}]}},
                              {"type": "uiRootHider", "failureServiceLocator": FAIL, "popupServiceLocator": loc("UIPopupServiceLocator")},
                              {"type": "uiButton", "buttonColorSetName": "Secondary", "themeServiceLocator": THEME,
                               "label": {"ref": "Panel/Close Button/Label"}, "border": {"ref": "Panel/Close Button/Border"}, "background": {"ref": "Panel/Close Button"}}],
             [node("Border", [fill_parent(), image("#2E4F6E", "Ring", sliced=False)]),
              node("Label", [fill_parent()] + text("X", 22, "#3B2A1E", bold=True))]),
    ])
    return {"name": "Quest Menu", "components": [
        fill_parent(),
        {"type": "uiQuestMenu", "navigationServiceLocator": loc("NavigationServiceLocator"),
         "dailyQuestMenu": {"ref": "Panel/Pages/Daily", "component": "uiCyclicQuestMenu"},
         "weeklyQuestMenu": {"ref": "Panel/Pages/Weekly", "component": "uiCyclicQuestMenu"},
         "campaignQuestMenu": {"ref": "Panel/Pages/Campaign", "component": "uiCampaignQuestMenu"}}],
        "children": [panel]}


def reward_menu():
    panel = node("Panel", [rt([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [560, 300], [0, -32]), image("#FFF6E5", "Rounded Panel", raycast=True),
                           {"type": "uiPanel", "themeServiceLocator": THEME, "panelColorSetName": "Primary",
                            "outerBorder": {"ref": "Panel/Outer Border"}, "innerBorder": {"ref": "Panel/Inner Border"}, "background": {"ref": "Panel"}}], [
        node("Shadow Frame", [fill_parent([6, 6], [0, -4]), image("#0000004D", "Panel Frame")]),
        node("Outer Border", [fill_parent(), image("#7A4E2D", "Panel Frame")]),
        node("Inner Border", [fill_parent([-6, -6]), image("#E8C99A", "Panel Frame", pixelsPerUnitMultiplier=1.5)]),
        node("Header", [rt([0.5, 1], [0.5, 1], [0.5, 0.5], [460, 48], [0, -40])] + text("Chest Opened!", 28, "#7A4E2D", bold=True, color_set="Header")),
        node("Rewards", [rt([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [480, 120], [0, -16]),
                         {"type": "horizontalLayoutGroup", "spacing": 16, "childAlignment": "MiddleCenter", "childControlWidth": False, "childControlHeight": False}]),
        node("Close Button", [rt([1, 1], [1, 1], [0.5, 0.5], [48, 48], [-36, -36]), image("#5B8DB8", "Circle", raycast=True, sliced=False),
                              {"type": "button", "clickSound": "ui/tap", "onClick": {"calls": [{"target": {"ref": "Panel/Close Button", "component": "uiRootHider"}, "method": "HideRootElement"}]}},
                              {"type": "uiRootHider", "failureServiceLocator": FAIL, "popupServiceLocator": loc("UIPopupServiceLocator")},
                              {"type": "uiButton", "buttonColorSetName": "Secondary", "themeServiceLocator": THEME,
                               "label": {"ref": "Panel/Close Button/Label"}, "border": {"ref": "Panel/Close Button/Border"}, "background": {"ref": "Panel/Close Button"}}],
             [node("Border", [fill_parent(), image("#2E4F6E", "Ring", sliced=False)]),
              node("Label", [fill_parent()] + text("X", 22, "#3B2A1E", bold=True))]),
    ])
    return {"name": "Reward Menu", "components": [
        fill_parent(), image("#1B1F3A80", raycast=True),
        {"type": "uiRewardMenu", "navigationServiceLocator": loc("NavigationServiceLocator"), "dooberServiceLocator": loc("UIDooberServiceLocator"),
         "failureServiceLocator": FAIL, "itemRegistryServiceLocator": loc("ItemRegistryServiceLocator"),
         "itemStackViewBlueprint": {"blueprint": "blueprints/ui/Item Stack Icon"},
         "rewardContainer": {"ref": "Panel/Rewards", "component": "rectTransform"}},
        {"type": "uiRewardMenuReference"}],
        "children": [panel]}


BADGES = {
    "Daily Quest": [], "Daily Quest Chest": [], "Weekly Quest": [], "Weekly Quest Chest": [], "Campaign Quest": [],
    # proxies: lit while any of their linked types is lit at any index
    "Daily Tab": ["Daily Quest", "Daily Quest Chest"],
    "Weekly Tab": ["Weekly Quest", "Weekly Quest Chest"],
    "Campaign Tab": ["Campaign Quest"],
    "Quests Button": ["Daily Quest", "Daily Quest Chest", "Weekly Quest", "Weekly Quest Chest", "Campaign Quest"],
}


def write(path, comment, data):
    with open(path, "w") as f:
        f.write("// " + comment + " (written by tools/make-quest-menu.py)\n" + json.dumps(data, indent=2) + "\n")


def main():
    write("content/blueprints/ui/Quest Menu.blueprint.json",
          "The quest screen: a centred panel with the Daily, Weekly and Campaign tabs; the cycle panels show the points bar, three chests and the countdown to the refresh",
          quest_menu())
    write("content/blueprints/ui/Cyclic Quest View.blueprint.json", "A daily or weekly quest row", cyclic_row())
    write("content/blueprints/ui/Campaign Quest View.blueprint.json", "A campaign quest row with the next claim's rewards", campaign_row())
    write("content/blueprints/ui/Reward Menu.blueprint.json", "What an opened chest gives; closing it sends the gains to their counters", reward_menu())
    for name, linked in BADGES.items():
        comp = {"type": "uiBadgeType"}
        if linked:
            comp["linkedBadgeTypeDefinitions"] = [{"blueprint": "blueprints/ui/badges/" + n} for n in linked]
        write("content/blueprints/ui/badges/" + name + ".blueprint.json", "A quest badge type", {"name": name, "components": [comp, {"type": "uiBadgeTypeReference"}]})


if __name__ == "__main__":
    main()
