using System;
using System.Collections.Generic;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Economy;
using Game.Tests.Foundation;
using Lodestar.Item.Inventory.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Layout.Implementation;
using Xunit;

namespace Game.Tests.UI.Foundation;

/// <summary>The purchase widget over a real transaction on a small economy, and the layout container's order of work.</summary>
public sealed class PurchaseAndLayoutTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly FoundationRig rig;
    private readonly EconomyTestKit economy = new();

    public PurchaseAndLayoutTests() => rig = new FoundationRig(data.path).Install();

    public void Dispose()
    {
        rig.Dispose();
        data.Dispose();
    }

    /// <summary>Paying 30 of 50 Silver charges the inventory and fires the success event; asking 80 is refused with the reason and charges nothing.</summary>
    [Theory]
    [InlineData(30, true, 20, null)]
    [InlineData(80, false, 50, "You do not have enough Silver.")]
    public void A_purchase_pays_its_transaction_or_reports_the_refusal_and_charges_nothing(int price, bool bought, int left, string? reason)
    {
        IInventory inventory = economy.NewInventory();
        EconomyTestKit.Hold(inventory, "Silver", 50);
        IItemTransaction transaction = economy.Map(inventory, ItemTransactionCapacityExceedBehavior.PreventExecution, true, "Silver:-" + price);
        SceneObject holder = new("Purchase");
        UIPurchase purchase = holder.AddComponent<UIPurchase>();
        List<string> shown = new();
        purchase.failureServiceLocator = rig.failureLocator;
        purchase.costViews = [Cost(holder, "first", shown), Cost(holder, "second", shown)];
        int successes = 0;
        purchase.onSuccessfulPurchase.AddListener(() => successes++);

        purchase.Initialize(transaction);
        Assert.Equal(["first", "second"], shown);
        purchase.TriggerPurchaseFlow();

        Assert.Equal(bought ? 1 : 0, successes);
        Assert.Equal(left, inventory.GetQuantity("Silver"));
        Assert.Equal(reason is null ? [] : [reason], rig.errors.ConvertAll(e => e.Split("\n")[0]));
    }

    /// <summary>
    /// The container works from the inside out: every active child before its parent, children in order, a
    /// switched-off child (and all below it) skipped, the container itself last.
    /// </summary>
    [Fact]
    public void The_layout_container_lays_out_children_before_parents_and_skips_switched_off_children()
    {
        SceneObject root = Rect("Root", null);
        SceneObject list = Rect("List", root);
        Rect("Row 1", list);
        SceneObject off = Rect("Row 2", list);
        Rect("Cell", off);
        off.SetActive(false);
        Rect("Footer", root);
        RecordingContainer container = root.AddComponent<RecordingContainer>();
        container.visited.Clear();

        container.BuildLayouts();

        Assert.Equal(["Row 1", "List", "Footer", "Root"], container.visited);
    }

    /// <summary>A fitted vertical list of fitted rows ends sized to its rows and spaced, with the rows placed below each other.</summary>
    [Fact]
    public void The_layout_container_sizes_a_fitted_list_to_its_newly_fitted_rows()
    {
        SceneObject root = Rect("Panel", null);
        SceneObject list = Rect("List", root);
        VerticalLayoutGroup group = list.AddComponent<VerticalLayoutGroup>();
        group.childControlHeight = false;
        group.spacing = 10;
        list.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            SceneObject row = Rect("Row " + i, list);
            row.AddComponent<LayoutElement>().preferredHeight = 40;
            row.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        }
        ContentSizeFitterContainer container = root.AddComponent<ContentSizeFitterContainer>();

        container.BuildLayouts();

        Assert.Equal(new Vector2(100, 140), list.GetComponent<RectTransform>()!.size);
        // the second row's centre: 40 for the first row, 10 of spacing, half its own 40
        Assert.Equal(-70f, list.GetChild(1).GetComponent<RectTransform>()!.anchoredPosition.Y, 3);
    }

    private static UICostView Cost(SceneObject holder, string name, List<string> shown)
    {
        RecordingCostView view = new SceneObject(name).AddComponent<RecordingCostView>();
        view.sceneObject.SetParent(holder);
        view.shown = shown;
        return view;
    }

    private static SceneObject Rect(string name, SceneObject? parent)
    {
        SceneObject made = new(name);
        made.SetParent(parent);
        made.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 20);
        return made;
    }

    private sealed class RecordingCostView : UICostView
    {
        public List<string> shown = new();

        public override void ShowCostsOfTransaction(IItemTransaction transaction) => shown.Add(name);
    }

    private sealed class RecordingContainer : ContentSizeFitterContainer
    {
        public readonly List<string> visited = new();

        protected override void BuildLayout(RectTransform rect)
        {
            visited.Add(rect.sceneObject.name);
            base.BuildLayout(rect);
        }
    }
}
