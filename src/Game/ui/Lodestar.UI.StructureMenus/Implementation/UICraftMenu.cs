/*
 * Builds one tab per recipe when the menu is enabled and keeps a payable order in step with the
 * chosen recipe and quantity. OnEnable takes the selected structure, remakes the tabs and selects
 * the first; a tab selection leads to RefreshRecipeInfo, which sets the slider and either shows
 * the structure level needed or opens the craft section. From there OnOutputQuantityChanged makes
 * a fresh transaction and requirement, and OnUpdate calls it again for each unit the slider has
 * moved. OnTapCraftButton acts on the transaction and requirement made last, so a change to recipe
 * or quantity must go through OnOutputQuantityChanged to reach the charge.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Base.StructureFunctions.Implementation;
using Craft.Registry.Interface;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Selection.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.ItemIcon.Implementation;

namespace Lodestar.UI.StructureMenus.Implementation;

/// <summary>
/// The recipes of the selected structure's crafter as tabs; the chosen recipe's output, a quantity slider, the
/// costs and Craft, which pays the order and starts it. The shown quantity follows the slider one unit a frame.
/// </summary>
[ContentType("uiCraftMenu")]
public sealed class UICraftMenu : UIRootController
{
    public const string NotEnoughResourcesMessage = "Not enough resources.";
    public const string RequirementsNotMetMessage = "Requirements have not been met.";

    public Blueprint? recipeOptionBlueprint;
    public BaseSelectionServiceLocator? baseSelectionServiceLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;

    public Transform? recipeOptionContainer;
    public UITabGroup? recipeOptionTabGroup;
    public UILabel? recipeOutputNameLabel;
    public UILabel? recipeOutputDescriptionLabel;
    public UILabel? outputQuantityLabel;
    public UICurrencyCostViewSet? currencyCostViewSet;
    public UIRequiredStructureView? requiredStructureView;
    public SceneObject? craftSection;
    public UIRequirementButton? craftButton;
    public Slider? outputQuantitySlider;

    private IStructureInstance? selectedStructureInstance;
    private ICraftRecipe? selectedRecipe;
    /// <summary>
    /// The transaction for the quantity now shown; it is replaced, not edited, on each quantity
    /// change, and it is the one that Craft executes.
    /// </summary>
    private IItemTransaction? paymentTransaction;
    private StructureCostRequirement? craftRequirement;
    /// <summary>
    /// The quantity the costs were last worked out for and the one that is ordered; it can trail
    /// the slider while OnUpdate catches up.
    /// </summary>
    private int outputQuantity;
    private bool refreshedOnce;
    private bool listening;
    private readonly List<UICraftRecipeOption> options = new();

    public ICraftRecipe? recipe => selectedRecipe;

    public int quantity => outputQuantity;

    public IItemTransaction? payment => paymentTransaction;

    public IReadOnlyList<UICraftRecipeOption> GetOptions() => options;

    public void RefreshRecipeInfo()
    {
        if (recipeOptionTabGroup?.selectedTab is not UICraftRecipeOption option || option.recipe is not { } chosen)
        {
            return;
        }
        selectedRecipe = chosen;
        if (outputQuantitySlider is not null)
        {
            outputQuantitySlider.wholeNumbers = true;
            outputQuantitySlider.minValue = 1;
            // A recipe whose maximum is below 1 still gets the range 1 to 1. The value is then
            // read back from this maximum, so a newly chosen recipe starts at its largest order.
            outputQuantitySlider.maxValue = Math.Max(1, chosen.GetMaxOutputQuantity());
            outputQuantitySlider.value = outputQuantitySlider.maxValue;
        }
        int level = selectedStructureInstance?.GetLevel() ?? 0;
        // A structure at level 2 fails a recipe that requires 3 and sees the required level in
        // place of the craft section; at level 3 it passes. With no structure the level counts as
        // 0, but the else branch runs, as there is no structure to name.
        if (level < chosen.GetRequiredStructureLevel() && selectedStructureInstance?.GetStructure() is { } structure)
        {
            requiredStructureView?.sceneObject.SetActive(true);
            requiredStructureView?.ShowStructureLevel(structure, chosen.GetRequiredStructureLevel());
            craftSection?.SetActive(false);
        }
        else
        {
            requiredStructureView?.Hide();
            requiredStructureView?.sceneObject.SetActive(false);
            craftSection?.SetActive(true);
            // The quantity jumps to the slider here, so the unit steps in OnUpdate apply to later
            // slider moves and not to a change of recipe.
            outputQuantity = SliderValue();
            OnOutputQuantityChanged();
        }
        IItem? output = chosen.GetOutput();
        recipeOutputNameLabel?.SetText(output?.GetName() ?? string.Empty);
        recipeOutputDescriptionLabel?.SetText(output?.GetDescription() ?? string.Empty);
    }

    public void OnOutputQuantityChanged()
    {
        if (selectedRecipe is null)
        {
            return;
        }
        List<ItemStack> losses = new();
        foreach (ItemStack input in selectedRecipe.GetInputs())
        {
            // Inputs are stated per unit: an input of 3 at quantity 4 becomes a loss of 12.
            losses.Add(new ItemStack(input.itemReference, input.quantity * outputQuantity));
        }
        paymentTransaction = Require(itemTransactionServiceLocator).Get().CreateTransaction(
            Require(playerInventoryServiceLocator).Get().GetInventory(), ItemTransactionCapacityExceedBehavior.PreventExecution, true, sceneObject, null, losses);
        outputQuantityLabel?.SetText(outputQuantity.ToString(CultureInfo.InvariantCulture));
        // The requirement holds the transaction it was given, so it has to be remade with each
        // one; otherwise the button would be greyed by the costs of an earlier quantity.
        craftRequirement = new StructureCostRequirement(paymentTransaction, selectedStructureInstance);
        craftButton?.Initialize(craftRequirement);
        currencyCostViewSet?.ShowCostsOfTransaction(paymentTransaction);
    }

    public void OnRecipeSelected(object? sender, UITabGroup.TabSelectedEventArgs eventArgs) => RefreshRecipeInfo();

    [UICallable]
    public void OnTapCraftButton()
    {
        if (paymentTransaction is null || craftRequirement is null || selectedRecipe is null || selectedStructureInstance is null)
        {
            return;
        }
        if (!craftRequirement.IsSatisfied())
        {
            // The requirement fails on costs or on a busy structure, so payable costs here mean
            // that an appointment is running.
            Fail(craftRequirement.CanPayCosts() ? RequirementsNotMetMessage : NotEnoughResourcesMessage);
            return;
        }
        // Payment comes before the start of crafting, and a payment that does not go through ends
        // the tap with the menu still open and no order started.
        if (!paymentTransaction.TryExecute(out _))
        {
            Fail(NotEnoughResourcesMessage);
            return;
        }
        IStructureInstance structure = selectedStructureInstance;
        structure.GetStructure()?.GetFunction<CraftStructureFunction>()?.StartCrafting(structure, selectedRecipe, outputQuantity);
        navigationServiceLocator?.Get().GoBack();
        baseSelectionServiceLocator?.Get().SetSelectedStructure(null);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Listen();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Listen();
        selectedStructureInstance = baseSelectionServiceLocator?.Get().GetSelectedStructure();
        if (selectedStructureInstance?.GetStructure()?.GetFunction<CraftStructureFunction>() is not { } crafter)
        {
            return;
        }
        ClearOptions();
        if (recipeOptionBlueprint is null || recipeOptionContainer is null)
        {
            return;
        }
        int level = selectedStructureInstance.GetLevel();
        foreach (ICraftRecipe recipe in crafter.GetRecipes())
        {
            UICraftRecipeOption option = recipeOptionBlueprint.Instantiate(recipeOptionContainer.sceneObject).GetComponent<UICraftRecipeOption>()
                ?? throw new InvalidOperationException("Recipe option blueprint '" + recipeOptionBlueprint.path + "' holds no recipe option.");
            option.recipe = recipe;
            // The overlay marks the recipe as locked but the tab stays in the list; choosing it
            // leads RefreshRecipeInfo to show the level it needs.
            option.disabledOverlay?.SetActive(level < recipe.GetRequiredStructureLevel());
            options.Add(option);
        }
        if (options.Count > 0)
        {
            recipeOptionTabGroup?.SelectTab(options[0]);
        }
    }

    protected override void OnUpdate()
    {
        // The flag is not reset, so this runs on the first update of the object's life and not
        // once per opening; later openings depend on the tab selected in OnEnable.
        if (!refreshedOnce)
        {
            refreshedOnce = true;
            RefreshRecipeInfo();
            OnOutputQuantityChanged();
        }
        // A craft section that is not set compares as null, not false, so it does not stop the
        // quantity from following the slider.
        if (craftSection?.activeSelf == false || selectedRecipe is null)
        {
            return;
        }
        int wanted = SliderValue();
        if (outputQuantity != wanted)
        {
            // From 5 to a slider at 2 takes three updates, 4, 3 and 2, and the costs are rebuilt
            // at each.
            outputQuantity += outputQuantity < wanted ? 1 : -1;
            OnOutputQuantityChanged();
        }
    }

    /// <summary>
    /// Both OnCreate and OnEnable call this, and the flag keeps it to one subscription; a second
    /// would run RefreshRecipeInfo twice for each selection.
    /// </summary>
    private void Listen()
    {
        if (!listening && recipeOptionTabGroup is not null)
        {
            listening = true;
            recipeOptionTabGroup.TabSelected += OnRecipeSelected;
        }
    }

    // the options of the last opening leave the group now, so tab 0 is the first option made for this opening
    private void ClearOptions()
    {
        foreach (UICraftRecipeOption option in options)
        {
            recipeOptionTabGroup?.RemoveTab(option);
            EngineObject.Destroy(option.sceneObject);
        }
        options.Clear();
        recipeOptionContainer?.DestroyAllChildren();
        // With no recipe chosen, OnUpdate and Craft both return early until a tab of the new
        // opening is selected.
        selectedRecipe = null;
    }

    /// <summary>
    /// Gives a whole number of at least 1, and 1 when there is no slider. MathF.Round takes halves
    /// to the even number, so 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private int SliderValue() => outputQuantitySlider is null ? 1 : Math.Max(1, (int)MathF.Round(outputQuantitySlider.value));

    private void Fail(string message) => failureServiceLocator?.Get().Fail(message, sceneObject, false, true, false);

    /// <summary>
    /// The compiler fills in the argument's text as the field name, so call this with the bare
    /// field, as in Require(itemTransactionServiceLocator), to have the error name it.
    /// </summary>
    private T Require<T>(T? locator, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(locator))] string field = "")
        where T : class =>
        locator ?? throw UnsetField.Fault(this, field, "Craft menu '" + sceneObject.name + "' has no " + field + ".");
}

/// <summary>A recipe's tab in the craft menu: the output's icon, and an overlay while the structure's level is too low.</summary>
[ContentType("uiCraftRecipeOption")]
public sealed class UICraftRecipeOption : UITab
{
    public UIItemIcon? itemIcon;
    public SceneObject? disabledOverlay;

    private ICraftRecipe? recipeValue;

    [DontSerialize]
    public ICraftRecipe? recipe
    {
        get => recipeValue;
        // Setting the recipe also redraws the icon, so an option needs no separate refresh after
        // it is made.
        set
        {
            recipeValue = value;
            itemIcon?.Show(value?.GetOutput());
        }
    }
}
