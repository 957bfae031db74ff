using System;
using System.Collections.Generic;
using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;

namespace Craft.Registry.Interface;

/// <summary>
/// What a structure can craft: one output item from input stacks per unit, with the time per unit,
/// the largest order and the structure level it needs. Found by its name.
/// </summary>
public interface ICraftRecipe
{
    string GetName();

    IItem? GetOutput();

    /// <summary>What one unit consumes; an order of n units consumes each quantity × n.</summary>
    IReadOnlyList<ItemStack> GetInputs();

    /// <summary>The craft time of one unit; an order of n units waits n times as long.</summary>
    TimeSpan GetDuration();

    int GetMaxOutputQuantity();

    int GetRequiredStructureLevel();
}

/// <summary>Sits beside the <see cref="ICraftRecipe"/> on a recipe blueprint.</summary>
[ContentType("craftRecipeReference")]
public sealed class CraftRecipeReference : ComponentReference<ICraftRecipe>
{
}

/// <summary>Loads the "Craft Recipes" folder into the parameter registry; recipes are then found there by name.</summary>
public interface ICraftRegistryService : IService
{
}

[ContentType("craftRegistryServiceLocator")]
public sealed class CraftRegistryServiceLocator : ServiceLocator<ICraftRegistryService>
{
}
