/*
 * Shows one item's icon and count in one of two ways. ShowOwnedQuantityInInventory stores an
 * inventory, which OnLateUpdate then polls each frame; ShowFixedItemQuantity writes a number once.
 * Both go through SetQuantity, which compares against the item and quantity fields as the last
 * shown state and skips unchanged values. Icon and label stay hidden from OnCreate until its first
 * call.
 */
using System;
using System.Globalization;
using Engine.Animation;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Inventory.Interface;
using Lodestar.UI.CurrencyView.Interface;
using Lodestar.UI.Doober.Interface;
using Lodestar.UI.Foundation.Implementation;

namespace Lodestar.UI.CurrencyView.Implementation;

/// <summary>
/// A counter: the item's icon and its shown quantity ("7 / 20" under a cap), with the time to the next refill
/// beneath while one runs. Each change after the first fires "Gain" or "Loss" on its animator; as a magnet it is
/// where the item's reward icons fly.
/// </summary>
[ContentType("uiCurrencyView")]
public sealed class UICurrencyView : UIView, IUICurrencyView
{
    public const string FixedQuantityWhileFollowingMessage =
        "You cannot show a fixed item quantity in a currency view that is showing owned quantities in an inventory.";

    public const string GainTrigger = "Gain";
    public const string LossTrigger = "Loss";

    public FailureServiceLocator? failureServiceLocator;

    public UIDooberServiceLocator? dooberServiceLocator;

    public Image? itemIcon;

    public UILabel? quantityLabel;

    public Animator? animator;

    public bool isDooberMagnet;

    public SceneObject? refillTimer;

    public UILabel? refillTimeRemainingLabel;

    [DontSerialize]
    public IItem? item;

    [DontSerialize]
    public int quantity;

    [DontSerialize]
    public bool isInitialized;

    private IInventory? inventory;

    // the refill text is remade only when its whole second changes, so a running timer costs nothing between them
    private long shownRefillSeconds = -1;

    public IInventory? GetInventory() => inventory;

    public void ShowOwnedQuantityInInventory(IInventory inventory, IItem item)
    {
        // Stored before SetQuantity runs, because that method reads the field to decide whether a
        // cap belongs in the text.
        this.inventory = inventory;
        if (isDooberMagnet && itemIcon is not null)
        {
            dooberServiceLocator?.Get().InjectMagnet(itemIcon.sceneObject, item.GetDooberCategory());
        }
        SetQuantity(item, inventory.GetVisibleQuantity(item.GetName()));
        UpdateRefillTimer();
    }

    public void ShowFixedItemQuantity(IItem item, int quantity)
    {
        // No method clears the inventory, so a view that has begun following one keeps refusing
        // fixed quantities.
        if (inventory is not null)
        {
            failureServiceLocator?.Get().Fail(FixedQuantityWhileFollowingMessage, sceneObject, false, false, false);
            return;
        }
        SetQuantity(item, quantity);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        itemIcon?.sceneObject.SetActive(false);
        quantityLabel?.sceneObject.SetActive(false);
        refillTimer?.SetActive(false);
    }

    // after the frame's updates, so an icon that lands this frame shows on the count in this same frame
    protected override void OnLateUpdate()
    {
        // A view with a fixed quantity has no inventory and leaves here, so its number stays as it
        // was set.
        if (inventory is null || item is null)
        {
            return;
        }
        SetQuantity(item, inventory.GetVisibleQuantity(item.GetName()));
        UpdateRefillTimer();
    }

    private void SetQuantity(IItem shown, int q)
    {
        // The quantity field starts at 0, so isInitialized is what lets a first quantity of 0
        // through to be drawn.
        if (isInitialized && ReferenceEquals(shown, item) && q == quantity)
        {
            return;
        }
        int previous = quantity;
        item = shown;
        quantity = q;
        if (itemIcon is not null)
        {
            itemIcon.sprite = shown.GetIconSprite();
        }
        string text = q.ToString(CultureInfo.InvariantCulture);
        if (inventory is not null)
        {
            int maximum = inventory.GetMaxQuantity(shown.GetName());
            // A maximum of int.MaxValue is taken as no cap and leaves the bare number.
            if (maximum != int.MaxValue)
            {
                text = text + " / " + maximum.ToString(CultureInfo.InvariantCulture);
            }
        }
        quantityLabel?.SetText(text);
        LayoutRebuilder.ForceRebuildLayoutImmediate(rectTransform);
        // The first display fires no trigger, as there is no earlier count to compare with. After
        // it, 5 to 8 fires Gain and 8 to 5 fires Loss; another item with an equal count redraws
        // but fires neither.
        if (isInitialized)
        {
            if (q > previous)
            {
                animator?.SetTrigger(GainTrigger);
            }
            else if (q < previous)
            {
                animator?.SetTrigger(LossTrigger);
            }
            return;
        }
        isInitialized = true;
        itemIcon?.sceneObject.SetActive(true);
        quantityLabel?.sceneObject.SetActive(true);
    }

    private void UpdateRefillTimer()
    {
        if (refillTimer is null || item is null || inventory is null)
        {
            return;
        }
        if (!inventory.TryGetTimeUntilRefill(item.GetName(), out TimeSpan time) || time <= TimeSpan.Zero)
        {
            refillTimer.SetActive(false);
            // A running timer's seconds are never negative, so -1 forces the text to be written
            // when the next refill starts.
            shownRefillSeconds = -1;
            return;
        }
        refillTimer.SetActive(true);
        // The cast drops the fraction: 59.9 and 59.1 seconds both give 59 and keep the text, while
        // 0.4 gives 0, which still differs from the reset value.
        long seconds = (long)time.TotalSeconds;
        if (seconds != shownRefillSeconds)
        {
            shownRefillSeconds = seconds;
            refillTimeRemainingLabel?.SetText(time.ToDurationString(representsRemainingTime: true));
        }
    }
}
