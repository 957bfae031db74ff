using System;
using Lodestar.Item.Transaction.Interface;
using Lodestar.UI.CurrencyView.Implementation;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Xunit;
using static Lodestar.Item.Transaction.Interface.ItemTransactionCapacityExceedBehavior;

namespace Game.Tests.UI;

/// <summary>The shipped currency cost view over transactions of the player's main inventory.</summary>
public sealed class CurrencyCostViewTests : IDisposable
{
    private readonly WidgetCanvas ui = new();

    public void Dispose() => ui.Dispose();

    private IItemTransaction Cost(params (string item, int delta)[] deltas) =>
        ui.game.transactions.CreateTransaction(ui.game.inventory, PreventExecution, true, null,
            Array.ConvertAll(deltas, d => (ui.game.Item(d.item), d.delta)));

    /// <summary>
    /// With 50 Silver, a cost of 30 shows Silver's icon and "30" in the normal colour, one of 80 the same in the
    /// disabled colour, and that one turns normal in the frame after the player holds enough. Nothing shows
    /// before a transaction is given.
    /// </summary>
    [Theory]
    [InlineData(30, UILabel.State.Normal)]
    [InlineData(80, UILabel.State.Disabled)]
    public void TheViewShowsTheItemAndQuantityInTheColourOfWhetherItCanBePaid(int price, UILabel.State state)
    {
        Assert.True(ui.game.Grant(FillUpToLimit, ("Silver", 50)));
        UICurrencyCostView view = ui.Make<UICurrencyCostView>("Currency Cost View");
        ui.Step();
        Assert.Equal(string.Empty, view.requirementLabel!.GetText());

        view.ShowCostsOfTransaction(Cost(("Silver", -price)));
        ui.Step();

        Assert.Same(ui.game.Item("Silver").GetIconSprite(), view.itemIcon!.sprite);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), view.requirementLabel.GetText());
        Assert.Equal(price, view.requiredItemStack.quantity);
        Assert.Equal(state, view.requirementLabel.state);
        UITheme.TextColorSet colours = ui.game.Locate<IUIThemeService>("UIThemeServiceLocator").GetTheme().GetTextColorSet(UITheme.TextColorSetName.Requirement);
        Assert.NotEqual(colours.normalColor, colours.disabledColor);
        Assert.Equal(state == UILabel.State.Normal ? colours.normalColor : colours.disabledColor, view.requirementLabel.textView!.color);

        Assert.True(ui.game.Grant(FillUpToLimit, ("Silver", 100)));
        ui.Step();
        Assert.Equal(UILabel.State.Normal, view.requirementLabel.state);
        Assert.Empty(ui.game.errors);
    }

    /// <summary>A transaction that costs two items is a wiring fault: reported and raised, and the view keeps what it showed.</summary>
    [Fact]
    public void ATransactionOfTwoCostsIsReportedAndRaised()
    {
        UICurrencyCostView view = ui.Make<UICurrencyCostView>("Currency Cost View");
        view.ShowCostsOfTransaction(Cost(("Silver", -5)));

        Assert.Throws<InvalidOperationException>(() => view.ShowCostsOfTransaction(Cost(("Silver", -5), ("Timber", -2))));

        Assert.Equal(5, view.requiredItemStack.quantity);
        Assert.Contains(ui.game.errors, e => e.StartsWith("This transaction expected to cost a single type of item, but instead costs 2 types of items.", StringComparison.Ordinal));
    }
}
