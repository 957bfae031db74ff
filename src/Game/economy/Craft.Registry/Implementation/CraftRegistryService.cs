using System;
using Engine.Content;
using Craft.Registry.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Craft.Registry.Implementation;

/// <summary>Registers the craft recipes; a recipe is then found through the parameter registry as an <see cref="ICraftRecipe"/> by its name.</summary>
[ContentType("craftRegistryService")]
public sealed class CraftRegistryService : Service, ICraftRegistryService
{
    public const string CraftRecipesFolder = "Craft Recipes";

    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    public override void Initialize()
    {
        base.Initialize();
        (parameterRegistryServiceLocator ?? throw new InvalidOperationException("Service '" + sceneObject.name + "' has no parameterRegistryServiceLocator."))
            .Get()
            .LoadParameters<CraftRecipeReference, ICraftRecipe>(CraftRecipesFolder, null, null, null);
    }
}
