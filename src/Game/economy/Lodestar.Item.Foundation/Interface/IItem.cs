using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Unlock.Interface;

namespace Lodestar.Item.Foundation.Interface;

/// <summary>
/// An item definition. Its name (the name of its blueprint) is its identity everywhere: inventories,
/// transactions, saves, events and analytics records key on it, case-sensitively.
/// </summary>
public interface IItem : IEngineObject
{
    /// <summary>The reference that sits on the item's own definition object.</summary>
    ItemReference GetReference();

    Color GetBackgroundColor();

    Color GetBorderColor();

    string GetDescription();

    /// <summary>Where reward icons fly when no counter is registered under the item's name: the item's name unless set otherwise.</summary>
    string GetDooberCategory();

    /// <summary>Played when reward icons of the item are sent out; may be none.</summary>
    AudioClip? GetDooberDispenseAudioClip();

    Sprite? GetIconSprite();

    string GetName();

    Color GetNameLabelColor();

    /// <summary>The inventory-screen tabs the item shows under, in authored order.</summary>
    IReadOnlyList<IItemFilter> GetFilters();

    /// <summary>True when the given filter object is one of the item's (identity, not name).</summary>
    bool PassesFilter(IItemFilter? filter);

    /// <summary>The period of one automatic refill step; false and zero for an item that does not refill.</summary>
    bool TryGetRefillDuration(out TimeSpan refillDuration);

    /// <summary>The item whose quantity bounds this one's; false without one (then the capacity is unbounded).</summary>
    bool TryGetStorageItem([NotNullWhen(true)] out IItem? storageItem);

    SceneObject GetSceneObject();

    IUnlockable? GetUnlockable();
}

/// <summary>A tab of the inventory screen; shown highest priority first, equal ones by name.</summary>
public interface IItemFilter
{
    string GetName();

    Sprite? GetIconSprite();

    int GetOrderPriority();
}

/// <summary>Sits beside the <see cref="IItem"/> on an item blueprint.</summary>
[ContentType("itemReference")]
public sealed class ItemReference : ComponentReference<IItem>
{
}
