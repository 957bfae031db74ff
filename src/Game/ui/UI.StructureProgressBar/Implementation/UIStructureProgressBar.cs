/*
 * Draws one structure's running appointment as a floating bar. Each update looks up the saved
 * state by the structure's persistent GUID, asks the appointment service for the total, elapsed
 * and remaining times, and writes ratio, text and icon. SetShown then turns the outcome into Show
 * or Hide calls only on a change, using isBarShown, which the Show and Hide overrides also keep
 * current.
 */
using System;
using Base.Appointment.Interface;
using Engine.Content;
using Engine.UI;
using Lodestar.Appointment.Interface;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Registry.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Floater.Implementation;
using Lodestar.UI.Foundation.Implementation;
using UI.StructureProgressBar.Interface;

namespace UI.StructureProgressBar.Implementation;

/// <summary>
/// Reads its structure's saved state every frame: hidden without a running appointment (also once it
/// is ready, before the structure finishes it), otherwise the elapsed share, the time left and the
/// icon of the appointment type, or of the item being crafted.
/// </summary>
[ContentType("uiStructureProgressBar")]
public sealed class UIStructureProgressBar : UIFloater, IUIStructureProgressBar
{
    public BaseRegistryServiceLocator? baseRegistryServiceLocator;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public AppointmentServiceLocator? appointmentServiceLocator;
    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public UIBar? bar;
    public UILabel? label;
    public Image? icon;

    private IStructureInstance? structureInstance;
    /// <summary>
    /// Starts below any count of 0 or more, so the first such count writes the label.
    /// </summary>
    private long shownRemainingSeconds = -1;
    /// <summary>
    /// Starts true, so that a first update without a running appointment really calls Hide.
    /// </summary>
    private bool isBarShown = true;

    public static string MissingItemMessage(string itemName) => "Failed to get item '" + itemName + "'.";

    public void SetStructureInstance(IStructureInstance? structureInstance) => this.structureInstance = structureInstance;

    protected override void OnUpdate()
    {
        // Returns without touching the bar, which keeps its last look and visibility.
        if (structureInstance is null || structureInstance.IsDestroyed() || persistenceServiceLocator is null || appointmentServiceLocator is null)
        {
            return;
        }
        IStructureState? state = persistenceServiceLocator.Get().GetStateByGUID<IStructureState>(structureInstance.GetPersistentStateGuid());
        IAppointmentService appointments = appointmentServiceLocator.Get();
        Guid appointment = state?.GetAppointmentGuid() ?? Guid.Empty;
        if (state is null || appointment == Guid.Empty || appointments.IsAppointmentReady(appointment))
        {
            SetShown(false);
            return;
        }
        double total = appointments.GetTotalWaitDuration(appointment).TotalSeconds;
        TimeSpan remaining = appointments.GetRemainingWaitDuration(appointment);
        // With 30 of 120 seconds elapsed the ratio is 0.25; a total of zero gives a full bar
        // instead of a division by zero.
        bar?.SetRatio(total > 0 ? (float)(appointments.GetElapsedWaitDuration(appointment).TotalSeconds / total) : 1f);
        // the label's text changes once a second, not every frame
        long remainingSeconds = (long)Math.Ceiling(remaining.TotalSeconds);
        // Rounded up, so 4.2 seconds left counts as 5 and the label is next written on reaching 4.
        if (remainingSeconds != shownRemainingSeconds)
        {
            shownRemainingSeconds = remainingSeconds;
            label?.SetText(remaining.ToDurationString(representsRemainingTime: true));
        }
        // Type None leaves the previous sprite in place.
        if (state.GetAppointmentType() != StructureAppointmentType.None && icon is not null)
        {
            icon.sprite = Icon(state);
        }
        SetShown(true);
    }

    private Engine.Rendering.Sprite? Icon(IStructureState state)
    {
        string itemName = state.GetAppointmentItemName();
        if (string.IsNullOrEmpty(itemName))
        {
            return baseRegistryServiceLocator?.Get().GetStructureAppointmentParameters(state.GetAppointmentType())?.GetIconSprite();
        }
        if (parameterRegistryServiceLocator is not null && parameterRegistryServiceLocator.Get().TryGetParameter(itemName, out IItem? item))
        {
            return item.GetIconSprite();
        }
        // Reached for an unknown item, and also without a parameter registry locator; the null
        // goes on to the icon's sprite.
        failureServiceLocator?.Get().Fail(MissingItemMessage(itemName), sceneObject, false, false, false);
        return null;
    }

    private void SetShown(bool shown)
    {
        if (shown == isBarShown)
        {
            return;
        }
        isBarShown = shown;
        if (shown)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    public override void Show()
    {
        // Set here and not only in SetShown, because other code may call Show or Hide: after an
        // outside Hide a stale true would make SetShown(true) return early and leave the bar
        // hidden.
        isBarShown = true;
        base.Show();
    }

    public override void Hide()
    {
        isBarShown = false;
        base.Hide();
    }
}
