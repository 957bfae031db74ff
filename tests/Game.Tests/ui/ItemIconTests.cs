using System;
using System.Linq;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Item.Foundation.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.ItemIcon.Implementation;
using Lodestar.UI.ItemTooltip.Implementation;
using Lodestar.UI.Tooltip.Implementation;
using Lodestar.UI.Tooltip.Interface;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The shipped item and stack icons, their list view and the one tooltip their taps open on the tooltip layer.</summary>
public sealed class ItemIconTests : IDisposable
{
    private readonly WidgetCanvas ui = new();

    public void Dispose() => ui.Dispose();

    private IItem Item(string name) => ui.game.Item(name);

    private UIItemTooltip[] Tooltips()
    {
        SceneObject layer = ui.Layer("Tooltip");
        return Enumerable.Range(0, layer.childCount).Select(i => layer.GetChild(i))
            .Where(o => !o.IsDestroyedOrPending()).Select(o => o.GetComponent<UIItemTooltip>()).OfType<UIItemTooltip>().ToArray();
    }

    private static string Label(UILabel? label) => label!.GetText();

    /// <summary>
    /// An item paints the border, background and icon in its own colours; no item paints the empty colour and hides the
    /// icon; a stack's quantity is white above 0 and red at 0 or less, its shadow reading the same.
    /// </summary>
    [Fact]
    public void IconsShowTheItemsColoursOrTheEmptyLookAndStackQuantitiesRedAtZero()
    {
        UIItemIcon plain = ui.Make<UIItemIcon>("Item Icon");
        UIItemStackIcon stack = ui.Make<UIItemStackIcon>("Item Stack Icon");
        ui.Step();
        IItem amber = Item("Amber");

        plain.Show(amber);
        stack.Show(ui.game.Stack("Timber", 3));

        Assert.Equal((amber.GetBorderColor(), amber.GetBackgroundColor()), (plain.border!.color, plain.background!.color));
        Assert.Same(amber.GetIconSprite(), plain.icon!.sprite);
        Assert.True(plain.icon.sceneObject.activeSelf);
        Assert.Equal("Timber", stack.GetItem()!.GetName());
        Assert.Equal(Item("Timber").GetBorderColor(), stack.border!.color);
        Assert.True(stack.quantityView!.activeSelf);
        Assert.Equal(("3", "3", Color.White), (Label(stack.quantityLabel), Label(stack.shadowQuantityLabel), stack.quantityLabel!.GetComponent<Text>()!.color));

        plain.Show(null);
        stack.Show(null, 0);
        Assert.Equal((plain.emptyColor, plain.emptyColor), (plain.border.color, plain.background.color));
        Assert.False(plain.icon.sceneObject.activeSelf);
        Assert.False(stack.icon!.sceneObject.activeSelf);
        Assert.Equal("0", Label(stack.quantityLabel));
        Assert.Equal(UIItemStackIcon.EmptyQuantityColor, stack.quantityLabel.GetComponent<Text>()!.color);
        stack.SetQuantity(-2);
        Assert.Equal(("-2", UIItemStackIcon.EmptyQuantityColor), (Label(stack.quantityLabel), stack.quantityLabel.GetComponent<Text>()!.color));
        Assert.Empty(ui.game.errors);
    }

    /// <summary>The quantity's font follows the icon's size, 36 at 120, never below 26; fitting the parent takes its smaller side, every frame.</summary>
    [Theory]
    [InlineData(60f, 26)]
    [InlineData(86f, 26)]
    [InlineData(120f, 36)]
    [InlineData(240f, 72)]
    public void AStackIconsFontFollowsItsSize(float size, int fontSize)
    {
        UIItemStackIcon stack = ui.Make<UIItemStackIcon>("Item Stack Icon");
        stack.SetSize(size);
        Assert.Equal(new System.Numerics.Vector2(size, size), stack.rectTransform.sizeDelta);
        Assert.Equal(fontSize, stack.quantityLabel!.GetComponent<Text>()!.fontSize);
        Assert.Equal(fontSize, stack.shadowQuantityLabel!.GetComponent<Text>()!.fontSize);

        SceneObject slot = new("Slot");
        slot.SetParent(ui.Layer("Screen"));
        RectTransform slotRect = slot.AddComponent<RectTransform>();
        slotRect.sizeDelta = new System.Numerics.Vector2(300f, size);
        stack.sceneObject.SetParent(slot);
        stack.SetSizeToAlwaysFitParent();
        Assert.Equal(size, stack.rectTransform.sizeDelta.X);
        slotRect.sizeDelta = new System.Numerics.Vector2(size / 2f, 300f);
        ui.Step();
        Assert.Equal(size / 2f, stack.rectTransform.sizeDelta.Y);
    }

