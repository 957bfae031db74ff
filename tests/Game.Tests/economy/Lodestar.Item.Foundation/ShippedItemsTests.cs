/*
 * Checks the items and constants that ship with the game: that their files load, that the registry
 * hands out each item complete with its icon, and that the constants service points to the right
 * ones. Every test case gets a fresh host on which the constructor instantiates the shipped
 * service registry; services are then reached through their locator assets. No save is loaded and
 * no frame is run, so only content and lookups are tested. ItemNames is the expected list that
 * several tests share, so shipping another item means extending it.
 */
using System;
using System.Linq;
using Constants.Interface;
using Engine.Content;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Game.Tests.Foundation;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Implementation;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.ParameterRegistry.Interface;
using Xunit;

namespace Game.Tests.Economy.Items;

/// <summary>The item set and the constants shipped in content/, through the shipped service list.</summary>
public sealed class ShippedItemsTests : IDisposable
{
    /// <summary>
    /// Compared element by element with the listing of the Items folder, so a new name must go in
    /// its alphabetical place, not at the end.
    /// </summary>
    private static readonly string[] ItemNames =
    [
        "Amber", "Brick", "Dawn Token", "Gold", "Hatchet", "Lamp Oil", "Level", "Mallet", "Moon Token",
        "Oil Capacity", "Renown", "Silver", "Spark Jar", "Stone", "Timber",
    ];

    private readonly TempFolder data = new();
    private readonly GameHost host = new(new ManualClock(FoundationRig.Start), new SharedRandom(3), new Log { output = null });

    public ShippedItemsTests()
    {
        // Platform and content are both set on the host before the registry blueprint is
        // instantiated, because the services start from that call and work on this host.
        AppPlatform.Set(host, new FixedAppPlatform(data.path));
        host.content = ContentLibrary.Open(ShippedServicesTests.RepositoryContent(), typeof(Lodestar.GameAssembly).Assembly);
        host.content.LoadBlueprint("blueprints/services/ServiceRegistry").Instantiate();
    }

