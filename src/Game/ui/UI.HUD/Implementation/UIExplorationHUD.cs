/*
 * Keeps the campaign world's HUD in step with the mission that the world's controller reports. The
 * start fills the bag, subscribes to bag changes, hands the tool counters their items and then
 * binds to the mission. After that OnUpdate polls through UpdateLevel, which sets the mission,
 * level state and objectives together and passes them on to the objective widget; Forget clears
 * the same three fields. AreObjectivesCompleted judges from those fields, and OnUpdate turns its
 * answer into the visibility of the completion objects.
 */
using System;
using System.Collections.Generic;
using Campaign.Mission.Interface;
using Campaign.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Lodestar.GameEvent.Interface;
using Lodestar.Merge.Level.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.DialogueBox.Interface;
using Lodestar.UI.ItemIcon.Interface;
using Lodestar.World.Interface;
using Merge.Game.Interface;
using Merge.Objective.Interface;

namespace UI.HUD.Implementation;

/// <summary>
/// The campaign world's HUD: the bag, the three tool counters, the current objective of the mission being
/// played and the objects shown only once its objectives are met; Return leaves the level for the main world.
/// </summary>
/// <remarks>
/// Each time it is switched on it forgets the mission it read, so a mission that was reset and loaded fresh
/// shows its fresh level state rather than the one read before.
/// </remarks>
[ContentType("uiExplorationHUD")]
public sealed class UIExplorationHUD : Behaviour, IGameEventListener<IBagEvent>
{
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;
    public WorldServiceLocator? worldServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public PersistenceServiceLocator? persistenceServiceLocator;
    public NavigationServiceLocator? navigationServiceLocator;

    /// <summary>Unset, no dialogue counts as showing.</summary>
    public UIDialogueBoxServiceLocator? dialogueBoxServiceLocator;

    public UIItemStackIconListViewReference? bagItemStackListView;

    public UIExplorationObjectiveWidget? objectiveWidget;

    public SceneObject? toolContainer;

    public SceneObject[] objectsToShowOnlyWhenObjectivesAreCompleted = [];

    public UIToolCounter? axeCounter;
    public UIToolCounter? drillCounter;
    public UIToolCounter? hammerCounter;

    /// <summary>
    /// Null while the current world has no such controller; UpdateLevel then searches again on each
    /// call.
    /// </summary>
    private ICampaignWorldController? campaignWorldController;
    /// <summary>
    /// Null means unbound. It is set once the mission's saved level has been found, together with
    /// the two fields below.
    /// </summary>
    private ICampaignMission? mission;
    private IMergeLevelState? mergeLevelState;
    private IReadOnlyList<ExplorationObjective>? explorationObjectives;
    private bool created;

    public ICampaignMission? GetMission() => mission;

    public IMergeLevelState? GetMergeLevelState() => mergeLevelState;

    /// <summary>
    /// Redraws the whole bag from the inventory; the event's own data is not used.
    /// </summary>
    public void HandleEvent(IBagEvent gameEvent) => ShowBag();

    protected override void OnStart()
    {
        created = true;
        ShowBag();
        // Covers later changes; what the bag already holds was drawn by the direct call above.
        gameEventServiceLocator?.Get().AddListener<IBagEvent>(new BagEventSignature(BagEventSignature.Type.ItemsChanged), this);
        if (constantParametersServiceLocator?.Get() is { } constants)
        {
            ShowTool(axeCounter, constants.GetAxeItem());
            ShowTool(drillCounter, constants.GetPickaxeItem());
            ShowTool(hammerCounter, constants.GetHammerItem());
        }
        // OnEnable does not rebind until the start has run, so the first binding is made here.
        Rebind();
    }

    protected override void OnEnable()
    {
        // the first enable comes before the services are read at the start
        if (created)
        {
            Rebind();
        }
    }

    protected override void OnUpdate()
    {
        UpdateLevel();
        if (mission is null)
        {
            // With no mission bound, the objects keep the active state they last had.
            return;
        }
        bool completed = AreObjectivesCompleted();
        foreach (SceneObject shown in objectsToShowOnlyWhenObjectivesAreCompleted)
        {
            // Compared with the present state, so that SetActive is called on a change and not
            // every frame.
            if (shown is not null && shown.activeSelf != completed)
            {
                shown.SetActive(completed);
            }
        }
    }

