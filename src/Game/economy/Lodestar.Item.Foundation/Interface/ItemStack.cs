using System;
using Engine.Content;
using Lodestar.ParameterRegistry.Interface;

namespace Lodestar.Item.Foundation.Interface;

/// <summary>
/// So many of one item: a cost, a reward or a recipe input, depending on where it stands. Editor data
/// names the item's blueprint, <c>{ "itemReference": { "blueprint": "resources/Items/Silver" }, "quantity": 5 }</c>.
/// </summary>
public struct ItemStack : IEquatable<ItemStack>
{
    public Blueprint? itemReference;
    public int quantity;

    public ItemStack(Blueprint? itemReference, int quantity)
    {
        this.itemReference = itemReference;
        this.quantity = quantity;
    }

    /// <summary>The item the stack names, or null when it names none.</summary>
    public readonly IItem? item => BlueprintDefinitions.Get<IItem>(itemReference);

    public readonly bool Equals(ItemStack other) => ReferenceEquals(itemReference, other.itemReference) && quantity == other.quantity;

    public override readonly bool Equals(object? obj) => obj is ItemStack other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(itemReference, quantity);

    public static bool operator ==(ItemStack left, ItemStack right) => left.Equals(right);

    public static bool operator !=(ItemStack left, ItemStack right) => !left.Equals(right);
}
