using System.Collections.Generic;
using System.Globalization;
using Combat.Event.Interface;
using Combat.Simulation.Interface;
using Combat.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Registry.Interface;
using Lodestar.Input.Implementation;
using Lodestar.Input.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Doober.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.HealthBar.Interface;
using Lodestar.UI.ItemIcon.Interface;
using Lodestar.World.Interface;

namespace Combat.UI.Implementation;

/// <summary>
/// The HUD of a replay: a portrait and a bar per party fighter and the fight's countdown; on the combat end
/// it clears the world-anchored layers and opens the result screen.
/// </summary>
[ContentType("uiCombatHUD")]
public sealed class UICombatHUD : Behaviour, IGameEventListener<ICombatEvent>
{
    /// <summary>The countdown turns this colour from ten seconds down.</summary>
    public static readonly Color CountdownWarningColor = Color.FromHex("#E0584B");

    public Blueprint? heroHUDViewBlueprint;

    public SceneObject? hudRoot;

    public UILabel? countdownLabel;

    public UICombatResultScreen? resultScreen;

    public Transform? heroHUDViewContainer;

    public UICanvasLayerLocator? floaterLayerLocator;

    public UICanvasLayerLocator? scrollingTextLayerLocator;

    public GameEventServiceLocator? gameEventServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public WorldServiceLocator? worldServiceLocator;

    /// <summary>With the input handler below, gives the combat canvas its own input controller, so Escape reaches the back action.</summary>
    public InputServiceLocator? inputServiceLocator;

    public Blueprint? inputHandlerBlueprint;

    public UICanvasLayerLocator? inputLayerLocator;

    private ICombatWorldController? combatWorldController;
    private int shownSeconds = -1;

    /// <summary>"0:30", "0:09": minutes always 0, seconds in two digits.</summary>
    public static string CountdownText(int seconds) =>
        "0:" + (seconds < 10 ? "0" : string.Empty) + seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Red from ten seconds down, white before.</summary>
    public static Color CountdownColor(int seconds) => seconds <= 10 ? CountdownWarningColor : Color.White;

    protected override void OnEnable()
    {
        resultScreen?.Hide();
        hudRoot?.SetActive(false);
        ClearHeroViews();
        combatWorldController = null;
        shownSeconds = -1;
    }

    /// <summary>Leaving the fight any way but Exit still lets an undispensed reward fly.</summary>
    protected override void OnDisable() => resultScreen?.DispenseRewardOnce();

    protected override void OnStart()
    {
        if (constantParametersServiceLocator?.Get().GetCombatEndEventType() is { } end && gameEventServiceLocator is not null)
        {
            gameEventServiceLocator.Get().AddListener<ICombatEvent>(new CombatEventSignature(end), this);
        }
        BindInput();
    }

    private void BindInput() => CanvasInputBinding.EnsureHandler(sceneObject, inputServiceLocator, inputHandlerBlueprint, inputLayerLocator);

    protected override void OnUpdate()
    {
        if (combatWorldController is null)
        {
            combatWorldController = worldServiceLocator?.Get().GetCurrentWorld()?.GetSceneObject().GetComponent<ICombatWorldController>();
            if (combatWorldController is null)
            {
                return;
            }
            foreach (ICombatAvatar avatar in combatWorldController.GetAvatarsInTeam1())
            {
                if (heroHUDViewBlueprint?.Instantiate(heroHUDViewContainer?.sceneObject ?? sceneObject).GetComponent<UICombatHUDHeroView>() is { } view)
                {
                    view.Initialize(avatar);
                }
            }
        }
        hudRoot?.SetActive(true);
        int seconds = combatWorldController.GetNumSecondsRemaining();
        if (seconds != shownSeconds && countdownLabel is not null)
        {
            shownSeconds = seconds;
            countdownLabel.SetText(CountdownText(seconds));
            countdownLabel.SetTextColor(CountdownColor(seconds));
        }
    }

    void IGameEventListener<ICombatEvent>.HandleEvent(ICombatEvent gameEvent)
    {
        ClearLayer(floaterLayerLocator);
        ClearLayer(scrollingTextLayerLocator);
        if (gameEvent.GetArgument() is ICombatSimulationResult result)
        {
            resultScreen?.ShowResult(result);
        }
    }

    private static void ClearLayer(UICanvasLayerLocator? locator)
    {
        if (locator?.Get()?.GetRectTransform()?.sceneObject is { } layer)
        {
            for (int i = layer.childCount - 1; i >= 0; i--)
            {
                layer.GetChild(i).DestroySelf();
            }
        }
    }

    private void ClearHeroViews()
    {
        if (heroHUDViewContainer is null)
        {
            return;
        }
        for (int i = heroHUDViewContainer.childCount - 1; i >= 0; i--)
        {
            heroHUDViewContainer.GetChild(i).sceneObject.DestroySelf();
        }
    }
}

