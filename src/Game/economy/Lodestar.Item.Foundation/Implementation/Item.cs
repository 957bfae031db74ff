using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Lodestar.Item.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Unlock.Interface;

namespace Lodestar.Item.Foundation.Implementation;

/// <summary>
/// An item definition on an item blueprint in the "Items" folder, beside its <see cref="ItemReference"/>.
/// Immutable data for the whole run.
/// </summary>
[ContentType("item")]
public sealed class Item : Behaviour, IItem
{
    public Sprite? iconSprite;
    public string description = string.Empty;
    public Rarity? rarity;
    public List<ItemFilter> itemFilters = new();
    public AudioClip? dooberDispenseAudioClip;

    /// <summary>The item blueprint whose stored quantity is this item's capacity, or none.</summary>
    public Blueprint? storageItem;

    /// <summary>A blueprint carrying an <see cref="UnlockableReference"/>, or none.</summary>
    public Blueprint? unlockable;

    public bool dooberCategoryIsNotTheSameAsItemName;
    public string dooberCategory = string.Empty;
    public bool refillsAutomatically;
    public int refillDurationInSeconds;

    public ItemReference GetReference() =>
        GetComponent<ItemReference>() ?? throw new InvalidOperationException("Item '" + name + "' has no ItemReference beside it.");

    public Color GetBackgroundColor() => Colours().backgroundColor;

    public Color GetBorderColor() => Colours().borderColor;

    public Color GetNameLabelColor() => Colours().textColor;

    public string GetDescription() => description;

    public string GetDooberCategory() => dooberCategoryIsNotTheSameAsItemName ? dooberCategory : name;

    public AudioClip? GetDooberDispenseAudioClip() => dooberDispenseAudioClip;

    public Sprite? GetIconSprite() => iconSprite;

    public string GetName() => name;

    public IReadOnlyList<IItemFilter> GetFilters() => itemFilters;

    public bool PassesFilter(IItemFilter? filter)
    {
        foreach (ItemFilter own in itemFilters)
        {
            if (ReferenceEquals(own, filter))
            {
                return true;
            }
        }
        return false;
    }

    public bool TryGetRefillDuration(out TimeSpan refillDuration)
    {
        refillDuration = refillsAutomatically ? TimeSpan.FromSeconds(refillDurationInSeconds) : TimeSpan.Zero;
        return refillsAutomatically;
    }

    public bool TryGetStorageItem([NotNullWhen(true)] out IItem? storageItem)
    {
        storageItem = BlueprintDefinitions.Get<IItem>(this.storageItem);
        return storageItem is not null;
    }

    public SceneObject GetSceneObject() => sceneObject;

    public IUnlockable? GetUnlockable() => BlueprintDefinitions.Get<UnlockableReference>(unlockable)?.Get();

    // every shipped item names a rarity (checked by the content tests); one without shows in neutral colours
    private Rarity Colours() => rarity ?? Neutral;

    private static readonly Rarity Neutral = new() { name = "None", backgroundColor = Color.White, borderColor = Color.Black, textColor = Color.Black };
}
