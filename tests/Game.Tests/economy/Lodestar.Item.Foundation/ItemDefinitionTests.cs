/*
 * Tests how item definitions are read, looked up and refused, using a tiny content folder instead
 * of the shipped one. The constructor writes rarities, filters and items as JSON, and a test may
 * add a faulty file before it calls Rig. Rig then boots the debug settings, parameter registry and
 * item registry services over that folder, either preloading parameters or reading them on demand,
 * and Service picks an installed service out of the result. Files must be written before Rig is
 * called, as content is opened and booted there.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Content;
using Game.Tests.Foundation;
using Lodestar.DebugSettings.Implementation;
using Lodestar.DebugSettings.Interface;
using Lodestar.Item.Foundation.Implementation;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Implementation;
using Lodestar.ParameterRegistry.Implementation;
using Lodestar.ParameterRegistry.Interface;
using Xunit;

namespace Game.Tests.Economy.Items;

/// <summary>Items read from a small content folder written by the test, through the real registries.</summary>
public sealed class ItemDefinitionTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly TempFolder content = new();

    public ItemDefinitionTests()
    {
        Write("assets/rarities/Common.asset.json", """{ "type": "rarity", "backgroundColor": "#E9E4DA", "borderColor": "#A39B8B", "textColor": "#4A443B" }""");
        Write("assets/item-filters/Tools.asset.json", """{ "type": "itemFilter", "orderPriority": 30 }""");
        // a second tab of the same name: a different object
        Write("assets/other-filters/Tools.asset.json", """{ "type": "itemFilter", "orderPriority": 30 }""");
        // Has a refill duration and a reward category but neither of the switches that turn them
        // on, so both must be ignored. Oil, next, sets both switches.
        WriteItem("Flask", """ "refillDurationInSeconds": 30, "dooberCategory": "Oil" """);
        WriteItem("Oil", """ "refillsAutomatically": true, "refillDurationInSeconds": 120, "storageItem": { "blueprint": "resources/Items/Tank" }, "dooberCategoryIsNotTheSameAsItemName": true, "dooberCategory": "Fuel" """);
        WriteItem("Tank", """ "itemFilters": [ { "asset": "assets/item-filters/Tools" } ] """);
        // Differs from Tank only in case, to prove that lookups are exact. The two files can only
        // stand side by side on a case-sensitive file system; elsewhere this write would replace
        // Tank.
        WriteItem("tank", "");
        // In the items folder but without an item component, so a lookup must not return it as an
        // item.
        Write("resources/Items/Loose Note.blueprint.json", """{ "name": "Loose Note" }""");
        // A complete item in another folder, which the item registry must not find.
        Write("resources/Spare Items/Spare.blueprint.json", """{ "name": "Spare", "components": [ { "type": "itemReference" }, { "type": "item" } ] }""");
    }

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ItemsAreFoundByExactNameInBothModes(bool preload)
    {
        using FoundationRig rig = Rig(preload);
        ItemRegistryService items = Service<ItemRegistryService>(rig);

        Assert.True(items.TryGetItem("Tank", out IItem? tank));
        Assert.True(items.TryGetItem("tank", out IItem? lowerTank));
        Assert.NotSame(tank, lowerTank);
        Assert.Equal("tank", lowerTank!.GetName());
        // Neither Tank nor tank may answer for a third spelling, and a failed lookup must give
        // null.
        Assert.False(items.TryGetItem("TANK", out IItem? missing));
        Assert.Null(missing);
        Assert.False(items.TryGetItem("Loose Note", out _));
        Assert.False(items.TryGetItem("Spare", out _));
        // The way from definition to reference and back ends at the same object; a copy would
        // break the comparisons by identity used elsewhere.
        Assert.Same(tank, tank!.GetReference().Get());
        Assert.Same(tank.GetSceneObject(), tank.GetReference().sceneObject);
        Assert.Empty(rig.errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStorageItemIsTheRegistrysOwnDefinition(bool preload)
    {
        using FoundationRig rig = Rig(preload);
        ItemRegistryService items = Service<ItemRegistryService>(rig);
        Assert.True(items.TryGetItem("Oil", out IItem? oil));

        Assert.True(oil!.TryGetStorageItem(out IItem? storage));
        Assert.True(items.TryGetItem("Tank", out IItem? tank));
        // Oil names its storage by blueprint path, yet must get the very object a lookup by name
        // gives, not a second instance of the blueprint.
        Assert.Same(tank, storage);
        Assert.False(tank!.TryGetStorageItem(out IItem? none));
        Assert.Null(none);
    }

    /// <summary>Refused in both modes before any item is used: in lazy mode the misnamed file would otherwise only be met by a lookup of its file's name.</summary>
    [Theory]
    [InlineData(false, "Gold", null, "resources/Items/Jar.blueprint.json: object 'Gold', field 'name': a definition is named as its file, 'Jar', not 'Gold'")]
    [InlineData(true, "Gold", null, "resources/Items/Jar.blueprint.json: object 'Gold', field 'name': a definition is named as its file, 'Jar', not 'Gold'")]
    [InlineData(false, "Jar", "resources/Items/Jar", "resources/Items/Jar.blueprint.json: object 'Jar', component 'item', field 'storageItem': an item cannot be its own storage item")]
    [InlineData(true, "Jar", "resources/Items/Jar", "resources/Items/Jar.blueprint.json: object 'Jar', component 'item', field 'storageItem': an item cannot be its own storage item")]
    public void TheRegistryRefusesAMisnamedOrSelfStoredItemAtLoadNamingTheFile(bool preload, string objectName, string? storage, string fault)
    {
        // With no storage given the field is left out altogether, so the misnamed case carries
        // just the one fault.
        string storageField = storage is null ? string.Empty : ", \"storageItem\": { \"blueprint\": \"" + storage + "\" }";
        Write("resources/Items/Jar.blueprint.json", "{ \"name\": \"" + objectName + "\", \"components\": [ { \"type\": \"itemReference\" }, { \"type\": \"item\"" + storageField + " } ] }");

        using FoundationRig rig = Rig(preload);

        // The fault is kept on the registry instead of being thrown out of Boot, which is why the
        // rig can still be inspected here. The whole message is compared, so a change of its
        // wording has to be made in the rows above as well.
        Assert.Equal(fault, Assert.IsType<ContentException>(rig.registry!.installFault).Message);
        // The logged entry need only contain the fault, so text around it is allowed.
        Assert.Contains(rig.errors, e => e.Contains(fault, StringComparison.Ordinal));
        Assert.False(Service<ItemRegistryService>(rig).TryGetItem("Gold", out _));
    }

    [Fact]
    public void ListingAllItemsAfterOneLookupGivesEveryItemOfTheFolder()
    {
        using FoundationRig rig = Rig(preload: false);
        IParameterRegistryService registry = Service<ParameterRegistryService>(rig);
        // Puts one item in use before the listing. A registry that took what it had already loaded
        // for the whole folder would then list Oil without the others.
        Assert.True(Service<ItemRegistryService>(rig).TryGetItem("Oil", out _));

        IReadOnlyList<IItem> all = registry.GetAllParameters<IItem>(null);

        // Sorted by ordinal value, where capitals come before small letters, so "Tank" stands
        // before "tank" and the order doesn't hang on the registry.
        Assert.Equal(["Flask", "Oil", "Tank", "tank"], all.Select(i => i.GetName()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void RefillsAndRewardCategoriesOnlyCountWhenSwitchedOn()
    {
        using FoundationRig rig = Rig(preload: false);
        ItemRegistryService items = Service<ItemRegistryService>(rig);
        Assert.True(items.TryGetItem("Flask", out IItem? flask));
        Assert.True(items.TryGetItem("Oil", out IItem? oil));

        Assert.False(flask!.TryGetRefillDuration(out TimeSpan noRefill));
        Assert.Equal(TimeSpan.Zero, noRefill);
        // With the switch off, the category falls back to the item's own name instead of the "Oil"
        // written in its file.
        Assert.Equal("Flask", flask.GetDooberCategory());
        Assert.True(oil!.TryGetRefillDuration(out TimeSpan refill));
        Assert.Equal(TimeSpan.FromSeconds(120), refill);
        Assert.Equal("Fuel", oil.GetDooberCategory());
        // The colours come from the Common rarity, which WriteItem gives every item. Its file has
        // six digits, so full opacity is added: #E9E4DA reads back as #E9E4DAFF.
        Assert.Equal("#E9E4DAFF", oil.GetBackgroundColor().ToHex());
        Assert.Equal("#A39B8BFF", oil.GetBorderColor().ToHex());
        Assert.Equal("#4A443BFF", oil.GetNameLabelColor().ToHex());
    }

    [Fact]
    public void AFilterMatchesByIdentityNotByName()
    {
        using FoundationRig rig = Rig(preload: false);
        Assert.True(Service<ItemRegistryService>(rig).TryGetItem("Tank", out IItem? tank));
        ItemFilter own = rig.host.content.LoadAsset<ItemFilter>("assets/item-filters/Tools");
        ItemFilter namesake = rig.host.content.LoadAsset<ItemFilter>("assets/other-filters/Tools");

        Assert.Equal(own.GetName(), namesake.GetName());
        Assert.True(tank!.PassesFilter(own));
        Assert.False(tank.PassesFilter(namesake));
        // A null filter matches nothing; it doesn't stand for "show all".
        Assert.False(tank.PassesFilter(null));
        Assert.Same(own, Assert.Single(tank.GetFilters()));
    }

    [Fact]
    public void AStackNamesTheSameDefinitionAsTheRegistry()
    {
        using FoundationRig rig = Rig(preload: true);
        Assert.True(Service<ItemRegistryService>(rig).TryGetItem("Oil", out IItem? oil));
        Assert.True(rig.host.content.TryGetResource("Items", "Oil", out Blueprint blueprint));

        ItemStack stack = new(blueprint, 5);

        // The stack was built from the blueprint alone, so this proves that its item leads to the
        // registry's instance.
        Assert.Same(oil, stack.item);
        // A default stack has no blueprint behind it, and asking for its item gives null instead
        // of throwing.
        Assert.Null(default(ItemStack).item);
        // Two stacks built apart from the same blueprint and quantity are equal by value.
        Assert.Equal(new ItemStack(blueprint, 5), stack);
    }

    private FoundationRig Rig(bool preload)
    {
        // The locators are made in code because the small content folder holds none. Each service
        // that depends on another gets the locator object for it, and the providers are added
        // before their users: settings, then parameters, then items.
        DebugSettingsServiceLocator debug = new() { name = "DebugSettingsServiceLocator", serviceClass = typeof(DebugSettingsService) };
        ParameterRegistryServiceLocator parameters = new() { name = "ParameterRegistryServiceLocator", serviceClass = typeof(ParameterRegistryService) };
        FoundationRig rig = new(data.path, extraServices: r =>
        {
            r.Add<DebugSettingsService>("DebugSettingsService");
            r.Add<ParameterRegistryService>("ParameterRegistryService", s =>
            {
                s.preloadParameters = preload;
                s.debugSettingsServiceLocator = debug;
                s.failureServiceLocator = r.failureLocator;
            });
            r.Add<ItemRegistryService>("ItemRegistryService", s => s.parameterRegistryServiceLocator = parameters);
        });
        // Has to come before Boot, since preloading reads the item files while the services
        // install.
        rig.host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);
        return rig.Boot();
    }

    /// <summary>
    /// Throws unless exactly one installed service is of type T, so a missing or doubled service
    /// shows up here.
    /// </summary>
    private static T Service<T>(FoundationRig rig) => rig.registry!.installedServices.OfType<T>().Single();

    /// <summary>
    /// The fields are a raw JSON fragment without a leading comma. The comma is added only when
    /// there is some text, so an empty fragment, as for "tank", still gives valid JSON.
    /// </summary>
    private void WriteItem(string name, string fields) => Write(
        "resources/Items/" + name + ".blueprint.json",
        "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"itemReference\" }, { \"type\": \"item\", \"rarity\": { \"asset\": \"assets/rarities/Common\" }"
        + (fields.Trim().Length > 0 ? ", " + fields : string.Empty) + " } ] }");

    private void Write(string relative, string json)
    {
        string full = Path.Combine(content.path, relative);
        // File.WriteAllText doesn't create folders, so the path is made first; an existing folder
        // is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }
}
