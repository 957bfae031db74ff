/*
 * Answers questions about items by name from a registry, remembering each answer. For hands out
 * one rule set per registry, so its users share a single cache. Within it, the lookups go through
 * Find, which builds a Rule on the first request for a name and returns the stored one afterwards.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Interface;

namespace Lodestar.Item.Inventory.Interface;

/// <summary>The item rules of an item registry, shared by every inventory and transaction that uses it.</summary>
internal static class ItemRules
{
    /// <summary>
    /// Must name the same folder the item registry loads from, or a known item would have no
    /// blueprint here.
    /// </summary>
    private const string ItemsFolder = "Items";

    /// <summary>
    /// Keys are held weakly and compared by reference, so a rule set lasts no longer than its
    /// registry needs it, even though the rule set refers back to that registry.
    /// </summary>
    private static readonly ConditionalWeakTable<IItemRegistryService, RegistryItemRules> RulesByRegistry = new();

    /// <summary>
    /// The failure service counts only when the rule set is first made; later calls for the same
    /// registry get the existing set, with the service it began with.
    /// </summary>
    internal static IItemRules For(IItemRegistryService itemRegistryService, IFailureService failureService) =>
        RulesByRegistry.GetValue(itemRegistryService, registry => new RegistryItemRules(registry, failureService));

    /// <summary>Answers from the registry, each item looked up once.</summary>
    private sealed class RegistryItemRules : IItemRules
    {
        private readonly IItemRegistryService itemRegistryService;
        private readonly IFailureService failureService;
        private readonly Dictionary<string, Rule> rulesByItemName = new(StringComparer.Ordinal);

        internal RegistryItemRules(IItemRegistryService itemRegistryService, IFailureService failureService)
        {
            this.itemRegistryService = itemRegistryService;
            this.failureService = failureService;
        }

        public bool IsKnown(string itemName) => Find(itemName).item is not null;

        public bool TryGetStorageItemName(string itemName, [NotNullWhen(true)] out string? storageItemName)
        {
            storageItemName = Find(itemName).storageItemName;
            return storageItemName is not null;
        }

        /// <summary>
        /// A period of zero stands for no refill, so unknown items, items without a refill and
        /// items with a rejected duration all give false.
        /// </summary>
        public bool TryGetRefillPeriod(string itemName, out TimeSpan refillPeriod)
        {
            refillPeriod = Find(itemName).refillPeriod;
            return refillPeriod > TimeSpan.Zero;
        }

        public bool TryGetItem(string itemName, [NotNullWhen(true)] out IItem? item)
        {
            item = Find(itemName).item;
            return item is not null;
        }

        public bool TryGetItemBlueprint(string itemName, [NotNullWhen(true)] out Blueprint? blueprint)
        {
            blueprint = null;
            IItem? item = Find(itemName).item;
            // The blueprint is looked up on each call, in the content of the item's own host, and
            // is not part of the cached Rule.
            if (item is null || !item.GetSceneObject().host.content.TryGetResource(ItemsFolder, itemName, out Blueprint found))
            {
                return false;
            }
            blueprint = found;
            return true;
        }

        /// <summary>
        /// Unknown names are cached too, so a name first asked for before its item is registered
        /// stays unknown to this rule set. Caching also means a bad refill duration is reported
        /// once per item, not on every query.
        /// </summary>
        private Rule Find(string itemName)
        {
            if (rulesByItemName.TryGetValue(itemName, out Rule rule))
            {
                return rule;
            }
            rule = Build(itemName);
            rulesByItemName.Add(itemName, rule);
            return rule;
        }

        private Rule Build(string itemName)
        {
            if (!itemRegistryService.TryGetItem(itemName, out IItem? item))
            {
                // The default Rule has no item, no storage name and a zero period, which makes
                // every query about the name answer false.
                return default;
            }
            string? storageItemName = item.TryGetStorageItem(out IItem? storage) ? storage.GetName() : null;
            TimeSpan refillPeriod = TimeSpan.Zero;
            if (item.TryGetRefillDuration(out TimeSpan duration))
            {
                // A duration of 30 seconds is kept as the period; 0 or -5 seconds is reported and
                // leaves it at zero, while the item stays known and keeps its storage item.
                if (duration > TimeSpan.Zero)
                {
                    refillPeriod = duration;
                }
                else
                {
                    // a period of zero would grant a unit every step, a negative one would never end
                    failureService.Fail(
                        "Item '" + itemName + "' refills automatically but its refill duration of "
                        + duration.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " seconds is not positive; it will not refill.",
                        item.GetSceneObject(), false, false, false);
                }
            }
            return new Rule(item, storageItemName, refillPeriod);
        }

        private readonly record struct Rule(IItem? item, string? storageItemName, TimeSpan refillPeriod);
    }
}
