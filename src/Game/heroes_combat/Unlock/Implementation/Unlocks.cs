using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.Foundation.Implementation;
using RenderTextures.Interface;
using Unlock.Interface;

namespace Unlock.Implementation;

/// <summary>Something a villager brings (a structure, say), on editor data beside an <see cref="UnlockableReference"/>.</summary>
[ContentType("unlockable")]
public sealed class Unlockable : Behaviour, IUnlockable
{
    public string displayName = string.Empty;

    public RenderTextureStageObjectReference? renderTextureStageObject;

    public Camera? renderOverrideCamera;

    public string GetDisplayName() => displayName;

    public RenderTextureStageObjectReference? GetRenderTextureStageObject() => renderTextureStageObject;

    public Camera? GetRenderOverrideCamera() => renderOverrideCamera;
}

/// <summary>The list of unlockables a villager hero names, beside an <see cref="UnlockerReference"/>.</summary>
[ContentType("unlocker")]
public sealed class Unlocker : Behaviour, IUnlocker
{
    public List<UnlockableReference> unlockables = new();

    public IReadOnlyList<IUnlockable> GetUnlockables()
    {
        List<IUnlockable> found = new(unlockables.Count);
        foreach (UnlockableReference reference in unlockables)
        {
            if (reference?.Get() is { } unlockable)
            {
                found.Add(unlockable);
            }
        }
        return found;
    }
}

/// <summary>
/// One preview on a villager's card: the unlockable's stage rendered into a rented 256 x 256 texture, and its
/// name. The rental goes back when the view is disabled, once: the service hands a returned stage out again
/// under the same GUID, so a second return would blank whichever newer preview holds it by then.
/// </summary>
[ContentType("uiUnlockableView")]
public sealed class UIUnlockableView : Behaviour, IUIUnlockableView
{
    public const int PreviewSize = 256;

    public RawImage? image;

    public UILabel? nameLabel;

    public RenderTextureServiceLocator? renderTextureServiceLocator;

    /// <summary>The stage rented by the last <see cref="Initialize"/>; none once it is returned.</summary>
    [DontSerialize]
    public IRenderTextureRental? renderTextureRental { get; private set; }

    public void Initialize(IUnlockable unlockable)
    {
        ArgumentNullException.ThrowIfNull(unlockable);
        ReturnRental();
        nameLabel?.SetText(unlockable.GetDisplayName());
        if (renderTextureServiceLocator is null || unlockable.GetRenderTextureStageObject() is not { } stage)
        {
            host.log.Error("Unlockable view '" + name + "' cannot show '" + unlockable.GetDisplayName() + "': it has no render texture service locator or the unlockable has no stage object.", this);
            return;
        }
        renderTextureRental = renderTextureServiceLocator.Get().RentRenderTexture(PreviewSize, PreviewSize, stage, unlockable.GetRenderOverrideCamera());
        if (image is not null)
        {
            image.texture = renderTextureRental.GetRenderTexture();
        }
    }

    protected override void OnDisable() => ReturnRental();

    private void ReturnRental()
    {
        if (renderTextureRental is not { } rental)
        {
            return;
        }
        renderTextureRental = null;
        if (image is not null && ReferenceEquals(image.texture, rental.GetRenderTexture()))
        {
            image.texture = null;
        }
        renderTextureServiceLocator?.Get().ReturnRenderTexture(rental.GetGuid());
    }
}
