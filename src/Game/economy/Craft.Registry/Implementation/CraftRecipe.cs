using System;
using System.Collections.Generic;
using Engine.Content;
using Engine.Scenes;
using Craft.Registry.Interface;
using Lodestar.Durations.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Craft.Registry.Implementation;

/// <summary>A craft recipe on a blueprint of the "Craft Recipes" folder, beside its <see cref="CraftRecipeReference"/>.</summary>
[ContentType("craftRecipe")]
public sealed class CraftRecipe : Behaviour, ICraftRecipe
{
    /// <summary>The crafted item's blueprint.</summary>
    public Blueprint? output;

    /// <summary>What one unit consumes.</summary>
    public List<ItemStack> inputs = new();

    /// <summary>The craft time of one unit.</summary>
    public Duration duration;

    public int maxOutputQuantity;
    public int requiredStructureLevel;

    public string GetName() => name;

    public IItem? GetOutput() => BlueprintDefinitions.Get<IItem>(output);

    public IReadOnlyList<ItemStack> GetInputs() => inputs;

    public TimeSpan GetDuration() => duration.GetTimeSpan();

    public int GetMaxOutputQuantity() => maxOutputQuantity;

    public int GetRequiredStructureLevel() => requiredStructureLevel;
}
