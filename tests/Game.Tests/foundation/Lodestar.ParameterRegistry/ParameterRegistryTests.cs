/*
 * Pins what ParameterRegistry promises its callers, with an in-memory source standing where asset
 * folders would be. Most tests run both with preloading and with lazy loading, since lookups have
 * to give the same answers either way. Each test builds a registry through Make, registers folders
 * under a cache key with LoadParameters, then looks definitions up by name and key or lists them.
 * Two records show what happened on the way: the failure messages the registry hands out, and the
 * number of loads the source counted. xUnit creates a new instance for each test case, so no state
 * passes from one to the next.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Device;
using Engine.Hosting;
using Engine.Scenes;
using Lodestar.ParameterRegistry.Implementation;
using Xunit;

namespace Game.Tests.Foundation.ParameterRegistries;

public sealed class ParameterRegistryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already there when the
    /// constructor creates scene objects. The fixed clock and seed keep runs repeatable.
    /// </summary>
    private readonly GameHost host = new(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
    private readonly FakeSource source = new();
    /// <summary>
    /// Filled through the callback given to the registry in Make, so a test can compare both the
    /// number of reports and their exact text.
    /// </summary>
    private readonly List<string> failures = new();
    /// <summary>
    /// Read through a lambda in Make: the registry sees the value at the moment it asks, not the
    /// one at its construction.
    /// </summary>
    private bool validate = true;

    /// <summary>
    /// The two quest folders share no name, so they can sit under one cache key without a clash.
    /// The order inside "Items" matters too, because the lazy listing test expects Silver before
    /// Timber.
    /// </summary>
    public ParameterRegistryTests()
    {
        source.Add("Singular Quests", "First Light", "Toolsmith");
        source.Add("Infinite Quests", "Pathfinder", "Timberline");
        source.Add("Items", "Silver", "Timber", "Stone");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The folder is registered with a null cache key, which makes the interface's short name,
    /// "IDefinition", the key. A lookup without a key and one naming "IDefinition" must therefore
    /// return the same object. Names match exactly: "silver" and "Silver " with a trailing space
    /// both miss.
    /// </summary>
    [Theory]
    [InlineData(true, "Silver", true)]
    [InlineData(false, "Silver", true)]
    [InlineData(true, "silver", false)]
    [InlineData(false, "silver", false)]
    [InlineData(true, "Silver ", false)]
    [InlineData(false, "Silver ", false)]
    [InlineData(true, "Gold", false)]
    [InlineData(false, "Gold", false)]
    [InlineData(false, "", false)]
    public void LooksUpByExactCaseSensitiveNameUnderTheInterfaceName(bool preload, string name, bool found)
    {
        ParameterRegistry registry = Make(preload);
        registry.LoadParameters<DefinitionReference, IDefinition>("Items", null, null, null);

        Assert.Equal(found, registry.TryGetParameter(name, out IDefinition? definition));
        Assert.Equal(found, registry.TryGetParameter(name, "IDefinition", out IDefinition? viaKey));
        // On a miss the out value has to be null, so both sides of this comparison are null.
        Assert.Equal(found ? name : null, definition?.GetName());
        Assert.Same(definition, viaKey);
        // Even "Silver", which exists, must miss here: a key under which nothing was registered
        // does not fall back on other keys.
        Assert.False(registry.TryGetParameter(name, "Other Key", out IDefinition? _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoFoldersUnderOneCacheKeyAreFoundAndListedTogether(bool preload)
    {
        ParameterRegistry registry = Make(preload);
        registry.LoadParameters<DefinitionReference, IDefinition>("Singular Quests", "Campaign Quests", null, null);
        registry.LoadParameters<DefinitionReference, IDefinition>("Infinite Quests", "Campaign Quests", null, null);

        // Timberline is only in the folder registered second, so a lazy lookup has to go on past
        // the first folder's miss.
        Assert.True(registry.TryGetParameter("Timberline", "Campaign Quests", out IDefinition? infinite));
        Assert.True(registry.TryGetParameter("Toolsmith", "Campaign Quests", out IDefinition? singular));
        Assert.Equal("Timberline", infinite!.GetName());
        Assert.Equal("Toolsmith", singular!.GetName());
        // Without a key the lookup goes to "IDefinition", and both folders were registered under
        // "Campaign Quests" only.
        Assert.False(registry.TryGetParameter("Toolsmith", out IDefinition? _));
        // Sorted before comparing, so the test fixes which definitions are listed but not their
        // order.
        Assert.Equal(
            ["First Light", "Pathfinder", "Timberline", "Toolsmith"],
            registry.GetAllParameters<IDefinition>("Campaign Quests").Select(d => d.GetName()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void LazyListingAfterSingleLookupsStillGivesEveryDefinition()
    {
        ParameterRegistry registry = Make(preload: false);
        registry.LoadParameters<DefinitionReference, IDefinition>("Items", null, null, null);
        Assert.True(registry.TryGetParameter("Stone", out IDefinition? stone));

        IReadOnlyList<IDefinition> all = registry.GetAllParameters<IDefinition>(null);

        // Stone leads because the single lookup loaded it first; the listing then adds what was
        // still missing in folder order. Silver, Timber, Stone in the folder thus becomes Stone,
        // Silver, Timber.
        Assert.Equal(["Stone", "Silver", "Timber"], all.Select(d => d.GetName()));
        Assert.Same(stone, all[0]);
        Assert.Equal(3, registry.GetAllParameters<IDefinition>("").Count);
    }

    [Fact]
    public void LazyListingTakesInAFolderRegisteredAfterAnEarlierListing()
    {
        ParameterRegistry registry = Make(preload: false);
        registry.LoadParameters<DefinitionReference, IDefinition>("Singular Quests", "Campaign Quests", null, null);
        // This first listing completes the key with 2 definitions. It must not close the key for
        // good: the folder registered next has to raise the count to 4.
        Assert.Equal(2, registry.GetAllParameters<IDefinition>("Campaign Quests").Count);

        registry.LoadParameters<DefinitionReference, IDefinition>("Infinite Quests", "Campaign Quests", null, null);

        Assert.Equal(4, registry.GetAllParameters<IDefinition>("Campaign Quests").Count);
    }

    /// <summary>
    /// With one folder registered, a lookup that reaches the source costs one load. Registering
    /// costs 0, two misses for Gold bring the count to 2, the first Silver makes it 3, and the
    /// second Silver is answered from memory and leaves it at 3. A remembered miss would stop the
    /// count at 1 after Gold.
    /// </summary>
    [Fact]
    public void LazyMissingNamesAreRetriedAtEveryLookupAndLoadedOnlyOnceWhenFound()
    {
        ParameterRegistry registry = Make(preload: false);
        registry.LoadParameters<DefinitionReference, IDefinition>("Items", null, null, null);
        Assert.Equal(0, source.loads);

        Assert.False(registry.TryGetParameter("Gold", out IDefinition? _));
        Assert.False(registry.TryGetParameter("Gold", out IDefinition? _));
        Assert.Equal(2, source.loads);

        Assert.True(registry.TryGetParameter("Silver", out IDefinition? _));
        Assert.True(registry.TryGetParameter("Silver", out IDefinition? _));
        Assert.Equal(3, source.loads);
    }

    [Fact]
    public void PreloadReportsADuplicateWithBothKeysAndKeepsTheFirst()
    {
        source.Add("More Items", "Silver");
        ParameterRegistry registry = Make(preload: true);
        registry.LoadParameters<DefinitionReference, IDefinition>("Items", null, null, null);
        registry.LoadParameters<DefinitionReference, IDefinition>("More Items", null, null, null);

        Assert.Equal(["Discovered multiple parameters with identical cache and parameter keys: cache = IDefinition, parameter = Silver"], failures);
        Assert.True(registry.TryGetParameter("Silver", out IDefinition? silver));
        // Same object, not just same name: both folders hold a "Silver", so only identity tells
        // which one was kept.
        Assert.Same(source.Get("Items", "Silver").GetComponent<IDefinition>(), silver);
        Assert.Equal(3, registry.GetAllParameters<IDefinition>(null).Count);
    }

    /// <summary>
    /// Both folders hold a "Silver" under one key, but only the one in "Plain" implements
    /// IOtherDefinition. The name belongs to the folder registered first, so asking for
    /// IOtherDefinition must fail and must not go on to the second folder's match.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADefinitionLackingTheAskedInterfaceIsNotFoundAndNotLookedForElsewhere(bool preload)
    {
        source.Add("Plain", "Silver");
        source.Get("Plain", "Silver").AddComponent<DefinitionReference>();
        source.Get("Plain", "Silver").AddComponent<OtherDefinition>();
        ParameterRegistry registry = Make(preload);
        registry.LoadParameters<DefinitionReference, IOtherDefinition>("Items", "Shared", null, null);
        registry.LoadParameters<DefinitionReference, IOtherDefinition>("Plain", "Shared", null, null);

        Assert.True(registry.TryGetParameter("Silver", "Shared", out IDefinition? _));
        Assert.False(registry.TryGetParameter("Silver", "Shared", out IOtherDefinition? other));
        Assert.Null(other);
    }

    /// <summary>
    /// The predicate turns down Timber alone, so one report is expected when validation is on and
    /// none when it is off. In lazy mode Timber is met twice, by its lookup and by the full
    /// listing, and a second check would make the count 2.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void DefinitionsAreValidatedOnLoadWhenTheDebugSettingsAsk(bool preload, bool shouldValidate, int reports)
    {
        validate = shouldValidate;
        ParameterRegistry registry = Make(preload);
        registry.LoadParameters<DefinitionReference, IDefinition>("Items", null, null, reference => reference.name != "Timber");
        // lazy mode checks a definition when it is first loaded, and only once
        registry.TryGetParameter("Timber", out IDefinition? _);
        registry.TryGetParameter("Silver", out IDefinition? _);
        registry.GetAllParameters<IDefinition>(null);

        Assert.Equal(reports, failures.Count);
        if (reports > 0)
        {
            Assert.Equal("Parameter 'Timber' is invalid.", failures[0]);
        }
    }

    [Fact]
    public void PreloadKeysCanComeFromTheOwnersFunction()
    {
        ParameterRegistry registry = Make(preload: true);
        // The third argument replaces the name as lookup key: Silver is stored as "SILVER", and
        // its own name no longer finds it.
        registry.LoadParameters<DefinitionReference, IDefinition>("Items", null, reference => reference.name.ToUpperInvariant(), null);

        Assert.True(registry.TryGetParameter("SILVER", out IDefinition? _));
        Assert.False(registry.TryGetParameter("Silver", out IDefinition? _));
    }

    private ParameterRegistry Make(bool preload) => new(source, preload, () => validate, failures.Add);

    public interface IDefinition
    {
        string GetName();
    }

    public interface IOtherDefinition
    {
    }

    private sealed class Definition : Behaviour, IDefinition
    {
        public string GetName() => name;
    }

    private sealed class OtherDefinition : Behaviour, IOtherDefinition
    {
    }

    private sealed class DefinitionReference : Component
    {
    }

    /// <summary>
    /// Keeps the definitions of a folder in the order they were added and hands out the same
    /// instances each time, which is what lets tests compare by identity.
    /// </summary>
    private sealed class FakeSource : IParameterSource
    {
        private readonly Dictionary<string, List<SceneObject>> folders = new(StringComparer.Ordinal);

        /// <summary>
        /// Counts calls to Load only, misses included; ListNames and Get leave it alone.
        /// </summary>
        public int loads { get; private set; }

        /// <summary>
        /// Adding to a folder that exists appends to it. Objects in "Plain" are left without
        /// components so that a test can choose its own.
        /// </summary>
        public void Add(string folder, params string[] names)
        {
            if (!folders.TryGetValue(folder, out List<SceneObject>? list))
            {
                list = new List<SceneObject>();
                folders.Add(folder, list);
            }
            foreach (string name in names)
            {
                SceneObject definition = new(name);
                if (folder != "Plain")
                {
                    definition.AddComponent<DefinitionReference>();
                    definition.AddComponent<Definition>();
                }
                list.Add(definition);
            }
        }

        /// <summary>
        /// Single throws when the name is absent or present twice, so a mistake in a test's setup
        /// shows at once.
        /// </summary>
        public SceneObject Get(string folder, string name) => folders[folder].Single(o => o.name == name);

        public IReadOnlyList<string> ListNames(string folder) =>
            folders.TryGetValue(folder, out List<SceneObject>? list) ? list.Select(o => o.name).ToList() : [];

        public SceneObject? Load(string folder, string name)
        {
            // Counted before the search, so that a lookup ending in null is seen as well.
            loads++;
            return folders.TryGetValue(folder, out List<SceneObject>? list) ? list.Find(o => o.name == name) : null;
        }
    }
}
