/*
 * Follows one tool's visible quantity by polling the inventory, and drives a pulsing ring in a
 * separate behaviour. Show picks the tool and takes its present count as the baseline; until then
 * OnUpdate does nothing. Each later difference updates the icon, and a drop also sends floating
 * text through ShowLoss and starts the Flash routine. UIRingCTA is independent of the counter: it
 * registers OnValue with an oscillator and applies the values it receives to the ring and glow.
 */
using System;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Item.Foundation.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Doober.Implementation;
using Lodestar.UI.ItemIcon.Implementation;
using Lodestar.UI.ScrollingText.Interface;
using Utility.Oscillator.Interface;

namespace UI.HUD.Implementation;

/// <summary>
/// A tool's count in the campaign world's HUD, following the tool's visible quantity in the main inventory. A
/// loss rises from the counter as a red "-n" on the floating-text layer and flashes the count red to white;
/// a gain only changes the count. The tool's reward icons fly to it (its magnet takes the tool's name).
/// </summary>
[ContentType("uiToolCounter")]
public sealed class UIToolCounter : Behaviour
{
    public const float FlashSeconds = 0.3f;
    public static readonly Color LossTextColor = new(1f, 0f, 0f, 1f);
    public static readonly Vector3 LossTextMovement = new(150f, 200f, 0f);

    public UIItemStackIcon? itemStackIcon;

    public RectTransform? scrollTextAnchor;

    public UICanvasLayerLocator? scrollingTextLayerLocator;

    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;

    private IItem? tool;
    /// <summary>
    /// The count last shown, against which OnUpdate measures a gain or loss.
    /// </summary>
    private int quantity;

    public IItem? GetTool() => tool;

    public int GetQuantity() => quantity;

    public void Show(IItem tool)
    {
        ArgumentNullException.ThrowIfNull(tool);
        // Must come before VisibleQuantity, which reads the tool from this field.
        this.tool = tool;
        // Taking the count as the baseline here means that switching from a tool with 5 to one
        // with 2 is not shown as a loss of 3.
        quantity = VisibleQuantity();
        itemStackIcon?.Show(tool, quantity);
        if (GetComponent<UIDooberMagnet>() is { } magnet)
        {
            magnet.dooberCategory = tool.GetName();
        }
    }

    public void FlashLabel() => StartRoutine(Flash());

    protected override void OnUpdate()
    {
        if (tool is null)
        {
            return;
        }
        int visible = VisibleQuantity();
        if (visible == quantity)
        {
            return;
        }
        itemStackIcon?.SetQuantity(visible);
        if (visible < quantity)
        {
            // The field still holds the old count here, so going from 5 to 3 passes -2. It is
            // overwritten below, after the loss has been shown.
            ShowLoss(visible - quantity);
            FlashLabel();
        }
        quantity = visible;
    }

    /// <summary>
    /// Zero when no tool or inventory locator is set.
    /// </summary>
    private int VisibleQuantity() =>
        tool is null || playerInventoryServiceLocator is null ? 0 : playerInventoryServiceLocator.Get().GetInventory().GetVisibleQuantity(tool.GetName());

    /// <summary>
    /// The change is negative, so its text carries its own minus sign. Without a scrolling text
    /// layer no text rises, but the caller still flashes the count.
    /// </summary>
    private void ShowLoss(int change)
    {
        if (scrollingTextLayerLocator?.Get()?.GetRectTransform()?.GetComponent<IUIScrollingTextLayer>() is not { } layer)
        {
            return;
        }
        // Falls back to the counter's own rectangle, then to the world origin.
        Vector3 anchor = (scrollTextAnchor ?? GetComponent<RectTransform>())?.transform.position ?? Vector3.Zero;
        layer.CreateScrollingText(change.ToString(CultureInfo.InvariantCulture), LossTextColor, 0.9f, anchor + (0.1f * Vector3.UnitY), false,
            Vector3.Zero, LossTextMovement, true, null, null, 200f, 400f);
    }

    private IEnumerator Flash()
    {
        float remaining = FlashSeconds;
        while (remaining > 0f)
        {
            // Runs from 0 towards 1: with 0.3 seconds left the label is pure red, and with 0.15
            // left green and blue are at 0.5.
            float fade = 1f - (remaining / FlashSeconds);
            itemStackIcon?.quantityLabel?.SetTextColor(new Color(1f, fade, fade, 1f));
            yield return WaitForEndOfFrame.Instance;
            // Subtracted after the yield, so the first frame shows full red.
            remaining = Math.Max(0f, remaining - host.time.deltaTime);
        }
        // The loop ends before the fade reaches 1, so white is set explicitly.
        itemStackIcon?.quantityLabel?.SetTextColor(Color.White);
    }
}

/// <summary>A pulsing call-to-action ring: the oscillator's value scales the ring and fades the glow.</summary>
[ContentType("uiRingCTA")]
public sealed class UIRingCTA : Behaviour
{
    public Image? glow;

    public Image? ring;

    public OscillatorReference? oscillator;

    /// <summary>
    /// Kept from the start because OnValue scales this alpha; scaling the glow's current alpha
    /// would compound from one call to the next.
    /// </summary>
    private Color glowStartColor = Color.White;

    protected override void OnStart()
    {
        glowStartColor = glow?.color ?? Color.White;
        if (oscillator?.Get() is { } wave)
        {
            // The callback is handed over before the oscillation starts.
            wave.Initialize(OnValue);
            wave.StartOscillation();
        }
    }

    private void OnValue(float value)
    {
        if (glow is not null)
        {
            // With a starting alpha of 0.8, a value of 0.5 gives 0.4.
            glow.color = glowStartColor with { a = glowStartColor.a * value };
        }
        if (ring is not null)
        {
            ring.transform.localScale = new Vector3(value, value, 1f);
        }
    }
}
