using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.ItemIcon.Interface;
using Lodestar.UI.Menu.Interface;

namespace Lodestar.UI.Menu.Implementation;

/// <summary>
/// The main inventory by item filter. Each time the menu is enabled its tabs and lists are made anew: one tab
/// and one list per filter that an item of the inventory carries, highest priority first and equal ones by
/// name, each list by item name; the first tab is selected. An item without a filter is in no tab.
/// </summary>
[ContentType("uiInventoryMenu")]
public sealed class UIInventoryMenu : UIRootController, IUIInventoryMenu
{
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;

    public UITabGroup? itemFilterTabGroup;

    public Blueprint? itemFilterTabBlueprint;

    public Transform? itemFilterTabContainer;

    public Blueprint? inventoryItemCollectionViewBlueprint;

    public Transform? itemCollectionViewContainer;

    private readonly List<UIItemFilterTab> tabs = new();

    /// <summary>The tabs of the last opening, in order.</summary>
    public IReadOnlyList<UIItemFilterTab> GetTabs() => tabs;

    /// <summary>Every filter of the stacks' items once, by priority descending, then by name.</summary>
    public static List<IItemFilter> OrderedFilters(IReadOnlyList<ItemStack> stacks)
    {
        var filters = new List<IItemFilter>();
        foreach (ItemStack stack in stacks)
        {
            if (stack.item is not { } item)
            {
                continue;
            }
            foreach (IItemFilter filter in item.GetFilters())
            {
                if (filter is not null && !filters.Contains(filter))
                {
                    filters.Add(filter);
                }
            }
        }
        filters.Sort(static (a, b) =>
        {
            int byPriority = b.GetOrderPriority().CompareTo(a.GetOrderPriority());
            return byPriority != 0 ? byPriority : string.CompareOrdinal(a.GetName(), b.GetName());
        });
        return filters;
    }

    /// <summary>The stacks whose item passes the filter, by item name.</summary>
    public static List<ItemStack> StacksOf(IReadOnlyList<ItemStack> stacks, IItemFilter filter)
    {
        var passing = new List<ItemStack>();
        foreach (ItemStack stack in stacks)
        {
            if (stack.item is { } item && item.PassesFilter(filter))
            {
                passing.Add(stack);
            }
        }
        passing.Sort(static (a, b) => string.CompareOrdinal(a.item!.GetName(), b.item!.GetName()));
        return passing;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Rebuild();
    }

    private void Rebuild()
    {
        ClearContainer(itemFilterTabContainer);
        ClearContainer(itemCollectionViewContainer);
        tabs.Clear();
        if (itemFilterTabGroup is not null)
        {
            for (int i = itemFilterTabGroup.GetTabs().Count - 1; i >= 0; i--)
            {
                itemFilterTabGroup.RemoveTab(itemFilterTabGroup.GetTabs()[i]);
            }
        }
        if (playerInventoryServiceLocator is null || itemFilterTabBlueprint is null || inventoryItemCollectionViewBlueprint is null)
        {
            return;
        }
        IReadOnlyList<ItemStack> stacks = playerInventoryServiceLocator.Get().GetInventory().GetAllVisibleItemStacks();
        foreach (IItemFilter filter in OrderedFilters(stacks))
        {
            SceneObject viewObject = inventoryItemCollectionViewBlueprint.Instantiate((itemCollectionViewContainer ?? transform).sceneObject);
            UIInventoryItemCollectionView view = viewObject.GetComponent<UIInventoryItemCollectionView>()
                ?? throw new InvalidOperationException("Collection view blueprint '" + inventoryItemCollectionViewBlueprint.path + "' holds no inventory item collection view.");
            view.itemStackIconListView?.Get()?.ShowElements(StacksOf(stacks, filter));
            viewObject.name = filter.GetName();
            SceneObject tabObject = itemFilterTabBlueprint.Instantiate((itemFilterTabContainer ?? transform).sceneObject);
            tabObject.name = filter.GetName();
            UIItemFilterTab tab = tabObject.GetComponent<UIItemFilterTab>()
                ?? throw new InvalidOperationException("Tab blueprint '" + itemFilterTabBlueprint.path + "' holds no item filter tab.");
            tab.Initialize(filter, view);
            tabs.Add(tab);
        }
        if (tabs.Count > 0)
        {
            itemFilterTabGroup?.SelectTab(tabs[0]);
        }
    }

    // gone from the screen and from the tab group at once; destroyed at the end of the frame
    private static void ClearContainer(Transform? container)
    {
        if (container is null)
        {
            return;
        }
        for (int i = 0; i < container.childCount; i++)
        {
            container.GetChild(i).sceneObject.SetActive(false);
        }
        container.DestroyAllChildren();
    }
}

/// <summary>The stack icons of one item filter.</summary>
[ContentType("uiInventoryItemCollectionView")]
public sealed class UIInventoryItemCollectionView : UIRootController
{
    public UIItemStackIconListViewReference? itemStackIconListView;
}

/// <summary>A tab with its filter's icon and name; selecting it shows its list. A filter without an icon shows only its name.</summary>
[ContentType("uiItemFilterTab")]
public sealed class UIItemFilterTab : UITab
{
    public Image? icon;

    public UILabel? label;

    public IItemFilter? filter { get; private set; }

    public void Initialize(IItemFilter filter, UIRootController associatedRootController)
    {
        this.filter = filter;
        if (icon is not null)
        {
            icon.sprite = filter.GetIconSprite();
            icon.sceneObject.SetActive(icon.sprite is not null);
        }
        label?.SetText(filter.GetName());
        associatedRootControllers = [associatedRootController];
        if (isSelected)
        {
            associatedRootController.Show();
        }
        else
        {
            associatedRootController.Hide();
        }
    }
}
