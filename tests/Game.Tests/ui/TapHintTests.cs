using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Rendering;
using Game.Tests.Foundation;
using Game.Tests.Foundation.Startup;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.Menu.AcceptAgreementsMenu.Implementation;
using Merge.Game.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The "Tap!" hints over the first mission's Bramble Tangles, and the layout that keeps hints from covering each other.</summary>
public sealed class TapHintTests
{
    public static TheoryData<string, (Rect, float)[], bool[]> Layouts => new()
    {
        // name, the hints' screen rectangles and distances from the camera, which show
        { "apart, all show", [(new Rect(0, 0, 10, 10), 5f), (new Rect(20, 0, 10, 10), 3f)], [true, true] },
        { "overlapping, the nearer shows", [(new Rect(0, 0, 10, 10), 5f), (new Rect(5, 5, 10, 10), 3f)], [false, true] },
        { "a chain: the middle one waits, the far one is free of the near one", [(new Rect(0, 0, 10, 10), 1f), (new Rect(8, 0, 10, 10), 2f), (new Rect(16, 0, 10, 10), 3f)], [true, false, true] },
        { "equal distances go by order", [(new Rect(0, 0, 10, 10), 2f), (new Rect(1, 1, 10, 10), 2f)], [true, false] },
        { "edges that only touch do not overlap", [(new Rect(0, 0, 10, 10), 2f), (new Rect(10, 0, 10, 10), 1f)], [true, true] },
        { "none", [], [] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Hints_that_would_cover_each_other_show_the_nearest_first(string name, (Rect, float)[] placed, bool[] expected)
    {
        List<bool> shown = new();
        UITapHintFloater.ChooseShown(placed, new List<int>(), shown);
        Assert.True(expected.SequenceEqual(shown), name + ": " + string.Join(", ", shown));
    }

    /// <summary>
    /// On a new player's O1 the three tangles' hints come up after four seconds; those shown do not overlap,
    /// the one over the tangle nearest the camera among them; a click on a shown hint sends Brannoc to its tangle.
    /// </summary>
    [Fact]
    public void A_click_on_a_shown_hint_sends_Brannoc_to_its_tangle_and_no_two_shown_hints_overlap()
    {
        using TempFolder data = new();
        using HeadlessGame game = new HeadlessGame(data.path).Boot();
        game.Click(game.host.scenes.activeScene.FindComponent<UIAcceptAgreementsMenu>()!.acceptButton!.rectTransform);
        game.Step(250);

        List<UITapHintFloater> hints = new();
        game.host.scenes.activeScene.FindComponents(true, hints);
        Assert.Equal(3, hints.Count);
        List<UITapHintFloater> shown = hints.Where(h => h.isShownByLayout).ToList();
        Assert.NotEmpty(shown);
        Assert.True(shown.Count < hints.Count, "the three tangles stand in a row: their hints overlap");
        Assert.All(hints, h => Assert.Equal(h.isShownByLayout, h.root!.activeSelf));
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                Assert.False(shown[i].button!.rectTransform.GetScreenRect().Overlaps(shown[j].button!.rectTransform.GetScreenRect()));
            }
        }

        MergeHeroAvatar brannoc = Assert.Single(game.FindCampaignWorld().mergeLevelController!.GetHeroAvatars());
        Assert.False(brannoc.IsPerformingHarvest());
        // the hint stands over the tangles behind its own: he must go to the one it points at
        System.Numerics.Vector3 tangle = shown[0].GetPointedAt()!.Value with { Y = 0f };
        // near the bubble's top, well above the tangle's own tap box
        Rect bubble = shown[0].button!.rectTransform.GetScreenRect();
        System.Numerics.Vector2 top = new(bubble.x + (bubble.width / 2f), bubble.yMax - 4f);
        game.backend.MovePointer(top);
        game.Step();
        game.backend.Press(top);
        game.Step();
        game.backend.Release(top);
        game.Step();
        Assert.True(game.StepUntil(brannoc.IsPerformingHarvest), "Brannoc was not sent");
        System.Numerics.Vector3 toTangle = System.Numerics.Vector3.Normalize(tangle - (brannoc.transform.position with { Y = 0f }));
        Assert.True(System.Numerics.Vector3.Dot(brannoc.GetForward() with { Y = 0f }, toTangle) > 0.9f, $"Brannoc at {brannoc.transform.position} faces {brannoc.GetForward()}, not the tangle at {tangle}");
        Assert.Empty(game.errors);
    }
}
