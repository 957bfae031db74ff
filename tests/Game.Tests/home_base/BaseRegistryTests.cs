/*
 * Checks how structure definitions are read from JSON and what the base registry answers or
 * refuses. The constructor writes a complete, valid content folder; a fault test then edits one
 * file in it before calling Rig(), which opens the folder and boots the services. Bad content does
 * not throw out of the boot but is kept as the registry's install fault, which Rig() asserts to be
 * absent unless told to expect one. The texts of the written files matter, because the fault tests
 * find and replace pieces of them literally.
 */
using System;
using System.IO;
using System.Linq;
using Base.Appointment.Interface;
using Engine.Content;
using Game.Tests.Foundation;
using Hero.Parameter.Interface;
using Lodestar.Base.Parameter.Implementation;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Base.Registry.Implementation;
using Lodestar.DebugSettings.Implementation;
using Lodestar.DebugSettings.Interface;
using Lodestar.ParameterRegistry.Implementation;
using Lodestar.ParameterRegistry.Interface;
using ObjectViews.Interface;
using Xunit;

namespace Game.Tests.HomeBase;

/// <summary>Structure definitions and the base registry read from a small content folder written by the test.</summary>
public sealed class BaseRegistryTests : IDisposable
{
    private readonly TempFolder data = new();
    /// <summary>
    /// Kept apart from the save data, so the content library opens only what the test wrote.
    /// </summary>
    private readonly TempFolder content = new();

    public BaseRegistryTests()
    {
        // The names return in the expected results: the first four are the views of every
        // structure here, the others serve the registry's scaffolding and foundations.
        foreach (string view in new[] { "Lot", "One", "Two", "Three", "Scaffold", "Foundation A", "Foundation B" })
        {
            Write("blueprints/views/" + view + ".blueprint.json", "{ \"name\": \"" + view + "\", \"components\": [ { \"type\": \"objectView\" }, { \"type\": \"renderTextureStageObject\" }, { \"type\": \"renderTextureStageObjectReference\" } ] }");
        }
        Write("resources/Heroes/Potter.blueprint.json", """{ "name": "Potter", "components": [ { "type": "heroReference" }, { "type": "hero" } ] }""");
        // Three requirements make 0 to 2 the valid levels, and only the last one carries a wait.
        // Grid size 3 is one for which Rig() sets up no foundation or scaffolding.
        WriteStructure("Hall", 3, """ "displayName": "Great Hall", "levelsPerViewChange": 5 """, """ {}, {}, { "waitDuration": { "amount": 30, "unit": "Seconds" } } """);
        // Item and recipe are both named Plank but lie in different folders, so a fault case can
        // swap one path for the other and get an existing blueprint of the wrong kind.
        Write("resources/Items/Plank.blueprint.json", """{ "name": "Plank", "components": [ { "type": "itemReference" }, { "type": "item" } ] }""");
        Write("resources/Craft Recipes/Plank.blueprint.json", """{ "name": "Plank", "components": [ { "type": "craftRecipe", "output": { "blueprint": "resources/Items/Plank" } }, { "type": "craftRecipeReference" } ] }""");
        // The numbers and their spacing are searched for by the fault cases; reformatting this
        // text would leave those cases without a fault.
        Write("blueprints/functions/Collect.blueprint.json", """{ "name": "Collect", "components": [ { "type": "dispenseStructureFunction", "item": { "blueprint": "resources/Items/Plank" }, "startingProductionPerHour": 12, "startingCapacity": 30, "collectThreshold": 0.05 }, { "type": "structureFunctionReference" } ] }""");
        Write("blueprints/functions/Craft.blueprint.json", """{ "name": "Craft", "components": [ { "type": "craftStructureFunction", "recipes": [ { "blueprint": "resources/Craft Recipes/Plank" } ] }, { "type": "structureFunctionReference" } ] }""");
        // The order of the functions gives their numbers in the fault messages, Collect 0 and
        // Craft 1. There is no displayName, so GetName has to fall back to the name Pit.
        WriteStructure("Pit", 2, """ "levelsPerViewChange": 2, "functions": [ { "blueprint": "blueprints/functions/Collect" }, { "blueprint": "blueprints/functions/Craft" } ] """, """ {}, {}, { "requiredStructureLevels": [ { "structure": { "blueprint": "resources/Structures/Hall" }, "level": 2 } ] } """);
        // Zero levels per view change is accepted at boot and reported on use. The second
        // requirement names the hero, which is what makes Kiln the structure that Potter unlocks.
        WriteStructure("Kiln", 2, """ "levelsPerViewChange": 0 """, """ {}, { "requiredHero": { "blueprint": "resources/Heroes/Potter" } } """);
        // Parameters exist for Build alone, so that asking for Craft can show the missing case.
        Write("resources/Structure Appointment Parameters/Build.blueprint.json", """{ "name": "Build", "components": [ { "type": "structureAppointmentParameters", "appointmentType": "Build" }, { "type": "structureAppointmentParametersReference" } ] }""");
    }

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    /// <summary>Level 0 shows view 0, then one view per so many levels, and the last view beyond the array.</summary>
    [Theory]
    [InlineData("Hall", new[] { 0, 1, 4, 5, 9, 42 }, new[] { "Lot", "One", "One", "Two", "Two", "Three" })]
    [InlineData("Pit", new[] { 0, 1, 2, 3, 4, 5 }, new[] { "Lot", "One", "Two", "Two", "Three", "Three" })]
    [InlineData("Kiln", new[] { 0, 1, 2, 3 }, new[] { "Lot", "Two", "Three", "Three" })]
    public void AViewIsChosenByTheLevelsPerViewChange(string structureName, int[] levels, string[] views)
    {
        using FoundationRig rig = Rig();
        Structure structure = Definition(rig, structureName);

        // The cases fit view 1 + level / levelsPerViewChange in whole numbers, capped at the last
        // view, 3. For Hall, level 4 gives 1 + 0 = 1 and level 5 gives 1 + 1 = 2, while 42 would
        // give 9 and stops at 3. For Kiln the 0 counts as 1, so level 1 gives view 2.
        Assert.Equal(views, levels.Select(l => structure.GetView(l)!.GetSceneObject().name));
        // The message appears once although four levels of Kiln were asked. Kiln is also loaded in
        // the Hall and Pit cases, which expect none, so booting alone does not report it.
        Assert.Equal(structureName == "Kiln" ? 1 : 0, rig.errors.Count(e => e.StartsWith(Structure.ViewChangeMessage("Kiln", 0), StringComparison.Ordinal)));
    }

