using System.Collections.Generic;
using System.Globalization;
using Combat.Parameter.Interface;
using Combat.Simulation.Interface;
using Combat.World.Interface;
using Constants.Interface;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Hero.View.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Foundation.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Navigation.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.UI.Doober.Interface;
using Lodestar.UI.Foundation.Implementation;
using Lodestar.UI.ItemIcon.Interface;
using Lodestar.World.Interface;
using Merge.Encounter.Interface;
using RenderTextures.Interface;
using UI.SelectionFloater.Interface;

namespace Merge.Game.Implementation;

/// <summary>
/// The battle floater: the leader's portrait and name, "Level " and the level's combat level, the loot the
/// enemy may drop and Battle. The fight is decided when the floater is filled; Battle replays it in the combat
/// world, whose result screen lets a victory's reward fly. Closed without Battle, a victory's reward flies
/// when the floater goes, so every road pays once.
/// </summary>
[ContentType("uiCombatInteractionFloaterContent")]
public sealed class UICombatInteractionFloaterContent : Behaviour
{
    public const int portraitSizeInPixels = 256;

    public const string LevelPrefix = "Level ";

    /// <summary>The blueprint of one potential drop, an item icon at its root.</summary>
    public Blueprint? itemIconBlueprint;

    public UILabel? enemyNameLabel;

    public UILabel? enemyLevelLabel;

    public RawImage? portrait;

    public Transform? potentialRewardContainer;

    public CombatSimulationServiceLocator? combatSimulationServiceLocator;

    public NavigationServiceLocator? navigationServiceLocator;

    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    public WorldServiceLocator? worldServiceLocator;

    public RenderTextureServiceLocator? renderTextureServiceLocator;

    public UISelectionFloaterServiceLocator? selectionFloaterServiceLocator;

    public UIDooberServiceLocator? dooberServiceLocator;

    public CameraServiceLocator? cameraServiceLocator;

    private ICombatSimulationResult? result;
    private IRenderTextureRental? renderTextureRental;
    private IEncounter? shownEncounter;

    /// <summary>Set once the result went to the combat world or its reward flew: no second payment.</summary>
    private bool isRewardHandedOn;

    /// <summary>The fight decided when the floater was filled.</summary>
    public ICombatSimulationResult? decidedResult => result;

    public void Show(
        IEncounter encounter,
        ICombatConfiguration? combatConfiguration,
        IReadOnlyList<ICombatUnitInfo?> unitInfos1,
        ICombatUnitInfo? opponentLeader,
        IReadOnlyList<ICombatUnitInfo?> unitInfos2,
        ICombatReward? reward)
    {
        shownEncounter = encounter;
        ReturnRental();
        if (BlueprintDefinitions.Get<IHeroView>(opponentLeader?.GetView()) is { } model
            && model.GetRenderTextureStageObject() is { } stage && renderTextureServiceLocator is not null)
        {
            renderTextureRental = renderTextureServiceLocator.Get().RentRenderTexture(portraitSizeInPixels, portraitSizeInPixels, stage, model.GetPortraitCamera());
        }
        if (portrait is not null)
        {
            portrait.texture = renderTextureRental?.GetRenderTexture();
        }
        enemyNameLabel?.SetText(opponentLeader?.GetName() ?? string.Empty);
        enemyLevelLabel?.SetText(LevelPrefix + (encounter.GetMergeLevel()?.GetCombatLevel() ?? 0).ToString(CultureInfo.InvariantCulture));
        if (potentialRewardContainer is not null)
        {
            potentialRewardContainer.DestroyAllChildren();
        }
        if (reward is not null && itemIconBlueprint is not null)
        {
            foreach (ItemReference? item in reward.GetPotentialDropShowcase())
            {
                if (itemIconBlueprint.Instantiate(potentialRewardContainer?.sceneObject).GetComponent<IUIItemIcon>() is { } icon)
                {
                    icon.Show(item?.Get());
                }
            }
        }
        isRewardHandedOn = false;
        result = combatSimulationServiceLocator?.Get().GetResult(encounter, combatConfiguration, unitInfos1, unitInfos2, reward);
    }

    [UICallable]
    public void OnTapBattleButton()
    {
        if (result is null)
        {
            return;
        }
        isRewardHandedOn = true;
        selectionFloaterServiceLocator?.Get().HideFloater();
        if (constantParametersServiceLocator?.Get().GetCombatWorldVertex() is { } vertex && navigationServiceLocator is not null)
        {
            navigationServiceLocator.Get().GoTo(vertex);
        }
        worldServiceLocator?.Get().GetCurrentWorld()?.GetSceneObject().GetComponent<ICombatWorldController>()?.Show(result);
    }

    protected override void OnDisable()
    {
        ReturnRental();
        DispenseUnlessHandedOn();
    }

    /// <summary>A victory closed without Battle lets its reward fly from over the enemy, once.</summary>
    private void DispenseUnlessHandedOn()
    {
        if (isRewardHandedOn || result?.GetRewardTransaction() is not { } reward)
        {
            return;
        }
        isRewardHandedOn = true;
        System.Numerics.Vector3? from = null;
        if (shownEncounter is Behaviour enemy && !enemy.IsDestroyed()
            && cameraServiceLocator?.Get().GetCurrentCameraController()?.GetCamera() is { } camera)
        {
            from = camera.WorldToScreenPoint(enemy.transform.position);
        }
        dooberServiceLocator?.Get().DispenseDoobers(reward, from, null);
    }

    /// <summary>Gives the portrait's texture back once, then forgets it.</summary>
    private void ReturnRental()
    {
        IRenderTextureRental? rental = renderTextureRental;
        renderTextureRental = null;
        if (rental is not null)
        {
            if (portrait is not null)
            {
                portrait.texture = null;
            }
            renderTextureServiceLocator?.Get().ReturnRenderTexture(rental.GetGuid());
        }
    }
}