    /// <summary>The stack list view keeps one icon per stack, in order, and shows each stack's item and quantity.</summary>
    [Fact]
    public void TheStackListViewShowsOneIconPerStack()
    {
        SceneObject holder = new("Stacks");
        holder.SetParent(ui.Layer("Screen"));
        holder.AddComponent<RectTransform>();
        UIItemStackIconListView list = holder.AddComponent<UIItemStackIconListView>();
        list.elementViewBlueprint = ui.game.host.content.LoadBlueprint("blueprints/ui/Item Stack Icon");
        ItemStack[] stacks = [ui.game.Stack("Stone", 4), ui.game.Stack("Silver", 0)];
        list.ShowElements(stacks);
        ui.Step(2);

        Assert.Equal(["Stone 4", "Silver 0"], list.GetElementViews().Select(v => v.GetItem()!.GetName() + " " + v.quantityLabel!.GetText()));
    }

    /// <summary>
    /// A tap opens the item's tooltip on the tooltip layer with its name, in its name colour, and description; a second
    /// tap closes it; another icon's tap closes the first and opens its own; a tap on the tooltip closes it; and hiding
    /// the screen an icon stands on closes its tooltip. One tooltip at most, every time.
    /// </summary>
    [Fact]
    public void TapsOpenCloseAndSwitchTheOneTooltipAndHidingTheScreenClosesIt()
    {
        SceneObject screen = new("Screen Under Test");
        screen.SetParent(ui.Layer("Screen"));
        screen.AddComponent<RectTransform>().Stretch();
        UIItemIcon timber = ui.Make<UIItemIcon>("Item Icon", screen);
        UIItemStackIcon stone = ui.Make<UIItemStackIcon>("Item Stack Icon", screen);
        ui.Step();
        timber.Show(Item("Timber"));
        stone.Show(Item("Stone"), 2);

        Tap(timber);
        UIItemTooltip open = Assert.Single(Tooltips());
        Assert.Same(open, UIItemTooltip.instance);
        Assert.Equal(("Timber", Item("Timber").GetNameLabelColor()), (open.nameLabel!.GetText(), open.nameLabel.GetComponent<Text>()!.color));
        Assert.Equal(Item("Timber").GetDescription(), open.descriptionLabel!.GetText());
        Assert.Equal(timber.tooltipAnchor!.transform.position, open.transform.position);

        Tap(timber);
        Assert.Empty(Tooltips());
        Assert.Null(UIItemTooltip.instance);

        Tap(timber);
        Tap(stone);
        Assert.Equal("Stone", Assert.Single(Tooltips()).nameLabel!.GetText());

        Assert.NotNull(Tooltips()[0].GetComponent<Button>());
        Tooltips()[0].GetComponent<Button>()!.Press();
        ui.Step();
        Assert.Empty(Tooltips());

        Tap(stone);
        Assert.Single(Tooltips());
        screen.SetActive(false);
        ui.Step();
        Assert.Empty(Tooltips());
        Assert.Empty(ui.game.errors);
    }

    /// <summary>An icon that may not be tapped for info opens nothing.</summary>
    [Fact]
    public void AnIconThatMayNotBeTappedOpensNothing()
    {
        UIItemIcon icon = ui.Make<UIItemIcon>("Item Icon");
        ui.Step();
        icon.Show(Item("Gold"));
        icon.canTapForInfo = false;
        Tap(icon);
        Assert.Empty(Tooltips());
    }

    /// <summary>A tooltip blueprint without a tooltip of the data's kind is reported by name; nothing is left on the layer and the screen goes on.</summary>
    [Fact]
    public void ATooltipBlueprintWithoutItsTooltipIsReportedByName()
    {
        IUITooltipService tooltips = ui.game.Locate<IUITooltipService>("UITooltipServiceLocator");
        Engine.Content.Blueprint wrong = ui.game.host.content.LoadBlueprint("blueprints/ui/Item Icon");

        Assert.Null(tooltips.ShowTooltip(wrong, Item("Silver"), System.Numerics.Vector3.Zero));
        ui.Step();

        Assert.Equal(UITooltipService.MissingTooltipMessage(wrong, typeof(IItem)), Assert.Single(ui.game.errors).Split("\n\nFrom object: ")[0].TrimEnd('\n'));
        Assert.Equal(0, ui.Layer("Tooltip").childCount);
    }

    /// <summary>A tap through the icon's button, as the player's, then the end of the frame.</summary>
    private void Tap(UIBaseItemIcon icon)
    {
        icon.GetComponent<Button>()!.Press();
        ui.Step();
    }
}