    public void Dispose()
    {
        // The host runs on the data folder, so it ends before the folder is disposed.
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public void EveryShippedItemFileLoads()
    {
        // Narrows the check to the content these tests cover; faults in files outside these
        // folders are ignored here.
        string[] ours = ["resources/Items/", "assets/icons/", "assets/rarities/", "assets/item-filters/", "assets/constants/", "event-types/"];
        // Messages are selected instead of counted, so a failure prints which files are at fault
        // and why.
        Assert.Empty(host.content.ValidateAll().Where(e => ours.Any(prefix => e.file.Contains(prefix, StringComparison.Ordinal))).Select(e => e.Message));
        Assert.Equal(ItemNames, host.content.ListResources("Items"));
    }

    [Fact]
    public void EveryItemIsFoundByNameWithARarityAndADrawnIcon()
    {
        IItemRegistryService registry = host.content.LoadAsset<ItemRegistryServiceLocator>("assets/locators/ItemRegistryServiceLocator").Get();
        foreach (string name in ItemNames)
        {
            Assert.True(registry.TryGetItem(name, out IItem? item), name);
            Assert.Equal(name, item!.GetName());
            // The cast is needed because rarity is read from the Item class here, not through the
            // interface.
            Assert.NotNull(((Item)item).rarity);
            Assert.False(string.IsNullOrWhiteSpace(item.GetDescription()), name);
            Assert.Same(item, item.GetReference().Get());
            Sprite icon = item.GetIconSprite() ?? throw new InvalidOperationException(name + " has no icon");
            // Integer division picks a pixel at or just beside the middle. It must be nearly
            // opaque and the first corner fully clear, which catches a blank image as well as one
            // with a filled background.
            Color centre = icon.texture.GetPixel(icon.texture.width / 2, icon.texture.height / 2);
            Assert.True(centre.a > 0.9f, name + " has an empty icon centre");
            Assert.Equal(0f, icon.texture.GetPixel(0, 0).a);
        }
        IParameterRegistryService parameters = host.content.LoadAsset<ParameterRegistryServiceLocator>("assets/locators/ParameterRegistryServiceLocator").Get();
        // Together with the loop this proves that the registry holds no item beyond the expected
        // names.
        Assert.Equal(ItemNames.Length, parameters.GetAllParameters<IItem>(null).Count);
    }

    [Fact]
    public void LampOilRefillsEveryTwoMinutesUpToOilCapacity()
    {
        IItemRegistryService registry = host.content.LoadAsset<ItemRegistryServiceLocator>("assets/locators/ItemRegistryServiceLocator").Get();
        Assert.True(registry.TryGetItem("Lamp Oil", out IItem? oil));

        Assert.True(oil!.TryGetStorageItem(out IItem? capacity));
        Assert.Equal("Oil Capacity", capacity!.GetName());
        Assert.True(oil.TryGetRefillDuration(out TimeSpan refill));
        Assert.Equal(TimeSpan.FromSeconds(120), refill);
        Assert.Equal(["Currency"], oil.GetFilters().Select(f => f.GetName()));
        // Either rule alone is enough to be listed, so this also fails if any other shipped item
        // gains a storage item or a refill.
        Assert.Equal(
            ["Lamp Oil"],
            ItemNames.Where(n => registry.TryGetItem(n, out IItem? i) && (i.TryGetStorageItem(out _) || i.TryGetRefillDuration(out _))));
    }

    [Fact]
    public void TheConstantsHandOutTheKeyItemsToolsAndEventTypes()
    {
        IConstantParametersService constants = host.content.LoadAsset<ConstantParametersServiceLocator>("assets/locators/ConstantParametersServiceLocator").Get();
        IItemRegistryService registry = host.content.LoadAsset<ItemRegistryServiceLocator>("assets/locators/ItemRegistryServiceLocator").Get();

        (Func<IItem?> get, string name)[] roles =
        [
            (constants.GetPlayerLevelItem, "Level"), (constants.GetPlayerXPItem, "Renown"), (constants.GetEnergyItem, "Lamp Oil"),
            (constants.GetMaxEnergyItem, "Oil Capacity"), (constants.GetCoinItem, "Silver"), (constants.GetGemItem, "Amber"),
            (constants.GetWoodItem, "Timber"), (constants.GetStoneItem, "Stone"), (constants.GetGoldItem, "Gold"),
            (constants.GetAxeItem, "Hatchet"), (constants.GetPickaxeItem, "Spark Jar"), (constants.GetHammerItem, "Mallet"),
        ];
        // Goes by what each getter returns, whose name may differ from the item's: GetPlayerXPItem
        // gives "Renown" and GetPickaxeItem gives "Spark Jar".
        foreach ((Func<IItem?> get, string name) in roles)
        {
            Assert.True(registry.TryGetItem(name, out IItem? expected));
            // Identity, not an equal name: code that compares items by reference relies on the
            // constants and the registry sharing one object.
            Assert.Same(expected, get());
        }
        // The order counts as well: the items of the axe, pickaxe and hammer getters, in that
        // sequence.
        Assert.Equal(["Hatchet", "Spark Jar", "Mallet"], constants.GetTools().Select(t => t!.GetName()));
        Assert.Equal("Collect Item", constants.GetCollectItemQuestEventType()!.GetIdentifier());
        Assert.Equal("Finish Exploration Level", constants.GetFinishExplorationLevelQuestEventType()!.GetIdentifier());
        Assert.Equal("Unlock Hero", constants.GetUnlockHeroQuestEventType()!.GetIdentifier());
        Assert.Equal("Hero Unlock Reward", constants.GetUnlockRewardHeroEventType()!.GetIdentifier());
        (Func<string?> identifier, string name)[] eventTypes =
        [
            (() => constants.GetCollectMergeEventType()?.GetIdentifier(), "Collect"),
            (() => constants.GetClearMergeEventType()?.GetIdentifier(), "Clear"),
            (() => constants.GetCombineMergeEventType()?.GetIdentifier(), "Combine"),
            (() => constants.GetEnterMergeLevelEventType()?.GetIdentifier(), "Level Enter"),
            (() => constants.GetExitMergeLevelEventType()?.GetIdentifier(), "Level Exit"),
            (() => constants.GetStartCraftEventType()?.GetIdentifier(), "Craft Start"),
            (() => constants.GetCollectCraftEventType()?.GetIdentifier(), "Craft Collect"),
        ];
        // The getters run only now, inside the lambdas, and a missing event type yields null
        // instead of throwing. Assert.All goes through the whole table before it fails, so one run
        // reports each wrong entry.
        Assert.All(eventTypes, t => Assert.Equal(t.name, t.identifier()));
    }
}