    /// <summary>Reads the controller's mission and, once its level state is saved, shows its objectives.</summary>
    public void UpdateLevel()
    {
        if (campaignWorldController is null)
        {
            campaignWorldController = FindController();
            // A controller found here is first asked for its mission on the next call.
            return;
        }
        ICampaignMission? current = campaignWorldController.GetCurrentMission();
        // Also true when both are null. A mission whose level is not saved yet leaves the field
        // null, so this test fails and the lookup below is repeated on each call until the level's
        // guid exists.
        if (ReferenceEquals(current, mission))
        {
            return;
        }
        // Cleared before the lookups, so that an early return below leaves nothing of the previous
        // mission behind.
        Forget();
        if (current is null || persistenceServiceLocator?.Get() is not { } persistence)
        {
            return;
        }
        if (persistence.GetSingletonState<ICampaignWorldState>() is not { } state || !state.TryGetMergeLevelStateGuid(current.GetName(), out Guid guid))
        {
            return;
        }
        // Assigned after the guid is found; set any earlier, it would satisfy the comparison above
        // and end the retries.
        mission = current;
        mergeLevelState = persistence.GetStateByGUID<IMergeLevelState>(guid);
        explorationObjectives = current.GetObjectives();
        objectiveWidget?.ShowObjectives(explorationObjectives, mergeLevelState);
    }

    /// <summary>
    /// The two halves are independent: without a controller the HUD still navigates home, and
    /// without a main world vertex the level is still exited.
    /// </summary>
    [Engine.UI.UICallable]
    public void ReturnToBase()
    {
        campaignWorldController?.ExitLevel();
        if (constantParametersServiceLocator?.Get().GetMainWorldVertex() is { } home && navigationServiceLocator is not null)
        {
            navigationServiceLocator.Get().GoTo(home);
        }
    }

    /// <summary>
    /// False while nothing is bound or a dialogue is showing, so the completion objects wait for
    /// the dialogue to close. A mission with no objectives counts as completed, since the loop
    /// finds none unmet.
    /// </summary>
    public bool AreObjectivesCompleted()
    {
        if (mission is null || explorationObjectives is null || mergeLevelState is null || IsDialogueShowing())
        {
            return false;
        }
        foreach (ExplorationObjective objective in explorationObjectives)
        {
            // Progress is looked up by the mission's own index for the objective. At 3 of 5 the
            // test 3 < 5 ends the check; at 5 or more the loop goes on.
            if (mergeLevelState.GetObjectiveProgress(mission.GetObjectiveIndex(objective)) < objective.GetRequiredQuantity())
            {
                return false;
            }
        }
        return true;
    }

    private bool IsDialogueShowing() => dialogueBoxServiceLocator?.Get().IsShowingDialogue() ?? false;

    /// <summary>
    /// Forgetting first makes UpdateLevel see a difference, so it reads the level state anew even
    /// when the controller still reports the same mission instance.
    /// </summary>
    private void Rebind()
    {
        Forget();
        campaignWorldController = FindController();
        UpdateLevel();
    }

    private void Forget()
    {
        mission = null;
        mergeLevelState = null;
        explorationObjectives = null;
    }

    private ICampaignWorldController? FindController() =>
        worldServiceLocator?.Get().GetCurrentWorld()?.GetSceneObject().GetComponent<ICampaignWorldController>();

    private void ShowBag()
    {
        if (bagItemStackListView?.Get() is { } list && playerInventoryServiceLocator is not null)
        {
            list.ShowElements(playerInventoryServiceLocator.Get().GetBag().GetAllVisibleItemStacks());
        }
    }

    /// <summary>
    /// A counter that is given no tool stays idle, as its update returns early without one.
    /// </summary>
    private static void ShowTool(UIToolCounter? counter, Lodestar.Item.Foundation.Interface.IItem? tool)
    {
        if (counter is not null && tool is not null)
        {
            counter.Show(tool);
        }
    }
}
