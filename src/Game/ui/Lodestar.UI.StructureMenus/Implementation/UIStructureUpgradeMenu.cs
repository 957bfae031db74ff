/*
 * Follows the selected structure and shows the step from its level to the next, moving the camera
 * to it meanwhile. OnEnable and OnUpdate both read the selection and hand a structure to
 * OnStructureChange, which makes the transaction and the BuildRequirement, fills the cost and
 * requirement views and ends in Frame. OnTapUpgradeButton uses that same pair to pay and start the
 * upgrade. ClearState undoes it all when the menu is disabled or the selection is lost, using the
 * zoom that Frame saved. The dimming is a flag that Frame sets and OnUpdate works off over several
 * frames.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Base.Instance.Interface;
using Lodestar.Base.Parameter.Interface;
using Lodestar.Base.Selection.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Foundation.Implementation;
using Main.Interface;

namespace Lodestar.UI.StructureMenus.Implementation;

/// <summary>
/// What the selected structure's next level costs and requires, beside the structure framed by the camera under
/// a dimmed screen; Build pays and starts the upgrade. Going back clears it and gives the camera back.
/// </summary>
[ContentType("uiStructureUpgradeMenu")]
public sealed class UIStructureUpgradeMenu : UIRootController
{
    public const string NotEnoughMaterialsMessage = "Not enough building materials.";
    public const string RequirementsNotMetMessage = "Requirements have not been met.";
    public const float DimAlpha = 0.85f;

    public BaseSelectionServiceLocator? baseSelectionServiceLocator;
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public CameraServiceLocator? cameraServiceLocator;

    public UILabel? headerLabel1;
    public UILabel? headerLabel2;
    public SceneObject? upgradeArrow;
    public SceneObject? maxLevelIndicator;
    public UIItemStackRequirementListView? itemRequirementListView;
    public UICurrencyCostViewSet? currencyCostViewSet;
    public UILabel? freeLabel;
    public List<UIRequiredStructureView> requiredStructureViews = new();
    public UIRequirementButton? buildButton;
    public Image? screenDim;

    private IStructureInstance? structureInstance;
    private IItemTransaction? itemTransaction;
    private BuildRequirement? buildRequirement;
    /// <summary>
    /// The zoom from before the menu moved the camera; null means that there is none to give back.
    /// </summary>
    private float? backupCameraZoom;
    private bool dimming;

    public IStructureInstance? shownStructure => structureInstance;

    public IItemTransaction? transaction => itemTransaction;

    public BuildRequirement? requirement => buildRequirement;

    public void OnStructureChange()
    {
        if (structureInstance is not { } shown || shown.GetStructure() is not { } structure)
        {
            ClearState();
            return;
        }
        int level = shown.GetLevel();
        headerLabel1?.SetText(structure.GetName() + " Level " + level.ToString(CultureInfo.InvariantCulture));
        // A structure has a next step when a requirement exists for its level plus one: at level 3
        // it asks for level 4. Without one it is treated as being at its top level.
        if (structure.TryGetLevelRequirement(level + 1, out IStructureLevelRequirement? next))
        {
            itemTransaction = Require(itemTransactionServiceLocator).Get().CreateTransaction(
                Require(playerInventoryServiceLocator).Get().GetInventory(), ItemTransactionCapacityExceedBehavior.PreventExecution, true, sceneObject,
                null, next.GetRequiredItemStacks());
            upgradeArrow?.SetActive(true);
            headerLabel2?.sceneObject.SetActive(true);
            maxLevelIndicator?.SetActive(false);
            headerLabel2?.SetText((level + 1).ToString(CultureInfo.InvariantCulture));
            List<ItemStack> rows = new();
            foreach (IItemTransaction single in itemTransaction.GetLosses().SplitByItem())
            {
                ItemStack lost = single.GetSingleItemStackLost();
                // Items that the currency views can show are left out of the rows, so they are not
                // listed twice. With no currency view set, each item becomes a row.
                if (lost.item is { } item && currencyCostViewSet?.CanShow(item) != true)
                {
                    rows.Add(lost);
                }
            }
            itemRequirementListView?.ShowElements(rows);
            bool free = true;
            foreach (int delta in itemTransaction.GetAllDeltasByItemName().Values)
            {
                // One non-zero change clears the flag for good, so a cost of 50 of one item is not
                // free; a transaction without changes stays free.
                free &= delta == 0;
            }
            freeLabel?.sceneObject.SetActive(free);
            currencyCostViewSet?.sceneObject.SetActive(!free);
            if (!free)
            {
                currencyCostViewSet?.ShowCostsOfTransaction(itemTransaction);
            }
            IPersistenceService persistence = Require(persistenceServiceLocator).Get();
            // Without a main world or base state the requirement counts the highest level of each
            // required structure as 0, so a required level of 1 or more is unattained.
            IBaseState? baseState = persistence.GetSingletonState<IMainWorldState>() is { } mainWorld
                ? persistence.GetStateByGUID<IBaseState>(mainWorld.GetBaseStateGuid())
                : null;
            buildRequirement = new BuildRequirement(itemTransaction, next.GetRequiredStructureLevels(), baseState, persistence, shown);
            List<IStructureLevel> unattained = buildRequirement.GetUnattainedStructureLevels();
            for (int i = 0; i < requiredStructureViews.Count; i++)
            {
                // With three views and one unattained level, the first view is filled and the
                // other two are hidden. Levels beyond the number of views are not shown but still
                // count below.
                if (i < unattained.Count)
                {
                    requiredStructureViews[i].ShowStructureLevel(unattained[i]);
                    requiredStructureViews[i].sceneObject.SetActive(true);
                }
                else
                {
                    requiredStructureViews[i].Hide();
                    requiredStructureViews[i].sceneObject.SetActive(false);
                }
            }
            buildButton?.Initialize(buildRequirement);
            // Unattained structure levels hide Build altogether, while missing items or a running
            // appointment leave it visible and greyed through its requirement.
            buildButton?.sceneObject.SetActive(unattained.Count == 0);
        }
        else
        {
            itemTransaction = null;
            buildRequirement = null;
            upgradeArrow?.SetActive(false);
            headerLabel2?.sceneObject.SetActive(false);
            buildButton?.sceneObject.SetActive(false);
            maxLevelIndicator?.SetActive(true);
            itemRequirementListView?.ShowElements(Array.Empty<ItemStack>());
            freeLabel?.sceneObject.SetActive(false);
            currencyCostViewSet?.sceneObject.SetActive(false);
            HideRequiredStructureViews();
        }
        Frame(shown);
    }

    /// <summary>
    /// Can run repeatedly: once the saved zoom has been used it is null, so a second call leaves
    /// the zoom alone and just asks for the default direction again.
    /// </summary>
    public void ClearState()
    {
        structureInstance = null;
        itemTransaction = null;
        buildRequirement = null;
        upgradeArrow?.SetActive(false);
        headerLabel2?.sceneObject.SetActive(false);
        maxLevelIndicator?.SetActive(true);
        buildButton?.sceneObject.SetActive(false);
        HideRequiredStructureViews();
        if (cameraServiceLocator?.Get().GetCurrentCameraController() is { } rig)
        {
            if (backupCameraZoom is { } zoom)
            {
                rig.TransitionZoom(zoom);
            }
            rig.TransitionForward(rig.GetDefaultForward());
        }
        backupCameraZoom = null;
        dimming = false;
        SetDimAlpha(0f);
    }

    public void ShowDim() => dimming = true;

    [UICallable]
    public void OnTapUpgradeButton()
    {
        string message;
        if (buildRequirement is not null && itemTransaction is not null && structureInstance is not null && buildRequirement.IsSatisfied())
        {
            if (itemTransaction.TryExecute(out _))
            {
                // The upgrade starts after payment and before going back, because disabling the
                // menu runs ClearState, which sets the structure to null.
                structureInstance.StartUpgrade();
                navigationServiceLocator?.Get().GoBack();
                return;
            }
            message = NotEnoughMaterialsMessage;
        }
        else
        {
            // Reached when something other than a failed payment stopped the build. Payable costs
            // point to a structure level or a running appointment; without a transaction the
            // materials message is used.
            message = itemTransaction?.CanExecuteCosts() == true ? RequirementsNotMetMessage : NotEnoughMaterialsMessage;
        }
        failureServiceLocator?.Get().Fail(message, sceneObject, false, true, false);
    }

    protected override void OnUpdate()
    {
        IStructureInstance? selected = baseSelectionServiceLocator?.Get().GetSelectedStructure();
        // Compares instances, so the views are rebuilt when another structure is selected, and a
        // selection that has become null leads to ClearState.
        if (!ReferenceEquals(selected, structureInstance))
        {
            structureInstance = selected;
            OnStructureChange();
        }
        if (dimming && screenDim is not null)
        {
            float alpha = screenDim.color.a;
            if (alpha >= DimAlpha)
            {
                dimming = false;
            }
            else
            {
                // Adds 3 per unit of delta time and stops at DimAlpha. At a delta of 0.02 each
                // update adds 0.06, so a clear screen is fully dimmed on the 15th update, and the
                // next one ends the dimming.
                SetDimAlpha(MathF.Min(DimAlpha, alpha + (3f * host.time.deltaTime)));
            }
        }
    }

    // shown by navigation: the menu is built at once, so the arrow that leads to Build finds it at the next fixed step
    protected override void OnEnable()
    {
        base.OnEnable();
        // Storing the selection here also keeps the next OnUpdate from seeing it as a change and
        // building the menu twice.
        structureInstance = baseSelectionServiceLocator?.Get().GetSelectedStructure();
        if (structureInstance is not null)
        {
            OnStructureChange();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ClearState();
    }

    private void Frame(IStructureInstance shown)
    {
        if (cameraServiceLocator?.Get().GetCurrentCameraController() is not { } rig)
        {
            ShowDim();
            return;
        }
        // Saved once per showing: when another structure is framed while the menu is open, the
        // camera is already zoomed in, and saving again would lose the player's zoom.
        backupCameraZoom ??= rig.GetZoom();
        rig.SetTransitionDuration(0.3f);
        Vector3 p = shown.GetSceneObject().transform.position;
        Vector3 f = Flat(rig.GetDefaultForward());
        Vector3 r = Flat(rig.GetCamera().transform.right);
        // Looks past the structure so that it stands left of centre. With forward (0,0,1) and
        // right (1,0,0), a structure at (10,0,5) gives the point (18,0,6).
        rig.PanToLookAt(p + f + (8f * r));
        rig.TransitionZoom(rig.GetMaxZoomIn());
        // Raises the view direction a little: (0,-0.8,0.6) becomes (0,-0.5,0.6), which is
        // normalised to about (0,-0.64,0.77).
        rig.TransitionForward(Vector3.Normalize(rig.GetDefaultForward() + (0.3f * Vector3.UnitY)));
        ShowDim();
    }

    /// <summary>
    /// Drops the height and returns a unit vector along the ground. A vector pointing almost
    /// straight up or down gives zero instead, as normalising a zero length would yield NaN and
    /// spoil the camera target.
    /// </summary>
    private static Vector3 Flat(Vector3 v)
    {
        Vector3 flat = new(v.X, 0f, v.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.Zero;
    }

    private void HideRequiredStructureViews()
    {
        foreach (UIRequiredStructureView view in requiredStructureViews)
        {
            view.Hide();
            view.sceneObject.SetActive(false);
        }
    }

    private void SetDimAlpha(float alpha)
    {
        if (screenDim is not null && screenDim.color.a != alpha)
        {
            Color color = screenDim.color;
            screenDim.color = new Color(color.r, color.g, color.b, alpha);
        }
    }

    private T Require<T>(T? locator, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(locator))] string field = "")
        where T : class =>
        locator ?? throw Lodestar.Foundation.Interface.UnsetField.Fault(this, field, "Upgrade menu '" + sceneObject.name + "' has no " + field + ".");
}
