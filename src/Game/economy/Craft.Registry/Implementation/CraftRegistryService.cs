using Engine.Content;
using Engine.Scenes;
using Craft.Registry.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.ParameterRegistry.Interface;

namespace Craft.Registry.Implementation;

/// <summary>Registers the craft recipes; a recipe is then found through the parameter registry as an <see cref="ICraftRecipe"/> by its name.</summary>
[ContentType("craftRegistryService")]
public sealed class CraftRegistryService : Service, ICraftRegistryService, IPreparesInBackground
{
    public const string CraftRecipesFolder = "Craft Recipes";

    public ParameterRegistryServiceLocator? parameterRegistryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    /// <summary>Refuses the folder, naming the file, when a recipe is named unlike its file or its output is not an item.</summary>
    /// <summary>The recipes' definitions, built ahead on the loading worker for the initialization to take.</summary>
    void IPreparesInBackground.PrepareInBackground() => BlueprintDefinitions.PrepareFolder(host, host.content, CraftRecipesFolder);

    public override void Initialize()
    {
        base.Initialize();
        if (host.content is { } content)
        {
            DefinitionFolders.Check<CraftRecipe>(content, CraftRecipesFolder, static (recipe, _) => recipe.GetOutput() is not null ? null
                : ("output", recipe.output is null ? "names no item; a recipe makes one item" : "'" + recipe.output.path + "' is not an item"));
        }
        UnsetField.Require(this, parameterRegistryServiceLocator, "Service '" + sceneObject.name + "' has no parameterRegistryServiceLocator.")
            .Get()
            .LoadParameters<CraftRecipeReference, ICraftRecipe>(CraftRecipesFolder, null, null, null);
    }
}
