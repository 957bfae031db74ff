/*
 * Splits a pending transaction's gains by item and sends each to a registered counter as a row of
 * flying icons. DispenseDoobers finds the counter through TryGetMagnet, and Dispense makes one
 * icon per share, which credits that share when it lands. Wherever no icon can carry a gain, the
 * code resolves it on the spot, so each path has to end in ResolvePending or in an icon that will
 * call it.
 */
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Audio.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Doober.Interface;

namespace Lodestar.UI.Doober.Implementation;

/// <summary>
/// The reward icons of every gain: counters register as magnets by category, and each gained item of a
/// pending transaction either flies to its counter in shares or, with no counter on screen, is credited at once.
/// </summary>
[ContentType("uiDooberService")]
public sealed class UIDooberService : Service, IUIDooberService
{
    public const string MissingMagnetRectMessage = "Failed to dispense doobers because magnet does not exist.";
    public const float SecondsBetweenDoobers = 0.03f;

    public AudioServiceLocator? audioServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    /// <summary>The layer the icons fly on; it draws over the screen, so its world space is screen pixels.</summary>
    public UICanvasLayerLocator? dooberLayerLocator;

    /// <summary>
    /// Caps the icons, not the amount: a larger gain is spread over shares of more than one.
    /// </summary>
    public int maxNumberOfDoobersPerItem = 30;

    /// <summary>A blueprint with a <see cref="UIDoober"/> on its root.</summary>
    public Blueprint? dooberBlueprint;

    /// <summary>
    /// Keys are compared exactly, case included. Entries are not removed, so a lookup must check
    /// that the counter still exists and is active.
    /// </summary>
    private readonly Dictionary<string, IUIDooberMagnet> magnetsByDooberCategory = new(System.StringComparer.Ordinal);

    public static string DuplicateMagnetMessage(string category) =>
        "A doober magnet already exists for items with doober category '" + category + "'.";

    public void DispenseDoobers(IItemTransaction pendingTransaction, Vector3? dooberSpawnPosition, string? dooberCategory)
    {
        Vector3 spawn = dooberSpawnPosition ?? new Vector3(host.input.screenWidth * 0.5f, host.input.screenHeight * 0.5f, 0f);
        foreach (IItemTransaction itemTransaction in pendingTransaction.GetGains().SplitByItem())
        {
            IItem? item = itemTransaction.GetSingleItemStackGained().item;
            if (item is null)
            {
                itemTransaction.ResolvePending();
                continue;
            }
            string category = string.IsNullOrEmpty(dooberCategory) ? item.GetDooberCategory() : dooberCategory;
            // A counter registered under the item's own name wins over one for the category, even
            // when the caller passed a category.
            if (!TryGetMagnet(item.GetName(), out IUIDooberMagnet? magnet) && !TryGetMagnet(category, out magnet))
            {
                itemTransaction.ResolvePending();
                continue;
            }
            // Played once per item here, not once per icon.
            if (item.GetDooberDispenseAudioClip() is { } sound)
            {
                audioServiceLocator?.Get().GetAudioSourceForUI()?.PlayOneShot(sound);
            }
            Dispense(itemTransaction, magnet, spawn);
        }
    }

    public void InjectMagnet(SceneObject sceneObject, string dooberCategory)
    {
        // Category and service are set right after the component is added, because its OnStart
        // registers with both.
        UIDooberMagnet magnet = sceneObject.AddComponent<UIDooberMagnet>();
        magnet.dooberCategory = dooberCategory;
        magnet.SetDooberService(this);
    }

    public bool TryGetMagnet(string dooberCategory, [NotNullWhen(true)] out IUIDooberMagnet? magnet)
    {
        // A registered counter that is destroyed or inactive counts as missing; an inactive one is
        // found again once it is active.
        if (dooberCategory is not null && magnetsByDooberCategory.TryGetValue(dooberCategory, out magnet)
            && magnet.GetRectTransform() is { } rect && !rect.IsDestroyed() && rect.sceneObject.activeInHierarchy)
        {
            return true;
        }
        magnet = null;
        return false;
    }

    public void RegisterMagnet(IUIDooberMagnet dooberMagnet)
    {
        string category = dooberMagnet.GetDooberCategory();
        if (string.IsNullOrEmpty(category))
        {
            return;
        }
        // The first counter keeps the category; a later one is only reported. The same counter
        // registering twice is reported too.
        if (!magnetsByDooberCategory.TryAdd(category, dooberMagnet))
        {
            Fail(DuplicateMagnetMessage(category));
        }
    }

    private void Dispense(IItemTransaction itemTransaction, IUIDooberMagnet magnet, Vector3 spawn)
    {
        RectTransform? target = magnet.GetRectTransform();
        RectTransform? layer = dooberLayerLocator?.Get()?.GetRectTransform();
        // Only a missing counter rectangle is reported; without a layer or blueprint the gain is
        // credited silently.
        if (target is null || target.IsDestroyed() || layer is null || dooberBlueprint is null)
        {
            if (target is null || target.IsDestroyed())
            {
                Fail(MissingMagnetRectMessage);
            }
            // the counter must not fall behind the stock for the rest of the run: no icons, but the gain shows
            itemTransaction.ResolvePending();
            return;
        }
        // Grows by 0.03 s per share so the icons leave in a row: the first at 0 s, the second at
        // 0.03 s, and the last of 30 at 0.87 s.
        float delay = 0f;
        foreach (IItemTransaction share in itemTransaction.SplitQuantities(maxNumberOfDoobersPerItem))
        {
            UIDoober? doober = dooberBlueprint.Instantiate(layer.sceneObject).GetComponent<UIDoober>();
            // A blueprint without the component on its root cannot fly the share, so it is
            // credited here.
            if (doober is null)
            {
                share.ResolvePending();
            }
            else
            {
                doober.Initialize(share, target, spawn, delay);
            }
            delay += SecondsBetweenDoobers;
        }
    }

    private void Fail(string message) => failureServiceLocator?.Get().Fail(message, sceneObject, false, false, false);
}