/// <summary>A party fighter's portrait and health bar in the combat HUD.</summary>
[ContentType("uiCombatHUDHeroView")]
public sealed class UICombatHUDHeroView : Behaviour
{
    public Image? portrait;

    public UIHealthBarReference? healthBar;

    /// <summary>The fighter's name, shown where it has no portrait.</summary>
    public Text? nameLabel;

    public void Initialize(ICombatAvatar avatar)
    {
        Sprite? face = avatar.GetUnitInfo()?.GetPortraitSprite();
        if (portrait is not null)
        {
            portrait.sprite = face;
            portrait.enabled = face is not null;
        }
        if (nameLabel is not null)
        {
            nameLabel.text = face is null ? avatar.GetUnitInfo()?.GetName() ?? string.Empty : string.Empty;
        }
        healthBar?.Get()?.SetData(avatar);
    }
}

/// <summary>One star of the result screen.</summary>
[ContentType("uiResultStar")]
public sealed class UIResultStar : Behaviour
{
    public SceneObject? filledStar;

    public void ShowFilled() => filledStar?.SetActive(true);

    public void ShowEmpty() => filledStar?.SetActive(false);
}

/// <summary>
/// "VICTORY" or "DEFEAT", the stars and the reward of the fight. Exit goes back to the board and lets the
/// reward's icons fly once; a defeat has no reward.
/// </summary>
[ContentType("uiCombatResultScreen")]
public sealed class UICombatResultScreen : Behaviour
{
    public const string VictoryText = "VICTORY";

    public const string DefeatText = "DEFEAT";

    public Color victoryLabelColor = Color.White;

    public Color defeatLabelColor = Color.White;

    /// <summary>The blueprint of one reward icon, an item stack icon at its root.</summary>
    public Blueprint? itemStackIconBlueprint;

    public SceneObject? root;

    public Text? resultLabel;

    public List<UIResultStar> stars = new();

    public Transform? rewardContainer;

    public SceneObject? rewardsRoot;

    public ItemRegistryServiceLocator? itemRegistryServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    public UIDooberServiceLocator? dooberServiceLocator;

    private IItemTransaction? rewardTransaction;

    /// <summary>The reward shown and not yet dispensed.</summary>
    public IItemTransaction? pendingReward => rewardTransaction;

    public void ShowResult(ICombatSimulationResult result)
    {
        bool victory = result.IsVictory();
        if (resultLabel is not null)
        {
            resultLabel.text = victory ? VictoryText : DefeatText;
            resultLabel.color = victory ? victoryLabelColor : defeatLabelColor;
        }
        foreach (UIResultStar star in stars)
        {
            if (star is null)
            {
                continue;
            }
            if (victory)
            {
                star.ShowFilled();
            }
            else
            {
                star.ShowEmpty();
            }
        }
        rewardsRoot?.SetActive(victory);
        if (rewardContainer is not null)
        {
            for (int i = rewardContainer.childCount - 1; i >= 0; i--)
            {
                rewardContainer.GetChild(i).sceneObject.DestroySelf();
            }
        }
        // a reward not yet dispensed from an earlier result flies before it is replaced
        DispenseRewardOnce();
        rewardTransaction = result.GetRewardTransaction();
        if (rewardTransaction is not null)
        {
            foreach (KeyValuePair<string, int> delta in rewardTransaction.GetAllDeltasByItemName())
            {
                if (itemRegistryServiceLocator?.Get().TryGetItem(delta.Key, out IItem? item) == true)
                {
                    if (itemStackIconBlueprint is not null
                        && itemStackIconBlueprint.Instantiate(rewardContainer?.sceneObject).GetComponent<IUIItemStackIcon>() is { } icon)
                    {
                        icon.Show(item, delta.Value);
                    }
                }
                else
                {
                    failureServiceLocator?.Get().Fail("Failed to find item with name '" + delta.Key + "'.", sceneObject, false, false, false);
                }
            }
        }
        root?.SetActive(true);
    }

    public void Hide() => root?.SetActive(false);

    /// <summary>Back to the board; the reward's icons fly once.</summary>
    [UICallable]
    public void ExitCombat()
    {
        navigationServiceLocator?.Get().GoBack();
        DispenseRewardOnce();
    }

    /// <summary>Dispenses the kept reward, then forgets it, so no road out pays twice.</summary>
    public void DispenseRewardOnce()
    {
        IItemTransaction? reward = rewardTransaction;
        rewardTransaction = null;
        if (reward is not null)
        {
            dooberServiceLocator?.Get().DispenseDoobers(reward, null, null);
        }
    }
}