    [Fact]
    public void NamesRequirementsAndMarkerViewsReadAsWritten()
    {
        using FoundationRig rig = Rig();
        Structure hall = Definition(rig, "Hall");
        Structure pit = Definition(rig, "Pit");

        Assert.Equal("Great Hall", hall.GetName());
        Assert.Equal("Pit", pit.GetName());
        // Levels outside the array answer false instead of throwing: with three entries, -1 and 3
        // are the nearest ones outside.
        Assert.False(hall.TryGetLevelRequirement(-1, out _));
        Assert.False(hall.TryGetLevelRequirement(3, out _));
        Assert.True(hall.TryGetLevelRequirement(2, out IStructureLevelRequirement? last));
        Assert.Equal(TimeSpan.FromSeconds(30), last.GetWaitDuration());
        // The same object, not an equal one: the path in Pit's file leads to the very definition
        // that the registry hands out for Hall.
        Assert.Same(hall, Assert.Single(pit.levelRequirements[2].GetRequiredStructureLevels()).GetStructure());
        // The marker is the first entry in the view list, the one that level 0 shows too.
        Assert.Equal("Lot", hall.GetMarkerView()!.GetSceneObject().name);
        // Hall's file has no functions field, which reads as an empty list and gives null for a
        // single function.
        Assert.Null(hall.GetFunction<IStructureLevel>());
        Assert.Empty(hall.GetFunctions());
    }

