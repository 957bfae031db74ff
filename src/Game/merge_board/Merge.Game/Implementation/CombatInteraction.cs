using System.Collections.Generic;
using Combat.Parameter.Interface;
using Engine.Content;
using Engine.Scenes;
using Hero.Parameter.Interface;
using Hero.Stable.Interface;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Object.Interface;
using Lodestar.ParameterRegistry.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.UI.Floater.Interface;
using Merge.Encounter.Interface;
using UI.SelectionFloater.Interface;

namespace Merge.Game.Implementation;

/// <summary>
/// The tap of an enemy: the battle floater opens over it with the fight already decided. An enemy already
/// beaten, whose death has not yet run, starts its death instead of a new fight.
/// </summary>
[ContentType("combatInteraction")]
public sealed class CombatInteraction : MergeInteraction
{
    /// <summary>The blueprint of the floater's content, a <see cref="UICombatInteractionFloaterContent"/> at its root.</summary>
    public Blueprint? floaterContentBlueprint;

    /// <summary>The definition of the spawn layout.</summary>
    public Blueprint? combatConfiguration;

    /// <summary>The definition of whose name and portrait the floater shows; it fights only when listed among the enemies.</summary>
    public Blueprint? enemyLeader;

    /// <summary>The definitions of the enemy team, in order.</summary>
    public List<Blueprint> enemyUnitInfoReferences = new();

    public CombatRewardReference? combatReward;

    public UISelectionFloaterServiceLocator? selectionFloaterServiceLocator;

    public HeroStableServiceLocator? heroStableServiceLocator;

    public PersistenceServiceLocator? persistenceServiceLocator;

    public CameraServiceLocator? cameraServiceLocator;

    public FailureServiceLocator? failureServiceLocator;

    public override void Execute(IMergeChainElementInstance instance)
    {
        SceneObject tapped = instance.GetSceneObject();
        CombatGridObjectView? view = tapped.GetComponentInChildren<CombatGridObjectView>(true);
        if (view is not null && (view.isBeingDestroyed || view.TryStartLeaving()))
        {
            selectionFloaterServiceLocator?.Get().HideFloater();
            return;
        }
        IEncounter? encounter = tapped.GetComponent<IEncounter>();
        if (encounter is null)
        {
            Report("The enemy '" + tapped.name + "' has no encounter; no fight was decided.");
            return;
        }
        if (floaterContentBlueprint is null || selectionFloaterServiceLocator is null)
        {
            Report("The combat interaction of '" + tapped.name + "' has no floater content or floater service; no fight was decided.");
            return;
        }
        IFloaterAnchor anchor = instance.GetSelectionFloaterAnchor() ?? instance;
        SceneObject content = selectionFloaterServiceLocator.Get().ShowFloater(floaterContentBlueprint, anchor);
        cameraServiceLocator?.Get().GetCurrentCameraController()?.PanToLookAt(tapped.transform.position);
        if (content.GetComponent<UICombatInteractionFloaterContent>() is not { } floater)
        {
            Report("The battle floater blueprint '" + floaterContentBlueprint.path + "' holds no battle floater content; no fight was decided.");
            return;
        }
        List<ICombatUnitInfo?> enemies = new(enemyUnitInfoReferences.Count);
        foreach (Blueprint? reference in enemyUnitInfoReferences)
        {
            enemies.Add(BlueprintDefinitions.Get<ICombatUnitInfo>(reference));
        }
        floater.Show(
            encounter, BlueprintDefinitions.Get<ICombatConfiguration>(combatConfiguration), Party(encounter),
            BlueprintDefinitions.Get<ICombatUnitInfo>(enemyLeader), enemies, combatReward?.Get());
    }

    /// <summary>The campaign party's fighters in slot order; a slot whose hero or parameters are missing gives none, which the fight reports.</summary>
    private List<ICombatUnitInfo?> Party(IEncounter encounter)
    {
        List<ICombatUnitInfo?> party = new(3);
        if (heroStableServiceLocator is null || persistenceServiceLocator is null)
        {
            Report("The combat interaction of '" + encounter.GetDescription() + "' has no hero stable or persistence service; the party stays home.");
            return party;
        }
        IHeroStableService stable = heroStableServiceLocator.Get();
        IPersistenceService persistence = persistenceServiceLocator.Get();
        stable.GetCampaignParty()?.ForEachHeroStateGuid(guid =>
        {
            IHeroState? state = persistence.GetStateByGUID<IHeroState>(guid);
            IHero? hero = state is null ? null : stable.GetHero(state.GetName());
            party.Add(hero?.GetCombatUnitInfo());
        });
        return party;
    }

    private void Report(string message)
    {
        if (failureServiceLocator is null)
        {
            host.log.Error(message, this);
            return;
        }
        failureServiceLocator.Get().Fail(message, sceneObject, false, false, false);
    }
}
