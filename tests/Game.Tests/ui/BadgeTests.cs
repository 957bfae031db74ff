using System;
using System.Linq;
using Engine.Scenes;
using Lodestar.UI.Badge.Foundation.Implementation;
using Lodestar.UI.Badge.Foundation.Interface;
using UI.HUD.Implementation;
using Xunit;

namespace Game.Tests.UI;

/// <summary>Badge states of the run by type and index, proxy types lit by their updater, and badge views following them.</summary>
public sealed class BadgeTests : IDisposable
{
    private readonly WidgetCanvas ui = new();

    public void Dispose() => ui.Dispose();

    private IUIBadgeStateService states => ui.game.Locate<IUIBadgeStateService>("UIBadgeStateServiceLocator");

    private static UIBadgeType Type(string name, params UIBadgeType[] linked)
    {
        UIBadgeType type = new SceneObject(name).AddComponent<UIBadgeType>();
        type.linkedBadgeTypes = linked;
        type.sceneObject.AddComponent<UIBadgeTypeReference>();
        return type;
    }

    /// <summary>
    /// Unset types and indices are off; a type is active while any index is on, and off again once all are set off;
    /// the index-less write is index 0. Cases: the writes, then the index asked and the answer for the type.
    /// </summary>
    [Theory]
    [InlineData("", 0, false, false)]
    [InlineData("3:on", 3, true, true)]
    [InlineData("3:on", 0, false, true)]
    [InlineData("3:on 3:off", 3, false, false)]
    [InlineData("1:off 2:off", 1, false, false)]
    [InlineData("1:off 2:on", 2, true, true)]
    [InlineData("on", 0, true, true)]
    [InlineData("on 0:off 5:on", 0, false, true)]
    public void ATypeIsActiveWhileAnyOfItsIndicesIs(string writes, int index, bool atIndex, bool anyIndex)
    {
        UIBadgeType type = Type("Quests");
        foreach (string write in writes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = write.Split(':');
            if (parts.Length == 1)
            {
                states.SetBadgeState(type, parts[0] == "on");
            }
            else
            {
                states.SetBadgeState(type, int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1] == "on");
            }
        }

        Assert.Equal((atIndex, anyIndex), (states.IsBadgeActive(type, index), states.IsBadgeActive(type)));
        Assert.False(states.IsBadgeActive(Type("Never Set")));
    }

    /// <summary>
    /// The updater lights a proxy at index 0 while any of its linked types is on at any index, and writes it off
    /// again once they are all off; a badge view shows its root exactly while its type is on at its index.
    /// </summary>
    [Fact]
    public void AProxyLightsWhileAnyLinkedTypeIsOnAndBadgesFollowTheirType()
    {
        UIBadgeType daily = Type("Daily");
        UIBadgeType weekly = Type("Weekly");
        UIBadgeType menu = Type("Quest Menu", daily, weekly);
        UIHUDBadgeUpdater updater = new SceneObject("Updater").AddComponent<UIHUDBadgeUpdater>();
        updater.badgeServiceLocator = ui.game.host.content.LoadAsset<UIBadgeStateServiceLocator>("assets/locators/UIBadgeStateServiceLocator");
        updater.proxyBadgeTypes = [menu.GetComponent<UIBadgeTypeReference>()!];

        SceneObject row = new("Row Badge");
        SceneObject dot = new("Dot");
        dot.SetParent(row);
        UIBadge badge = row.AddComponent<UIBadge>();
        badge.root = dot;
        badge.badgeServiceLocator = updater.badgeServiceLocator;
        badge.SetBadgeType(weekly);
        badge.SetBadgeIndex(2);
        UIBadge unset = new SceneObject("Unset Badge").AddComponent<UIBadge>();
        unset.root = unset.sceneObject;
        ui.Step();
        Assert.False(states.IsBadgeActive(menu, 0));
        Assert.False(dot.activeSelf);

        states.SetBadgeState(weekly, 2, true);
        ui.Step();
        Assert.True(states.IsBadgeActive(menu, 0));
        Assert.True(dot.activeSelf);

        states.SetBadgeState(weekly, 2, false);
        states.SetBadgeState(daily, 7, true);
        ui.Step();
        Assert.True(states.IsBadgeActive(menu, 0));
        Assert.False(dot.activeSelf);

        states.SetBadgeState(daily, 7, false);
        ui.Step();
        Assert.False(states.IsBadgeActive(menu));
        // a badge without a type is left as it is
        Assert.True(unset.sceneObject.activeSelf);
        Assert.Empty(ui.game.errors);
    }

    /// <summary>A badge without a set type takes the one beside its reference on first use and keeps it.</summary>
    [Fact]
    public void ABadgeTakesItsTypeFromItsReferenceAndKeepsIt()
    {
        UIBadgeType first = Type("First");
        UIBadge badge = new SceneObject("Badge").AddComponent<UIBadge>();
        badge.badgeTypeReference = first.GetComponent<UIBadgeTypeReference>();

        Assert.Same(first, badge.GetBadgeType());
        badge.badgeTypeReference = Type("Second").GetComponent<UIBadgeTypeReference>();
        Assert.Same(first, badge.GetBadgeType());
        Assert.Equal([first], Type("Proxy", first).GetLinkedBadgeTypes().ToArray());
    }
}