    [Fact]
    public void TheRegistryMapsAppointmentTypesGridSizesAndHeroes()
    {
        using FoundationRig rig = Rig();
        BaseRegistryService registry = Service<BaseRegistryService>(rig);
        IHero potter = BlueprintDefinitions.Get<IHero>(rig.host.content!.LoadBlueprint("resources/Heroes/Potter"))!;

        Assert.True(registry.TryGetStructureUnlockedByHero(potter, out IStructure? kiln));
        Assert.Equal("Kiln", kiln.GetName());
        Assert.Equal(StructureAppointmentType.Build, registry.GetStructureAppointmentParameters(StructureAppointmentType.Build)!.GetAppointmentType());
        // Checked before the deliberate miss below, so that the single error found afterwards can
        // only come from that miss.
        Assert.Empty(rig.errors);
        Assert.Null(registry.GetStructureAppointmentParameters(StructureAppointmentType.Craft));
        Assert.StartsWith(BaseRegistryService.MissingAppointmentParametersMessage(StructureAppointmentType.Craft), Assert.Single(rig.errors));
        // Spells the text out, since the check above compares the message only with itself.
        Assert.Equal("Failed to find structure appointment parameters for appointment type 'Craft'.", BaseRegistryService.MissingAppointmentParametersMessage(StructureAppointmentType.Craft));

        // the later of two foundations of one size wins; a size without one has none
        Assert.True(registry.TryGetFoundationView(2, out IObjectView? foundation));
        Assert.Equal("Foundation B", foundation.GetSceneObject().name);
        Assert.False(registry.TryGetFoundationView(3, out _));
        Assert.True(registry.TryGetScaffoldingView(2, out _));
        // Rig() sets no empty lot views, and the registry answers false without them.
        Assert.False(registry.TryGetEmptyLotView(2, out _));

        // Pit has grid size 2, for which Rig() sets up extra views, and gets two objects; Hall has
        // size 3, without any, and gets one.
        Assert.Equal(2, registry.GetRenderTextureStageObjects(Definition(rig, "Pit"), 1).Count);
        Assert.Single(registry.GetRenderTextureStageObjects(Definition(rig, "Hall"), 1));
    }

    /// <summary>
    /// Each case breaks one field of a valid file. The level in the messages is the position in the
    /// requirement array: Kiln's hero stands in the second entry and is reported as level 1.
    /// </summary>
    [Theory]
    [InlineData("Pit", "\"gridSize\": 2", "\"gridSize\": 0", "field 'gridSize': a structure stands on at least one cell, not 0")]
    [InlineData("Pit", "{ \"blueprint\": \"blueprints/views/Lot\" }, { \"blueprint\": \"blueprints/views/One\" }, { \"blueprint\": \"blueprints/views/Two\" }, { \"blueprint\": \"blueprints/views/Three\" }", "", "field 'views': a structure shows at least one view")]
    [InlineData("Pit", "resources/Structures/Hall", "resources/Heroes/Potter", "field 'levelRequirements': the requirement of level 2 names 'resources/Heroes/Potter', which is no structure")]
    [InlineData("Kiln", "resources/Heroes/Potter", "resources/Structures/Hall", "field 'levelRequirements': the requirement of level 1 names 'resources/Structures/Hall', which is no hero")]
    [InlineData("Pit", "\"name\": \"Pit\"", "\"name\": \"Pits\"", "field 'name': a definition is named as its file, 'Pit', not 'Pits'")]
    public void TheRegistryRefusesABadDefinitionNamingTheFileAndField(string file, string find, string replacement, string fault)
    {
        string path = Path.Combine(content.path, "resources/Structures/" + file + ".blueprint.json");
        // Must happen before Rig(), which opens the content. If the searched text were not found,
        // the file would stay valid and the fault check below would fail.
        File.WriteAllText(path, File.ReadAllText(path).Replace(find, replacement, StringComparison.Ordinal));

        using FoundationRig rig = Rig(expectFault: true);

        string message = Assert.IsType<ContentException>(rig.registry!.installFault).Message;
        // The name of the object comes between this start and the checked ending, and is left
        // open.
        Assert.StartsWith("resources/Structures/" + file + ".blueprint.json: object '", message);
        Assert.EndsWith(fault, message);
    }

