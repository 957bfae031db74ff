/*
 * Shows in the structure menus what an action costs or needs: currency costs, item stacks and a
 * structure level. The cost view set sends each loss of a transaction to the view mapped to its
 * item, and CanShow tells a caller which items it covers. An item requirement view compares the
 * stack it was given with the player's inventory every frame. The required structure view rents a
 * portrait texture when shown, and must give it back when it is shown again, hidden or destroyed.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Base.Registry.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.Tutorials.Implementation;
using Lodestar.Tutorials.Interface;
using Lodestar.UI.CurrencyView.Implementation;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.Foundation.Interface;
using Lodestar.UI.ItemIcon.Implementation;
using RenderTextures.Interface;

namespace Lodestar.UI.StructureMenus.Implementation;

/// <summary>The cost views of the currency items: each shows its item's part of a transaction's costs; items not mapped are left to others.</summary>
[ContentType("uiCurrencyCostViewSet")]
public sealed class UICurrencyCostViewSet : Behaviour, IUICostView
{
    public List<Mapping> mappings = new();

    /// <summary>
    /// Filled once by Map; changes made to the mappings after that have no effect.
    /// </summary>
    private readonly Dictionary<IItem, UICurrencyCostView> costViewsByItem = new();
    private bool mapped;

    public bool CanShow(IItem item)
    {
        Map();
        return costViewsByItem.ContainsKey(item);
    }

    /// <summary>
    /// Only losses count, so what the transaction gives is not shown. Views are first all hidden,
    /// so that one left from an earlier transaction does not stay visible when its item is no
    /// longer part of the cost.
    /// </summary>
    public void ShowCostsOfTransaction(IItemTransaction transaction)
    {
        Map();
        foreach (UICurrencyCostView view in costViewsByItem.Values)
        {
            view.sceneObject.SetActive(false);
        }
        foreach (IItemTransaction single in transaction.GetLosses().SplitByItem())
        {
            if (single.GetSingleItem() is { } item && costViewsByItem.TryGetValue(item, out UICurrencyCostView? view))
            {
                view.ShowCostsOfTransaction(single);
                view.sceneObject.SetActive(true);
            }
        }
    }

    protected override void OnCreate() => Map();

    // a later mapping of one item replaces an earlier one
    private void Map()
    {
        // Each entry point calls Map, so the set also works when it is asked before its OnCreate
        // has run; this flag keeps the work to one pass.
        if (mapped)
        {
            return;
        }
        mapped = true;
        foreach (Mapping mapping in mappings)
        {
            // An entry whose blueprint yields no item, or that has no view, is skipped, and
            // CanShow then answers false for that item.
            if (BlueprintDefinitions.Get<IItem>(mapping.item) is { } item && mapping.costView is not null)
            {
                costViewsByItem[item] = mapping.costView;
            }
        }
    }

    public struct Mapping
    {
        public Blueprint? item;
        public UICurrencyCostView? costView;
    }
}

/// <summary>One item the player must own: its icon and "owned/needed", the owned count red while short and grey otherwise.</summary>
[ContentType("uiItemStackRequirementView")]
public sealed class UIItemStackRequirementView : Behaviour, IElementView<ItemStack>
{
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public UIItemIcon? itemIcon;
    public UILabel? quantityLabel;

    [DontSerialize]
    public ItemStack requiredItemStack;

    /// <summary>
    /// Owning 0 differs from -1, so the first refresh writes the label even when nothing is owned.
    /// The text depends on the two counts alone, so these stay valid when the item changes.
    /// </summary>
    private int shownHave = -1;
    private int shownNeed = -1;

    /// <summary>
    /// Owning exactly enough counts as met: 3 of 5 is red, 5 of 5 grey. The colour tag closes
    /// before the slash, so the needed count keeps the label's own colour.
    /// </summary>
    public static string QuantityText(int have, int need) =>
        (have < need ? "<color=#FF0000>" : "<color=#AAAAAA>") + have.ToString(CultureInfo.InvariantCulture) + "</color>/" + need.ToString(CultureInfo.InvariantCulture);

    public void Show(ItemStack requiredItemStack)
    {
        this.requiredItemStack = requiredItemStack;
        itemIcon?.Show(requiredItemStack.item);
        Refresh();
    }

    public void SetElement(ItemStack element)
    {
        // An equal stack needs no new icon, and OnUpdate already keeps its count current.
        if (!element.Equals(requiredItemStack))
        {
            Show(element);
        }
    }

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (quantityLabel is null || requiredItemStack.item is not { } item || playerInventoryServiceLocator is null)
        {
            return;
        }
        int have = playerInventoryServiceLocator.Get().GetInventory().GetVisibleQuantity(item.GetName());
        int need = requiredItemStack.quantity;
        // the text is made again only when a count changes, so a still frame allocates nothing
        if (have != shownHave || need != shownNeed)
        {
            shownHave = have;
            shownNeed = need;
            quantityLabel.SetText(QuantityText(have, need));
        }
    }
}

[ContentType("uiItemStackRequirementListView")]
public sealed class UIItemStackRequirementListView : UIListView<UIItemStackRequirementView, ItemStack>
{
}

/// <summary>
/// A structure level that must be reached first: the structure's portrait at that level, "Level n Name" and Go,
/// which leaves the menu and leads the player there with arrows. It holds at most one portrait stage, returned once.
/// </summary>
[ContentType("uiRequiredStructureView")]
public sealed class UIRequiredStructureView : UIRootController
{
    public const int PortraitSize = 256;

    public RenderTextureServiceLocator? renderTextureServiceLocator;
    public BaseRegistryServiceLocator? baseRegistryServiceLocator;
    public TutorialServiceLocator? tutorialServiceLocator;
    public CameraServiceLocator? cameraServiceLocator;
    public RawImage? image;
    public UILabel? label;

    private IRenderTextureRental? renderTextureRental;

    /// <summary>
    /// Null until a level is first shown. Hide leaves it set, which OnTapGoButton relies on.
    /// </summary>
    public IStructure? structure { get; private set; }

    public IRenderTextureRental? rental => renderTextureRental;

    /// <summary>
    /// In the order the player follows them; for "Forge" the first is "Forge structure".
    /// OnTapGoButton also finds the camera's target by the first tag, so that one must stay in
    /// front.
    /// </summary>
    public static string[] ArrowTags(string structureName) =>
        [structureName + " structure", "context menu button upgrade: " + structureName, "upgrade button"];

    /// <summary>
    /// A level without a structure changes nothing: whatever was shown before stays.
    /// </summary>
    public void ShowStructureLevel(IStructureLevel level)
    {
        if (level.GetStructure() is { } required)
        {
            ShowStructureLevel(required, level.GetLevel());
        }
    }

    public void ShowStructureLevel(IStructure structure, int requiredLevel)
    {
        // The old portrait goes back before a new one is rented, otherwise its rental would be
        // overwritten and could no longer be returned.
        ReturnRental();
        // Without these services the label and the Go button still work, only the portrait is
        // missing.
        if (renderTextureServiceLocator is not null && baseRegistryServiceLocator is not null)
        {
            renderTextureRental = renderTextureServiceLocator.Get().RentRenderTexture(PortraitSize, PortraitSize,
                baseRegistryServiceLocator.Get().GetRenderTextureStageObjects(structure, requiredLevel), null);
            if (image is not null)
            {
                image.texture = renderTextureRental.GetRenderTexture();
            }
        }
        label?.SetText("Level " + requiredLevel.ToString(CultureInfo.InvariantCulture) + " " + structure.GetName());
        this.structure = structure;
        Show();
    }

    public override void Hide()
    {
        base.Hide();
        ReturnRental();
    }

    [UICallable]
    public void OnTapGoButton()
    {
        // Leaving the menu may hide this view, but the structure is read afterwards all the same,
        // because hiding returns only the rental.
        navigationServiceLocator?.Get().GoBack();
        if (structure is null)
        {
            return;
        }
        string[] tags = ArrowTags(structure.GetName());
        tutorialServiceLocator?.Get().ShowArrowSequence(tags);
        // Only the first target with the tag is used, hence the break; with no such target the
        // arrows are still requested but the camera does not move.
        foreach (TutorialTarget target in TutorialTarget.WithTag(tags[0]))
        {
            if (cameraServiceLocator?.Get().GetCurrentCameraController() is { } rig)
            {
                rig.SetTransitionDuration(0.3f);
                rig.PanToLookAt(target.transform.position);
            }
            break;
        }
    }

    /// <summary>
    /// Covers a view destroyed without having been hidden; after a Hide there is nothing left to
    /// return.
    /// </summary>
    protected override void OnDestroy() => ReturnRental();

    // a second return of one rental would blank whoever rented that stage next
    private void ReturnRental()
    {
        if (renderTextureRental is null)
        {
            return;
        }
        // The identifier is read and the field cleared before the service is called, so any
        // further call finds null and stops. The image lets go of the texture first, so it cannot
        // show the next renter's picture.
        Guid guid = renderTextureRental.GetGuid();
        renderTextureRental = null;
        if (image is not null)
        {
            image.texture = null;
        }
        renderTextureServiceLocator?.Get().ReturnRenderTexture(guid);
    }
}