    /// <summary>
    /// The limits are tried from both sides: a threshold of 1.5 and one of -0.1. Production and
    /// capacity share one message that shows both values, so a capacity of -1 is reported next to
    /// the untouched 12 an hour.
    /// </summary>
    [Theory]
    [InlineData("Collect", "resources/Items/Plank", "resources/Heroes/Potter", "function 0 (blueprints/functions/Collect) dispenses 'resources/Heroes/Potter', which is no item")]
    [InlineData("Collect", "\"collectThreshold\": 0.05", "\"collectThreshold\": 1.5", "function 0 (blueprints/functions/Collect) collects from a share of 1.5 of its capacity, outside 0 to 1")]
    [InlineData("Collect", "\"collectThreshold\": 0.05", "\"collectThreshold\": -0.1", "function 0 (blueprints/functions/Collect) collects from a share of -0.1 of its capacity, outside 0 to 1")]
    [InlineData("Collect", "\"startingCapacity\": 30", "\"startingCapacity\": -1", "function 0 (blueprints/functions/Collect) starts at 12 an hour and a capacity of -1, and neither may be negative")]
    [InlineData("Collect", "\"startingProductionPerHour\": 12", "\"startingProductionPerHour\": -3", "function 0 (blueprints/functions/Collect) starts at -3 an hour and a capacity of 30, and neither may be negative")]
    [InlineData("Craft", "resources/Craft Recipes/Plank", "resources/Items/Plank", "function 1 (blueprints/functions/Craft) lists 'resources/Items/Plank', which is no recipe as recipe 0")]
    public void TheRegistryRefusesABadFunctionNamingTheStructuresFileAndField(string function, string find, string replacement, string fault)
    {
        string path = Path.Combine(content.path, "blueprints/functions/" + function + ".blueprint.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace(find, replacement, StringComparison.Ordinal));

        using FoundationRig rig = Rig(expectFault: true);

        string message = Assert.IsType<ContentException>(rig.registry!.installFault).Message;
        // The edited file is the function's, yet the fault names Pit's file, because functions are
        // checked as part of the structure that lists them.
        Assert.StartsWith("resources/Structures/Pit.blueprint.json: object '", message);
        Assert.EndsWith("field 'functions': " + fault, message);
    }

    private FoundationRig Rig(bool expectFault = false)
    {
        DebugSettingsServiceLocator debug = new() { name = "DebugSettingsServiceLocator", serviceClass = typeof(DebugSettingsService) };
        ParameterRegistryServiceLocator parameters = new() { name = "ParameterRegistryServiceLocator", serviceClass = typeof(ParameterRegistryService) };
        // The setup of BaseRegistryService loads blueprints through the rig's host, so it can run
        // only after the content has been set below, before Boot().
        FoundationRig rig = new(data.path, extraServices: r =>
        {
            r.Add<DebugSettingsService>("DebugSettingsService");
            r.Add<ParameterRegistryService>("ParameterRegistryService", s =>
            {
                s.debugSettingsServiceLocator = debug;
                s.failureServiceLocator = r.failureLocator;
            });
            r.Add<BaseRegistryService>("BaseRegistryService", s =>
            {
                s.parameterRegistryServiceLocator = parameters;
                s.failureServiceLocator = r.failureLocator;
                s.scaffoldingInfos = [Info(r, 2, "Scaffold")];
                // Two entries of one size, on purpose, to show which of them wins.
                s.foundationInfos = [Info(r, 2, "Foundation A"), Info(r, 2, "Foundation B")];
            });
        });
        rig.host.content = ContentLibrary.Open(content.path, typeof(Lodestar.GameAssembly).Assembly);
        rig.Boot();
        // Stops a test at the boot fault itself instead of at some later, less telling failure.
        // With expectFault the caller examines the fault.
        if (!expectFault)
        {
            Assert.Null(rig.registry!.installFault);
        }
        return rig;
    }

    private static BaseRegistryService.StructureViewInfo Info(FoundationRig rig, int size, string view) =>
        new() { gridSize = size, view = rig.host.content!.LoadBlueprint("blueprints/views/" + view) };

    private static T Service<T>(FoundationRig rig) => rig.registry!.installedServices.OfType<T>().Single();

    /// <summary>
    /// Looks the definition up by name and casts it to the concrete class, because the tests also
    /// read members such as levelRequirements.
    /// </summary>
    private static Structure Definition(FoundationRig rig, string name)
    {
        Assert.True(Service<ParameterRegistryService>(rig).TryGetParameter(name, out IStructure? structure));
        return (Structure)structure;
    }

    /// <summary>
    /// The fields text is placed between commas, so it must hold at least one field and no comma at
    /// its end. The view list is the same for all structures, and one fault case searches for it
    /// word for word.
    /// </summary>
    private void WriteStructure(string name, int gridSize, string fields, string requirements) => Write(
        "resources/Structures/" + name + ".blueprint.json",
        "{ \"name\": \"" + name + "\", \"components\": [ { \"type\": \"structureReference\" }, { \"type\": \"structure\", \"gridSize\": " + gridSize + ", " + fields
        + ", \"views\": [ { \"blueprint\": \"blueprints/views/Lot\" }, { \"blueprint\": \"blueprints/views/One\" }, { \"blueprint\": \"blueprints/views/Two\" }, { \"blueprint\": \"blueprints/views/Three\" } ]"
        + ", \"levelRequirements\": [ " + requirements + " ] } ] }");

    /// <summary>
    /// Makes missing folders on the way, so callers can write files in any order.
    /// </summary>
    private void Write(string relative, string json)
    {
        string full = Path.Combine(content.path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }
}
